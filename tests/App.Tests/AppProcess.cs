using System.Diagnostics;
using Novaro.Tests;

namespace Novaro.App.Tests;

/// <summary>Runs the built app (the copy beside the tests) as a child process and collects its output.</summary>
internal static class AppProcess
{
    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <param name="arguments">The app's arguments.</param>
    /// <param name="underXvfb">Run inside a fresh virtual X server on a free display.</param>
    /// <param name="workingDirectory">The app's working directory; the test folder when null.</param>
    /// <param name="environment">Variables to set (a null value removes the variable).</param>
    public static Result Run(IEnumerable<string> arguments, bool underXvfb = false, string? workingDirectory = null,
        IReadOnlyDictionary<string, string?>? environment = null, Func<string, bool>? whenStarted = null, string? signal = null)
    {
        var start = new ProcessStartInfo(underXvfb ? "xvfb-run" : ChildProcesses.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        if (underXvfb)
        {
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x720x24", ChildProcesses.DotnetHost() })
                start.ArgumentList.Add(arg);
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Novaro.App.dll"));
        foreach (var arg in arguments)
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the app did not start");
        var errors = process.StandardError.ReadToEndAsync();
        string output;
        if (whenStarted is null)
        {
            output = process.StandardOutput.ReadToEndAsync().WaitAsync(s_limit).GetAwaiter().GetResult();
        }
        else
        {
            // Reads up to the first line that passes, acts, then collects the rest.
            var lines = new List<string>();
            while (process.StandardOutput.ReadLine() is { } line)
            {
                lines.Add(line);
                if (whenStarted(line))
                {
                    whenStarted = null;
                    ChildProcesses.Signal(process.Id, signal!, s_limit);
                    break;
                }
            }
            lines.Add(process.StandardOutput.ReadToEnd());
            output = string.Join("\n", lines);
        }
        if (!process.WaitForExit(s_limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not exit within {s_limit.TotalSeconds} s");
        }
        return new Result(process.ExitCode, output, errors.Result);
    }

    /// <summary>Runs the app until a line of its standard output passes <paramref name="started"/>, then sends it
    /// <paramref name="signal"/> ("TERM", "INT") and collects the rest.</summary>
    public static Result RunAndSignal(IEnumerable<string> arguments, Func<string, bool> started, string signal) =>
        Run(arguments, whenStarted: started, signal: signal);
}
