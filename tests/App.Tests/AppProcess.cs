using System.Diagnostics;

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
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(underXvfb ? "xvfb-run" : DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        if (underXvfb)
        {
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x720x24", DotnetHost() })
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
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not exit within {s_limit.TotalSeconds} s");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>The dotnet host running these tests, so the app runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
            return current;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
