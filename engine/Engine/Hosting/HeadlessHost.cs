using System.Runtime.CompilerServices;

namespace Novaro.Engine.Hosting;

/// <summary>
/// Runs the engine with no window and no native library, on a manual clock that advances
/// <see cref="EngineSettings.HeadlessStepSeconds"/> per frame. Tests drive it frame by frame with
/// <see cref="Step"/> and <see cref="RunUntil"/>; nothing waits on the wall clock.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineSettings? settings = null)
    {
        settings ??= new EngineSettings();
        settings.Headless = true;
        Context = new EngineContext(settings);
    }

    public EngineContext Context { get; }

    /// <summary>Runs <paramref name="frames"/> frames, stopping early once the loop was asked to stop.</summary>
    public void Step(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames && !Context.Loop.StopRequested; i++)
            Context.Loop.RunFrame(Context.Settings.HeadlessStepSeconds);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (tested before each frame), at most
    /// <paramref name="maxFrames"/> of them. Answers the number of frames run; fails with the condition's
    /// text when it never held.
    /// </summary>
    public Task<int> RunUntil(Func<bool> condition, int maxFrames,
        [CallerArgumentExpression(nameof(condition))] string? name = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var frames = 0; ; frames++)
        {
            if (condition())
                return Task.FromResult(frames);
            if (frames >= maxFrames || Context.Loop.StopRequested)
                return Task.FromException<int>(new TimeoutException($"'{name}' did not hold within {maxFrames} frames"));
            Context.Loop.RunFrame(Context.Settings.HeadlessStepSeconds);
        }
    }

    /// <summary>Runs frames until the loop is asked to stop or <paramref name="maxFrames"/> have run; answers the frames run.</summary>
    public int RunToEnd(int maxFrames)
    {
        var frames = 0;
        while (frames < maxFrames && !Context.Loop.StopRequested)
        {
            Context.Loop.RunFrame(Context.Settings.HeadlessStepSeconds);
            frames++;
        }
        return frames;
    }

    public void Dispose() => Context.Dispose();
}
