namespace Novaro.Engine.Tests.Net;

/// <summary>
/// A fact that needs to see a thread of this process blocked opening a named pipe (Linux: the kernel reports it in
/// /proc/self/task/*/wchan as "wait_for_partner"); skipped, with the reason reported, where that cannot be seen.
/// </summary>
public sealed class PipeOpenFactAttribute : FactAttribute
{
    public PipeOpenFactAttribute()
    {
        // The runtime's own diagnostics thread waits in a pipe open for the whole run: if it shows, so will others.
        if (!OperatingSystem.IsLinux() || ThreadsOpeningAPipe() == 0)
            Skip = "threads blocked opening a named pipe cannot be observed here (Linux /proc wait channels)";
    }

    /// <summary>The threads of this process that are blocked opening a named pipe for want of its other end.</summary>
    public static int ThreadsOpeningAPipe()
    {
        var count = 0;
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                try
                {
                    if (File.ReadAllText(Path.Combine(task, "wchan")) == "wait_for_partner")
                        count++;
                }
                catch (IOException)
                {
                    // The thread ended meanwhile.
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        return count;
    }
}
