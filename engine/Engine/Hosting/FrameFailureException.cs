using Novaro.Engine.Diagnostics;

namespace Novaro.Engine.Hosting;

/// <summary>
/// Thrown by the headless host after a frame in which a guard (a frame step, a scene callback, the
/// main-thread drain, a notification handler) or other code reported a failure to the engine console while
/// nothing captured it. A test that expects such a failure captures the console around the frames
/// (<see cref="EngineConsole.Capture"/>) and asserts on the entries instead.
/// </summary>
public sealed class FrameFailureException : Exception
{
    public FrameFailureException(long frame, IReadOnlyList<ConsoleEntry> failures)
        : base(Describe(frame, failures))
    {
        Frame = frame;
        Failures = failures;
    }

    /// <summary>The frame (<see cref="Loop.FrameClock.FrameCount"/>) that reported the failures.</summary>
    public long Frame { get; }

    /// <summary>The error and exception entries the frame wrote, oldest first.</summary>
    public IReadOnlyList<ConsoleEntry> Failures { get; }

    private static string Describe(long frame, IReadOnlyList<ConsoleEntry> failures)
    {
        ArgumentNullException.ThrowIfNull(failures);
        var first = failures.Count > 0 ? failures[0].ToString() : "(none)";
        var more = failures.Count > 1 ? $" (and {failures.Count - 1} more)" : "";
        return $"frame {frame} reported a failure{more}:\n{first}";
    }
}
