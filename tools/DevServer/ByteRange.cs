using System.Globalization;

namespace Novaro.DevServer;

/// <summary>One byte range of a "Range" header, resolved against a length.</summary>
public readonly record struct ByteRange(long First, long Last, bool Satisfiable)
{
    /// <summary>
    /// Reads a single "bytes=first-last", "bytes=first-" or "bytes=-suffix" range. A missing, malformed or
    /// multi-range header answers null (the whole resource is sent, as the header may be ignored); a range that
    /// starts past the end answers an unsatisfiable range. The last byte is clamped to the end.
    /// </summary>
    public static ByteRange? Parse(string? header, long length)
    {
        if (string.IsNullOrEmpty(header) || !header.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase))
            return null;
        var spec = header[6..].Trim();
        if (spec.Contains(','))
            return null;
        var dash = spec.IndexOf('-');
        if (dash < 0)
            return null;
        var left = spec[..dash].Trim();
        var right = spec[(dash + 1)..].Trim();
        if (left.Length == 0)
        {
            if (!TryNumber(right, out var suffix))
                return null;
            return suffix == 0 || length == 0 ? new ByteRange(0, 0, false) : new ByteRange(Math.Max(0, length - suffix), length - 1, true);
        }
        if (!TryNumber(left, out var first))
            return null;
        var last = length - 1;
        if (right.Length > 0)
        {
            if (!TryNumber(right, out last) || last < first)
                return null;
            last = Math.Min(last, length - 1);
        }
        return first >= length ? new ByteRange(0, 0, false) : new ByteRange(first, last, true);
    }

    private static bool TryNumber(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
