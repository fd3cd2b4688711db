using Novaro.App.Tests;
using Novaro.Tests;

namespace Novaro.EndToEnd.Tests;

/// <summary>
/// Runs the built client (the copy beside the tests, a development build) as a child process and collects its output.
/// Every run is on the fixed step (frames back to back, each 1/60 s of game time), so a slow machine takes longer but
/// sees the same frames; every wait is bound and the client is killed with its whole process tree on every way out
/// (see <see cref="ChildProcess"/>).
/// </summary>
internal static class ClientProcess
{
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
    /// <param name="until">When a line of the client's output passes this, the client is asked to stop (SIGTERM): the run
    /// ends on what it logs, and its frame limit is only the budget.</param>
    public static Result Run(IEnumerable<string> arguments, bool underXvfb = false, IReadOnlyDictionary<string, string>? environment = null,
        Func<string, bool>? until = null)
    {
        var result = ChildProcess.Run(new ChildProcess.Options
        {
            Program = ChildProcesses.DotnetHost(),
            Arguments = [Path.Combine(AppContext.BaseDirectory, "Novaro.App.dll"), "--fixed-step", .. arguments],
            UnderXvfb = underXvfb,
            Environment = environment?.ToDictionary(p => p.Key, p => (string?)p.Value),
            SignalWhen = until,
        });
        return new Result(result.ExitCode, result.Output + "\n" + result.Errors);
    }

    /// <summary>Ends a run on the line "[Tour] done".</summary>
    public static bool TourDone(string line) => line.TrimEnd() == "[Tour] done";
}
