namespace Novaro.Engine.Net;

/// <summary>
/// The "Content-Range" of a 206 reply, read strictly: exactly "bytes FIRST-LAST/LENGTH" or "bytes FIRST-LAST/*", the
/// unit in any letter case, one space, positions of ASCII digits only (no sign, no blanks), FIRST not past LAST, and
/// LAST inside LENGTH when the length is given. Anything else (the unsatisfied form "bytes */LENGTH", several
/// ranges, other units) is no range. Every downloader that resumes a file judges the reply with <see cref="Continues"/>.
/// </summary>
public readonly record struct ContentRange(long First, long Last, long? CompleteLength)
{
    private const string Unit = "bytes ";

    /// <summary>The number of bytes the range covers.</summary>
    public long Length => Last - First + 1;

    /// <summary>Reads <paramref name="header"/>; false (and a default range) when it is not one well-formed range.</summary>
    public static bool TryParse(string? header, out ContentRange range)
    {
        range = default;
        if (header is null || !header.StartsWith(Unit, StringComparison.OrdinalIgnoreCase))
            return false;
        var text = header.AsSpan(Unit.Length);
        var dash = text.IndexOf('-');
        var slash = text.IndexOf('/');
        if (dash < 0 || slash < dash)
            return false;
        if (!TryPosition(text[..dash], out var first) || !TryPosition(text[(dash + 1)..slash], out var last) || first > last)
            return false;
        var lengthText = text[(slash + 1)..];
        long? complete = null;
        if (lengthText is not "*")
        {
            if (!TryPosition(lengthText, out var length) || last >= length)
                return false;
            complete = length;
        }
        range = new ContentRange(first, last, complete);
        return true;
    }

    /// <summary>
    /// True when <paramref name="header"/> is one well-formed range (see <see cref="TryParse"/>) that begins at
    /// <paramref name="offset"/>, the first byte the request asked for; with <paramref name="expectedLength"/> (the whole
    /// resource's size, when the caller knows it) a range must also end inside it and any complete length it states must
    /// be that size, since a resource of another size is not the one the file holds the start of.
    /// </summary>
    public static bool Continues(string? header, long offset, long? expectedLength = null) =>
        TryParse(header, out var range) && range.First == offset
        && (expectedLength is not { } expected || (range.Last < expected && (range.CompleteLength ?? expected) == expected));

    private static bool TryPosition(ReadOnlySpan<char> digits, out long value)
    {
        value = 0;
        // A position is 1 to 18 ASCII digits, so it cannot overflow; the number parser's leniencies (signs, blanks,
        // trailing NULs) never apply.
        if (digits.Length is 0 or > 18 || digits.ContainsAnyExceptInRange('0', '9'))
            return false;
        foreach (var c in digits)
            value = value * 10 + (c - '0');
        return true;
    }
}
