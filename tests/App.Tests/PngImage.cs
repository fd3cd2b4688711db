/*
 * Turns a PNG file into RGBA bytes that tests can inspect pixel by pixel. Read checks the
 * signature, walks the chunks, takes the format from IHDR and joins the IDAT bodies; on reaching
 * IEND it hands them to Decode. Decode inflates the data, undoes the row filters and widens each
 * pixel to four bytes. Chunk checksums are skipped over without being compared, and unsupported
 * formats are refused with an exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Novaro.App.Tests;

/// <summary>
/// Just enough of a PNG reader to check screenshots: 8-bit grey, grey-alpha, RGB and RGBA, not interlaced,
/// every filter type. Pixels come out as RGBA.
/// </summary>
internal sealed class PngImage
{
    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four bytes per pixel, rows top to bottom.</summary>
    public byte[] Rgba { get; }

    /// <summary>The pixel's colour as 0xRRGGBB (alpha dropped).</summary>
    public int Rgb(int x, int y)
    {
        // Both coordinates count from zero at the top left. With a width of 4, pixel (1, 2) starts
        // at byte (2 * 4 + 1) * 4 = 36. Callers must keep x below Width, since the index alone
        // does not tell one row from the next.
        var i = (y * Width + x) * 4;
        return (Rgba[i] << 16) | (Rgba[i + 1] << 8) | Rgba[i + 2];
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(s_signature))
            throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colorType = -1;
        using var compressed = new MemoryStream();
        // A chunk is a four-byte length, a four-byte type, the body and a four-byte checksum, so
        // even an empty one takes 12 bytes. The loop stops when fewer than that remain.
        for (var at = 8; at + 12 <= data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    colorType = body[9];
                    // Bytes 8, 9 and 12 of the header hold the bit depth, colour type and
                    // interlace method. Refusing other values here lets Decode assume one byte per
                    // channel and rows in plain order.
                    if (body[8] != 8 || body[12] != 0 || colorType is not (0 or 2 or 4 or 6))
                        throw new NotSupportedException($"PNG with bit depth {body[8]}, colour type {colorType}, interlace {body[12]}");
                    break;
                case "IDAT":
                    // The IDAT bodies form one zlib stream cut at arbitrary points, so they must
                    // be joined in file order before inflating.
                    compressed.Write(body);
                    break;
                case "IEND":
                    return Decode(width, height, colorType, compressed.ToArray());
            }
            at += 12 + length;
        }
        throw new InvalidDataException("PNG has no IEND chunk");
    }

    private static PngImage Decode(int width, int height, int colorType, byte[] compressed)
    {
        var channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        var stride = width * channels;
        // Each inflated row has one filter byte before its pixel bytes, hence stride + 1.
        // ReadExactly throws if the stream ends before the last row is complete.
        var raw = new byte[height * (stride + 1)];
        using (var inflater = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress))
            inflater.ReadExactly(raw);

        var pixels = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            // The first row has nothing above it and uses zeros instead. Later rows read the
            // already restored pixels of the row before, so rows must be decoded from top to
            // bottom.
            var above = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // Left means the same channel of the previous pixel, so it lies channels bytes
                // back, not one; the first pixel of a row uses zero.
                int left = i >= channels ? row[i - channels] : 0;
                int up = above[i];
                int corner = i >= channels ? above[i - channels] : 0;
                // The sum wraps at 256, as PNG filtering requires: 200 + 100 is stored as 44. The
                // average is taken in int, so left + up does not overflow first.
                row[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, corner),
                    _ => throw new InvalidDataException($"PNG filter type {filter}"),
                });
            }
        }

        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            var s = p * channels;
            var (r, g, b, a) = channels switch
            {
                1 => (pixels[s], pixels[s], pixels[s], (byte)255),
                2 => (pixels[s], pixels[s], pixels[s], pixels[s + 1]),
                3 => (pixels[s], pixels[s + 1], pixels[s + 2], (byte)255),
                _ => (pixels[s], pixels[s + 1], pixels[s + 2], pixels[s + 3]),
            };
            rgba[p * 4] = r;
            rgba[p * 4 + 1] = g;
            rgba[p * 4 + 2] = b;
            rgba[p * 4 + 3] = a;
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour closest to a + b - c; ties go to a, then b. For a = 10, b = 20, c =
        // 15 the estimate is 15, the distances are 5, 5 and 0, and c wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
