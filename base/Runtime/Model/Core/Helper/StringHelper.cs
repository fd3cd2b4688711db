using System.Globalization;
using System.Text;

namespace Novaro;

/// <summary>
/// Text formatting through a shared builder, and text/byte conversions. <see cref="Format(string, object?)"/>
/// and the Join forms build in one reused builder (1024 characters to start) and answer a new string.
/// </summary>
/// <remarks>
/// The builder is taken out of its slot while a text is built, so a call that runs inside another (an
/// argument whose text conversion itself formats or joins) or on another thread builds in a builder of its
/// own instead of overwriting the outer text.
/// </remarks>
public static class StringHelper
{
    private const int InitialCapacity = 1024;

    // Larger builders are not kept, so one huge text does not pin its memory for the process's life.
    private const int MaxKeptCapacity = 64 * 1024;

    private static StringBuilder? _CACHE_SB = new(InitialCapacity);

    public static string Format(string format, object? arg0)
    {
        CheckFormat(format);
        var sb = Rent();
        return Return(sb, sb.AppendFormat(CultureInfo.CurrentCulture, format, arg0));
    }

    public static string Format(string format, object? arg0, object? arg1)
    {
        CheckFormat(format);
        var sb = Rent();
        return Return(sb, sb.AppendFormat(CultureInfo.CurrentCulture, format, arg0, arg1));
    }

    public static string Format(string format, object? arg0, object? arg1, object? arg2)
    {
        CheckFormat(format);
        var sb = Rent();
        return Return(sb, sb.AppendFormat(CultureInfo.CurrentCulture, format, arg0, arg1, arg2));
    }

    /// <summary>Composite formatting in the current culture; a null or empty format, or null args, fails with an argument-missing error.</summary>
    public static string Format(string format, params object?[] args)
    {
        CheckFormat(format);
        ArgumentNullException.ThrowIfNull(args);
        var sb = Rent();
        return Return(sb, sb.AppendFormat(CultureInfo.CurrentCulture, format, args));
    }

    /// <summary>The text in the platform's default encoding (UTF-8 here).</summary>
    public static IEnumerable<byte> ToBytes(this string str) => ToByteArray(str);

    /// <summary>The text in the platform's default encoding (UTF-8 here).</summary>
    public static byte[] ToByteArray(this string str) => Encoding.Default.GetBytes(str);

    /// <summary>The text in UTF-8, without a byte-order mark.</summary>
    public static byte[] ToUtf8(this string str) => Encoding.UTF8.GetBytes(str);

    /// <summary>
    /// Parses pairs of hexadecimal digits (either case). Odd lengths fail with an argument error and a
    /// pair that is not hexadecimal with a format error; neither message repeats the input, which may be a key.
    /// </summary>
    public static byte[] HexToBytes(this string hex_string)
    {
        ArgumentNullException.ThrowIfNull(hex_string);
        if (hex_string.Length % 2 != 0)
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "The binary key cannot have an odd number of digits: {0}", hex_string.Length));
        }
        var bytes = new byte[hex_string.Length / 2];
        for (var i = 0; i < bytes.Length; i++)
        {
            if (!byte.TryParse(hex_string.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out bytes[i]))
                throw new FormatException(string.Format(CultureInfo.InvariantCulture, "the digit pair at {0} is not hexadecimal", i * 2));
        }
        return bytes;
    }

    /// <summary>Each item's text followed by <paramref name="split"/>, with every trailing <paramref name="split"/> then trimmed.</summary>
    public static string Join<T>(this List<T> list, char split)
    {
        ArgumentNullException.ThrowIfNull(list);
        var sb = Rent();
        foreach (var item in list)
            sb.Append(item?.ToString()).Append(split);
        return Return(sb, TrimEnd(sb, split));
    }

    /// <inheritdoc cref="Join{T}(List{T}, char)"/>
    public static string Join<T>(this IReadOnlyCollection<T> collection, char split)
    {
        ArgumentNullException.ThrowIfNull(collection);
        var sb = Rent();
        foreach (var item in collection)
            sb.Append(item?.ToString()).Append(split);
        return Return(sb, TrimEnd(sb, split));
    }

    private static void CheckFormat(string format)
    {
        if (string.IsNullOrEmpty(format))
            throw new ArgumentNullException(nameof(format));
    }

    private static StringBuilder TrimEnd(StringBuilder sb, char split)
    {
        var end = sb.Length;
        while (end > 0 && sb[end - 1] == split)
            end--;
        sb.Length = end;
        return sb;
    }

    private static StringBuilder Rent() =>
        Interlocked.Exchange(ref _CACHE_SB, null)?.Clear() ?? new StringBuilder(InitialCapacity);

    /// <summary>Copies the text out and puts the builder back. A call that fails while building drops its builder; the next call makes one.</summary>
    private static string Return(StringBuilder sb, StringBuilder built)
    {
        var text = built.ToString();
        if (sb.Capacity <= MaxKeptCapacity)
            Volatile.Write(ref _CACHE_SB, sb);
        return text;
    }
}
