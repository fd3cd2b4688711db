namespace Novaro.Init.Tests;

/// <summary>A boot screen that keeps every progress report.</summary>
internal sealed class ProgressRecorder : IInitUIProgress
{
    public List<(float Value, string? Speed, string? Size, string? Prefix)> Reports { get; } = [];

    public void Report(float value, string? downloadSpeed = null, string? size = null, string? prefix = null) =>
        Reports.Add((value, downloadSpeed, size, prefix));
}
