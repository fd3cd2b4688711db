namespace Novaro;

/// <summary>The state flags of a <see cref="SpanSplitEnumerator"/>.</summary>
[Flags]
public enum SpanSplitInfo : byte
{
    RemoveEmptyEntries = 1,
    FinishedEnumeration = 2,
}

/// <summary>
/// Cuts a character range at a separator without copying: each <see cref="Current"/> is a view into the
/// caller's characters. A value type (copied on assignment) that allocates nothing; walk it with foreach.
/// </summary>
public ref struct SpanSplitEnumerator
{
    private ReadOnlySpan<char> _sequence;
    private readonly char _separator;
    private SpanSplitInfo _spanSplitInfo;

    internal SpanSplitEnumerator(ReadOnlySpan<char> span, char separator, bool removeEmptyEntries)
    {
        _sequence = span;
        _separator = separator;
        _spanSplitInfo = removeEmptyEntries ? SpanSplitInfo.RemoveEmptyEntries : 0;
        Current = default;
    }

    /// <summary>The piece found by the last successful <see cref="MoveNext"/>.</summary>
    public ReadOnlySpan<char> Current { get; private set; }

    private readonly bool ShouldRemoveEmptyEntries => (_spanSplitInfo & SpanSplitInfo.RemoveEmptyEntries) != 0;

    private readonly bool IsFinished => (_spanSplitInfo & SpanSplitInfo.FinishedEnumeration) != 0;

    public readonly SpanSplitEnumerator GetEnumerator() => this;

    /// <summary>
    /// Cuts the next piece. Without removal of empty entries a text with n separators gives n + 1 pieces
    /// (the empty text one empty piece); with it, only the non-empty ones.
    /// </summary>
    public bool MoveNext()
    {
        if (IsFinished)
            return false;
        while (true)
        {
            var index = _sequence.IndexOf(_separator);
            if (index < 0)
            {
                Current = _sequence;
                _spanSplitInfo |= SpanSplitInfo.FinishedEnumeration;
                return !(ShouldRemoveEmptyEntries && Current.IsEmpty);
            }
            Current = _sequence[..index];
            _sequence = _sequence[(index + 1)..];
            if (!(Current.IsEmpty && ShouldRemoveEmptyEntries))
                return true;
        }
    }
}
