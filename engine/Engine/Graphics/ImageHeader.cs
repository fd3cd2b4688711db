/*
 * Finds an image's pixel size from its leading bytes alone. TryReadSize picks the format by
 * signature: PNG keeps its size at fixed offsets, while TryReadJpeg must hop between segments.
 * Truncated data or a zero dimension gives false.
 */
using System.Buffers.Binary;

namespace Novaro.Engine.Graphics;

/// <summary>Reads the pixel size from the header of a PNG or JPEG file without decoding it.</summary>
internal static class ImageHeader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        // 24 bytes cover the signature (8), chunk length (4), chunk type (4), width (4) and height
        // (4).
        if (data.Length >= 24 && data[..8].SequenceEqual(PngSignature) && data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            // Capped before the cast, since 0x80000000 would otherwise turn negative.
            width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[16..]), int.MaxValue);
            height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[20..]), int.MaxValue);
            return width > 0 && height > 0;
        }
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8)
            return TryReadJpeg(data, out width, out height);
        return false;
    }

    /// <summary>Walks the JPEG segments to the first start-of-frame marker (C0–CF, except C4, C8 and CC).</summary>
    private static bool TryReadJpeg(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        var i = 2;
        while (i + 4 <= data.Length)
        {
            if (data[i] != 0xFF)
                return false;
            var marker = data[i + 1];
            if (marker == 0xFF)
            {
                // Padding: step one byte, as this second 0xFF may itself begin the marker.
                i++;
                continue;
            }
            // These markers carry no length field.
            if (marker is 0xD8 or 0x01 or >= 0xD0 and <= 0xD7)
            {
                i += 2;
                continue;
            }
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 2)..]);
            if (length < 2)
                return false;
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                // Height occupies i+5 and i+6, width i+7 and i+8.
                if (i + 9 > data.Length)
                    return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 7)..]);
                return width > 0 && height > 0;
            }
            // The length counts its own two bytes but not the marker: from 2, length 16 leads to
            // 20.
            i += 2 + length;
        }
        return false;
    }
}
