namespace Novaro.App.Tests;

/// <summary>A fact that is skipped, with the reason reported, where no virtual X server can be started.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OnPath("Xvfb"))
            Skip = "Xvfb is not installed: the window test is skipped";
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));
}
