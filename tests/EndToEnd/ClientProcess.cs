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

        /// <summary>The entry point opened the friend page through the UI framework, its list holding <paramref name="friends"/> friends.</summary>
        public bool EntryShowed(int friends) =>
            Output.Contains($"[Entry] the friend page is open through the UI framework (True): the friend list shows {friends} friends", StringComparison.Ordinal);

        /// <summary>The lines that start with <paramref name="prefix"/>, in order.</summary>
        public IReadOnlyList<string> Lines(string prefix) => Output.Split('\n').Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.TrimEnd()).ToList();

        public override string ToString() => $"exit {ExitCode}\n{Output}";
    }

    /// <summary>Runs the client with <paramref name="arguments"/>; <paramref name="environment"/> adds variables to its environment.</summary>
    public static Result Run(IEnumerable<string> arguments, bool underXvfb = false, IReadOnlyDictionary<string, string>? environment = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(underXvfb ? "xvfb-run" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        if (underXvfb)
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet })
                start.ArgumentList.Add(arg);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Novaro.App.dll"));
        foreach (var arg in arguments)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the client did not start");
        try
        {
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync().WaitAsync(s_limit).GetAwaiter().GetResult();
            if (!process.WaitForExit(s_limit))
                throw new TimeoutException($"the client did not exit within {s_limit.TotalSeconds} s");
            return new Result(process.ExitCode, output + "\n" + errors.WaitAsync(s_limit).GetAwaiter().GetResult());
        }
        finally
        {
            // Every way out, a time-out of the output included, takes the client and its children (a virtual X server) down.
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
    }
}
