using System.Buffers.Binary;

namespace Novaro.Engine.Assets;

/// <summary>
/// An image: its encoded bytes (PNG or JPEG) and its size in pixels, read from the image header. Pixels are
/// decoded by whoever draws it (the window host decodes into a GPU texture on first use); the asset
/// system itself never decodes pixels.
/// </summary>
public sealed class Texture : AssetObject
{
    private byte[] _encoded;

    private Texture(string name, byte[] encoded, ImageFormat format, int width, int height) : base(name)
    {
        _encoded = encoded;
        Format = format;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public ImageFormat Format { get; }

    /// <summary>The image file's bytes as stored. The array is the texture's own: do not change it.</summary>
    public byte[] EncodedBytes => _encoded;

    /// <summary>Decoded pixels take four bytes each on the GPU; the estimate counts those and the file.</summary>
    public override long RuntimeMemorySize => 64 + _encoded.LongLength + 4L * Width * Height;

    /// <summary>Reads a PNG or JPEG header; fails with <see cref="InvalidDataException"/> naming the image when the bytes are neither.</summary>
    public static Texture FromEncoded(string name, byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        if (TryReadPng(encoded, out var w, out var h))
            return new Texture(name, encoded, ImageFormat.Png, w, h);
        if (TryReadJpeg(encoded, out w, out h))
            return new Texture(name, encoded, ImageFormat.Jpeg, w, h);
        throw new InvalidDataException($"image \"{name}\" is neither a PNG nor a JPEG file");
    }

    protected override void OnDestroyed() => _encoded = [];

    private static bool TryReadPng(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        // Signature, then the first chunk, which must be IHDR: length, type, width, height.
        if (data.Length < 24 || !data.StartsWith(signature) || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
            return false;
        width = BinaryPrimitives.ReadInt32BigEndian(data.Slice(16, 4));
        height = BinaryPrimitives.ReadInt32BigEndian(data.Slice(20, 4));
        return width > 0 && height > 0;
    }

    private static bool TryReadJpeg(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8)
            return false;
        var i = 2;
        while (i + 4 <= data.Length)
        {
            if (data[i] != 0xFF)
                return false;
            var marker = data[i + 1];
            if (marker == 0xFF)
            {
                i++;
                continue;
            }
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7))
            {
                i += 2;
                continue;
            }
            var length = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 2, 2));
            if (length < 2)
                return false;
            // Start-of-frame markers (baseline, progressive and the rarer kinds), not DHT/JPG/DAC.
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (i + 9 > data.Length)
                    return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 5, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 7, 2));
                return width > 0 && height > 0;
            }
            i += 2 + length;
        }
        return false;
    }
}
