using Novaro.Tests;

namespace Novaro.App.Tests;

/// <summary>Runs the built app (the copy beside the tests) as a child process and collects its output; every wait is
/// bound and the app is killed with its whole process tree on every way out (see <see cref="ChildProcess"/>).</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <param name="arguments">The app's arguments.</param>
    /// <param name="underXvfb">Run with a virtual X server of its own as the display.</param>
    /// <param name="workingDirectory">The app's working directory; the test folder when null.</param>
    /// <param name="environment">Variables to set (a null value removes the variable).</param>
    public static Result Run(IEnumerable<string> arguments, bool underXvfb = false, string? workingDirectory = null,
        IReadOnlyDictionary<string, string?>? environment = null) =>
        Run(App(arguments) with { UnderXvfb = underXvfb, WorkingDirectory = workingDirectory, Environment = environment });

    /// <summary>Runs the app until a line of its standard output passes <paramref name="started"/>, then sends it
    /// <paramref name="signals"/> ("TERM", "INT") one after the other and collects the rest.</summary>
    /// <param name="ignoreInterrupt">Start the app with SIGINT ignored, as a job a non-interactive shell starts in the background is.</param>
    public static Result RunAndSignal(IEnumerable<string> arguments, Func<string, bool> started, string[] signals, bool ignoreInterrupt = false) =>
        Run(App(arguments) with { SignalWhen = started, Signals = signals, IgnoreInterrupt = ignoreInterrupt });

    private static ChildProcess.Options App(IEnumerable<string> arguments) =>
        new() { Program = ChildProcesses.DotnetHost(), Arguments = [Path.Combine(AppContext.BaseDirectory, "Novaro.App.dll"), .. arguments] };

    private static Result Run(ChildProcess.Options options)
    {
        var result = ChildProcess.Run(options);
        return new Result(result.ExitCode, result.Output, result.Errors);
    }
}
