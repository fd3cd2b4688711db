using System.Diagnostics;

namespace Novaro.EndToEnd.Tests;

/// <summary>Runs the built client (the copy beside the tests) headless as a child process and collects its output.</summary>
internal static class ClientProcess
{
    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string Output)
    {
        /// <summary>The popup content keys the player saw, in order.</summary>
        public IReadOnlyList<string> Popups => Output.Split('\n')
            .Where(l => l.StartsWith("[InitUI] popup ", StringComparison.Ordinal))
            .Select(l => l["[InitUI] popup ".Length..].Trim())
            .ToList();

        public bool EntryShowed(int friends) => Output.Contains($"[Entry] the friend list screen shows {friends} friends", StringComparison.Ordinal);

        public override string ToString() => $"exit {ExitCode}\n{Output}";
    }

    public static Result Run(IEnumerable<string> arguments, bool underXvfb = false)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(underXvfb ? "xvfb-run" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (underXvfb)
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet })
                start.ArgumentList.Add(arg);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Novaro.App.dll"));
        foreach (var arg in arguments)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the client did not start");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync().WaitAsync(s_limit).GetAwaiter().GetResult();
        if (!process.WaitForExit(s_limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the client did not exit within {s_limit.TotalSeconds} s");
        }
        return new Result(process.ExitCode, output + "\n" + errors.Result);
    }
}
