using System.Globalization;
using System.Text;

namespace Novaro;

/// <summary>Byte/text conversions and little-endian writes. Holds no state.</summary>
public static class ByteHelper
{
    /// <summary>Two upper-case hexadecimal digits.</summary>
    public static string ToHex(this byte b) => b.ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>Two upper-case hexadecimal digits per byte, no separator.</summary>
    public static string ToHex(this byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>Each byte formatted with the numeric format <paramref name="format"/> ("x2", "X2"), concatenated.</summary>
    public static string ToHex(this byte[] bytes, string format)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var sb = new StringBuilder(bytes.Length * 2);
        foreach (var b in bytes)
            sb.Append(b.ToString(format, CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>Two upper-case digits for each byte of [offset, offset + count); a count of 0 or less gives "".
    /// A range reaching outside the array fails with an index-out-of-range error, however large the numbers.</summary>
    public static string ToHex(this byte[] bytes, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (count <= 0)
            return string.Empty;
        // Counted in 64 bits: offset + count must not wrap round to a negative end and end the loop at once.
        var end = (long)offset + count;
        var sb = new StringBuilder((int)Math.Min(count, bytes.Length) * 2);
        for (long i = offset; i < end; i++)
            sb.Append(bytes[i].ToString("X2", CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>The bytes decoded with the platform's default encoding (UTF-8 here).</summary>
    public static string ToStr(this byte[] bytes) => Encoding.Default.GetString(bytes);

    public static string ToStr(this byte[] bytes, int index, int count) => Encoding.Default.GetString(bytes, index, count);

    public static string Utf8ToStr(this byte[] bytes) => Encoding.UTF8.GetString(bytes);

    public static string Utf8ToStr(this byte[] bytes, int index, int count) => Encoding.UTF8.GetString(bytes, index, count);

    /// <summary>
    /// Stores <paramref name="num"/> little-endian from <paramref name="offset"/>, one byte at a time: a
    /// write past the end fails with an index-out-of-range error at the first byte that does not fit,
    /// after the bytes before it were stored.
    /// </summary>
    public static void WriteTo(this byte[] bytes, int offset, uint num) => Write(bytes, offset, num, 4);

    public static void WriteTo(this byte[] bytes, int offset, int num) => Write(bytes, offset, unchecked((ulong)num), 4);

    public static void WriteTo(this byte[] bytes, int offset, byte num) => Write(bytes, offset, num, 1);

    public static void WriteTo(this byte[] bytes, int offset, short num) => Write(bytes, offset, unchecked((ulong)num), 2);

    public static void WriteTo(this byte[] bytes, int offset, ushort num) => Write(bytes, offset, num, 2);

    public static void WriteTo(this byte[] bytes, int offset, long num) => Write(bytes, offset, unchecked((ulong)num), 8);

    private static void Write(byte[] bytes, int offset, ulong num, int width)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        for (var i = 0; i < width; i++)
            bytes[offset + i] = (byte)(num >> (8 * i));
    }
}
