using System.Globalization;

namespace Novaro;

/// <summary>Character-range helpers that allocate nothing.</summary>
/// <remarks>Inside the namespace <c>Novaro</c> this name hides the runtime's own span helpers class of the same name; call those as extension methods.</remarks>
public static class MemoryExtensions
{
    /// <summary>
    /// A walk over the pieces of <paramref name="span"/> between <paramref name="separator"/>s.
    /// <paramref name="options"/> is <see cref="StringSplitOptions.None"/> or
    /// <see cref="StringSplitOptions.RemoveEmptyEntries"/>; anything else fails at once with
    /// "Invalid value for {0}: {1}" ("options" and the number).
    /// </summary>
    public static SpanSplitEnumerator Split(this ReadOnlySpan<char> span, char separator, StringSplitOptions options)
    {
        if (options is not StringSplitOptions.None and not StringSplitOptions.RemoveEmptyEntries)
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "Invalid value for {0}: {1}", nameof(options), (int)options));
        }
        return new SpanSplitEnumerator(span, separator, options == StringSplitOptions.RemoveEmptyEntries);
    }
}
