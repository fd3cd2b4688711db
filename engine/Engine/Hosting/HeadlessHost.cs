using System.Runtime.CompilerServices;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Rendering;

namespace Novaro.Engine.Hosting;

/// <summary>
/// Runs the engine with no window and no native library. Tests drive it frame by frame with
/// <see cref="Step"/> and <see cref="RunUntil"/> on a manual clock that advances
/// <see cref="EngineSettings.HeadlessStepSeconds"/> per frame, so nothing waits on the wall clock.
/// <see cref="Run()"/> is the shipped headless mode, as a dedicated server runs: the real clock, paced at the
/// target frame rate.
/// </summary>
/// <remarks>
/// The drawing surface starts at <see cref="EngineSettings.WindowWidth"/> by <see cref="EngineSettings.WindowHeight"/>
/// pixels; with no window to follow, it changes only when code sets it (<see cref="Platform.Screen.SetResolution"/>).
/// After each frame the host copies the frame's draw list into <see cref="LastFrame"/> instead of
/// drawing it, and text is measured with <see cref="FrameRenderer.ApproximateMeasure"/>.
/// <para>Failures never pass unseen: when a frame run by <see cref="Step"/>, <see cref="RunUntil"/> or
/// <see cref="RunToEnd"/> writes an error or exception entry to the engine console while nothing captures it
/// (a guard caught a throwing step or callback, a failed debug assertion among them), the call throws a
/// <see cref="FrameFailureException"/> right after that frame. Tests that expect a failure capture the
/// console (<see cref="EngineConsole.Capture"/>) and assert on its entries.</para>
/// </remarks>
public sealed class HeadlessHost : IDisposable
{
    private readonly EngineConsole.FailureWatch _failures;
    private readonly List<DrawCommand> _lastFrame = [];

    public HeadlessHost(EngineSettings? settings = null)
    {
        settings ??= new EngineSettings();
        settings.Headless = true;
        Context = new EngineContext(settings);
        _failures = EngineConsole.WatchFailures();
    }

    public EngineContext Context { get; }

    /// <summary>The draw commands of the last frame run on the manual clock, in order; empty before the first
    /// frame. The host keeps one buffer and refills it, so an idle frame allocates nothing; copy it to keep a frame.</summary>
    public IReadOnlyList<DrawCommand> LastFrame => _lastFrame;

    /// <summary>The background the last frame was cleared to.</summary>
    public ColorRgba LastClearColor { get; private set; }

    /// <summary>Frames run by this host so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Runs <paramref name="frames"/> frames, stopping early once the loop was asked to stop.</summary>
    public void Step(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        RunToEnd(frames);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (tested before each frame), at most
    /// <paramref name="maxFrames"/> of them, and none once the loop was asked to stop. Answers the number of
    /// frames run; throws a <see cref="TimeoutException"/> with the condition's text when it never held,
    /// saying whether the frames ran out or the loop stopped.
    /// </summary>
    /// <remarks>
    /// The frames run before this returns, and every failure is thrown directly, never carried by the
    /// answer: a test that forgets to await the call still fails. The answer is an already completed task,
    /// so awaiting it is harmless.
    /// </remarks>
    public Task<int> RunUntil(Func<bool> condition, int maxFrames,
        [CallerArgumentExpression(nameof(condition))] string? name = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var frames = 0; ; frames++)
        {
            if (condition())
                return Task.FromResult(frames);
            if (frames >= maxFrames)
                throw new TimeoutException($"'{name}' did not hold within {maxFrames} frames");
            if (Context.Loop.StopRequested)
                throw new TimeoutException($"'{name}' did not hold when the loop was asked to stop, after {frames} frames");
            RunFrame();
        }
    }

    /// <summary>Runs frames on the manual clock until the loop is asked to stop or <paramref name="maxFrames"/>
    /// have run; answers the frames run.</summary>
    public int RunToEnd(int maxFrames)
    {
        var frames = 0;
        while (frames < maxFrames && !Context.Loop.StopRequested)
        {
            RunFrame();
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// The shipped headless mode: runs frames on the real clock, paced at <see cref="Loop.FrameClock.TargetFrameRate"/>
    /// (re-read every frame; -1 paces at 60), until the loop is asked to stop. After
    /// <see cref="EngineSettings.Frames"/> frames it asks the loop to stop itself ("frame limit"), so every way
    /// out takes the same shut-down order. Writes one line to the console as it starts and one as it ends
    /// (frames, time, why it stopped). Failures are reported to the console and the run goes on. Answers
    /// the frames run. Main thread.
    /// <para>With <see cref="EngineSettings.FixedStep"/> every frame advances the frame clocks by
    /// <see cref="EngineSettings.HeadlessStepSeconds"/>, as on the manual clock, however long it took.</para>
    /// </summary>
    public int Run() => Run(FramePacer.RealTime());

    internal int Run(FramePacer pacer)
    {
        var loop = Context.Loop;
        var limit = Context.Settings.Frames;
        double? step = Context.Settings.FixedStep ? Context.Settings.HeadlessStepSeconds : null;
        var pacing = step is { } s
            ? $"on a fixed step of {s:0.####} s, paced at {Rate(loop.Clock.TargetFrameRate)} frames per second at most"
            : $"on the real clock at {Rate(loop.Clock.TargetFrameRate)} frames per second";
        EngineConsole.Log(FormattableString.Invariant(
            $"[Headless] running {pacing}, {(limit is { } n ? $"for {n} frames" : "until stopped (Ctrl+C)")}"));
        var frames = 0;
        if (limit == 0)
            loop.RequestStop("frame limit");
        while (!loop.StopRequested)
        {
            var real = pacer.NextFrame(loop.Clock.TargetFrameRate);
            loop.RunFrame(step ?? real, real);
            FramesRun++;
            frames++;
            if (frames == limit)
                loop.RequestStop("frame limit");
        }
        var seconds = pacer.Elapsed.TotalSeconds;
        EngineConsole.Log(FormattableString.Invariant(
            $"[Headless] stopped after {frames} frames in {seconds:0.00} s ({(seconds > 0 ? frames / seconds : 0):0.0} frames per second): {loop.StopReason}"));
        return frames;
    }

    private static int Rate(int target) => target > 0 ? target : FramePacer.DefaultFrameRate;

    public void Dispose()
    {
        _failures.Dispose();
        Context.Dispose();
    }

    private void RunFrame()
    {
        // Only what this frame reports counts; a failure written between frames belongs to the code that wrote it.
        _failures.Take();
        Advance(Context.Settings.HeadlessStepSeconds);
        if (_failures.Take() is { Length: > 0 } failures)
            throw new FrameFailureException(Context.Loop.Clock.FrameCount, failures);
    }

    private void Advance(double seconds)
    {
        Context.Loop.RunFrame(seconds);
        FramesRun++;
        var frame = Context.Rendering.Frame;
        _lastFrame.Clear();
        var commands = frame.Commands;
        for (var i = 0; i < commands.Count; i++)
            _lastFrame.Add(commands[i]);
        LastClearColor = frame.ClearColor;
    }
}
