namespace Novaro;

/// <summary>
/// The rules of a recycling list's stepping scroll, one frame at a time: while the target item has no object the
/// content moves a whole step towards the window's side where it lies; once it has one, the content moves a step
/// towards the item's edge and lands on it when it is within a step. Moves are measured along the list, positive
/// towards its end; the caller measures the item and moves the content.
/// </summary>
internal static class ListScrollStep
{
    /// <summary>Distances this small count as arrived: a zero step (a paused clock) would otherwise never arrive.</summary>
    public const float Arrived = 0.01f;

    /// <summary>The move towards <paramref name="index"/> while it lies outside the window
    /// [<paramref name="start"/>, <paramref name="end"/>): a whole <paramref name="step"/> towards it; null once it is
    /// in the window.</summary>
    public static float? TowardsWindow(int index, int start, int end, float step) =>
        index < start ? -step : index >= end ? step : null;

    /// <summary>The move towards an item whose edge lies <paramref name="distance"/> away: the whole distance when it
    /// is within <paramref name="step"/> (the last move), else a step with its sign (positive for 0). Within
    /// <see cref="Arrived"/> nothing moves and the scroll is done.</summary>
    public static (float Move, bool Done) TowardsItem(float distance, float step)
    {
        if (MathF.Abs(distance) <= Arrived)
            return (0, true);
        if (MathF.Abs(distance) < step)
            return (distance, true);
        return (distance < 0 ? -step : step, false);
    }

    /// <summary>The length of <paramref name="lines"/> lines of <paramref name="lineSize"/> with
    /// <paramref name="spacing"/> between them: the distance a scroll within a time covers between two lines.</summary>
    public static float AcrossLines(int lines, float lineSize, float spacing) => lineSize * lines + spacing * (lines - 1);
}
