namespace Novaro;

/// <summary>
/// The skip of a recycling list's window over whole lines when its content lies more than a view away: where the
/// emptied window restarts and how far the content moves towards it, so that the following item update fills the
/// new window where the view is instead of making every item in between. Distances are measured along the list
/// (growing towards its end); a bounded list (<c>totalCount</c> ≥ 0) never skips past its last full window nor
/// below item 0, and an endless one is not limited.
/// </summary>
internal static class ListLineJump
{
    /// <summary>
    /// The content lies <paramref name="gap"/> units before the view. The window [<paramref name="start"/>,
    /// <paramref name="end"/>) restarts after its end, <c>⌊gap / pitch⌋</c> lines further (held at the last full
    /// window), and the content moves that many line pitches towards the end.
    /// </summary>
    public static (int Start, float Shift) Forward(int start, int end, float gap, float pitch, int totalCount, int perLine)
    {
        var windowSize = end - start;
        var j = (int)MathF.Floor(gap / pitch);
        start = end;
        if (totalCount >= 0)
        {
            // Whole lines only, so the window keeps starting on a line boundary.
            var last = Math.Max(0, totalCount - windowSize) / perLine * perLine;
            if (start + j * perLine > last)
                j = (int)MathF.Floor((float)(last - start) / perLine);
        }
        start += j * perLine;
        if (totalCount >= 0)
            start = Math.Max(0, start);
        return (start, j * pitch);
    }

    /// <summary>
    /// The content lies <paramref name="gap"/> units after a view of <paramref name="viewSize"/>. The window restarts
    /// <c>⌊gap / pitch⌋</c> lines before its <paramref name="start"/> and the content moves that many line pitches
    /// towards the start. Back at item 0 of a bounded list nothing comes before the window, so it moves the whole
    /// way instead (<paramref name="gap"/> + <paramref name="viewSize"/>), bringing the list's start to the view's:
    /// moved by the skipped lines only it would stay the rest of the gap after the view, and the next movement would
    /// fill that whole gap from the other side.
    /// </summary>
    public static (int Start, float Shift) Back(int start, float gap, float viewSize, float pitch, int totalCount, int perLine)
    {
        var j = (int)MathF.Floor(gap / pitch);
        if (totalCount >= 0 && start - j * perLine < 0)
            j = start / perLine;
        start -= j * perLine;
        if (totalCount < 0)
            return (start, j * pitch);
        start = Math.Max(0, start);
        return (start, start == 0 ? gap + viewSize : j * pitch);
    }
}
