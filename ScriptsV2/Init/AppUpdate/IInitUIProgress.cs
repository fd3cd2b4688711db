namespace Novaro;

/// <summary>
/// What the downloaders need of the boot screen: its progress report. The boot screen implements it; null reports
/// nothing.
/// </summary>
public interface IInitUIProgress
{
    /// <summary>Shows <paramref name="value"/> on the progress bar (not clamped) and a status line made of
    /// <paramref name="prefix"/>, <paramref name="size"/> and <paramref name="downloadSpeed"/>.</summary>
    void Report(float value, string? downloadSpeed = null, string? size = null, string? prefix = null);
}
