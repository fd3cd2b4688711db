using System.Runtime.CompilerServices;
using Novaro.Engine.Rendering;

namespace Novaro.Engine.Hosting;

/// <summary>
/// Runs the engine with no window and no native library, on a manual clock that advances
/// <see cref="EngineSettings.HeadlessStepSeconds"/> per frame. Tests drive it frame by frame with
/// <see cref="Step"/> and <see cref="RunUntil"/>; nothing waits on the wall clock.
/// </summary>
/// <remarks>
/// The drawing surface starts at <see cref="EngineSettings.WindowWidth"/> by <see cref="EngineSettings.WindowHeight"/>
/// pixels; with no window to follow, it changes only when code sets it (<see cref="Platform.Screen.SetResolution"/>).
/// After each frame the host copies the frame's draw list into <see cref="LastFrame"/> instead of
/// drawing it, and text is measured with <see cref="FrameRenderer.ApproximateMeasure"/>.
/// </remarks>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<DrawCommand> _lastFrame = [];

    public HeadlessHost(EngineSettings? settings = null)
    {
        settings ??= new EngineSettings();
        settings.Headless = true;
        Context = new EngineContext(settings);
    }

    public EngineContext Context { get; }

    /// <summary>The draw commands of the last frame run, in order; empty before the first frame.</summary>
    /// <summary>The host keeps one buffer and refills it, so an idle frame allocates nothing; copy it to keep a frame.</summary>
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
    /// frames run; fails with the condition's text when it never held, saying whether the frames ran out or
    /// the loop stopped.
    /// </summary>
    public Task<int> RunUntil(Func<bool> condition, int maxFrames,
        [CallerArgumentExpression(nameof(condition))] string? name = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var frames = 0; ; frames++)
        {
            if (condition())
                return Task.FromResult(frames);
            if (frames >= maxFrames)
                return Task.FromException<int>(new TimeoutException($"'{name}' did not hold within {maxFrames} frames"));
            if (Context.Loop.StopRequested)
                return Task.FromException<int>(new TimeoutException($"'{name}' did not hold when the loop was asked to stop, after {frames} frames"));
            RunFrame();
        }
    }

    /// <summary>Runs frames until the loop is asked to stop or <paramref name="maxFrames"/> have run; answers the frames run.</summary>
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

    public void Dispose() => Context.Dispose();

    private void RunFrame()
    {
        Context.Loop.RunFrame(Context.Settings.HeadlessStepSeconds);
        FramesRun++;
        var frame = Context.Rendering.Frame;
        _lastFrame.Clear();
        var commands = frame.Commands;
        for (var i = 0; i < commands.Count; i++)
            _lastFrame.Add(commands[i]);
        LastClearColor = frame.ClearColor;
    }
}
