using Novaro.Engine.Hosting;

namespace Novaro.Tests;

/// <summary>
/// Base of framework tests that run frames: starts from a closed game, records error log texts, runs a
/// headless host stepping 100 ms per frame with the framework's loop attached, and makes
/// <see cref="TimeInfo"/> read the host's unscaled clock, so frame time moves with the frames and never
/// with the wall clock. Closes everything again afterwards.
/// </summary>
public abstract class FramedTest : IDisposable
{
    private static readonly DateTimeOffset Epoch = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly Action<string>? _previousErrorCallback;

    protected FramedTest(EngineSettings? settings = null)
    {
        Game.Close();
        _previousErrorCallback = Log.ErrorCallback;
        Log.ErrorCallback = Errors.Add;
        settings ??= new EngineSettings();
        settings.HeadlessStepSeconds = 0.1;
        Host = new HeadlessHost(settings);
        TimeInfo.Instance.Dispose();
        TimeInfo.Clock = () => Epoch + TimeSpan.FromSeconds(Host.Context.Loop.Clock.UnscaledTime);
        TimeInfo.Instance.Update();
        Driver = GameLoopDriver.Attach(Host.Context);
    }

    /// <summary>Texts handed to the error log, in order.</summary>
    protected List<string> Errors { get; } = [];

    protected HeadlessHost Host { get; }

    protected GameLoopDriver Driver { get; }

    /// <summary>
    /// Captures the engine console until disposed, for a test that expects errors: without it the headless
    /// host fails the frame in which an error is reported.
    /// </summary>
    protected static Novaro.Engine.Diagnostics.ConsoleCapture ExpectConsoleErrors() => Novaro.Engine.Diagnostics.EngineConsole.Capture();

    /// <summary>Registers <paramref name="types"/>, in this order, as the module "Tests".</summary>
    protected static void Register(params Type[] types) => EventSystem.Instance.Add(new CodeModule("Tests", types));

    /// <summary>
    /// Steps frames until the task has ended (at most <paramref name="maxFrames"/>), then answers it. Asset
    /// reads run on pool threads while the frames run, so the loop lets them in now and then; the bound is
    /// on frames, never a wait on the clock.
    /// </summary>
    protected async Task<T> Run<T>(Task<T> task, int maxFrames = 200_000)
    {
        StepUntil(task, maxFrames);
        return await task;
    }

    /// <inheritdoc cref="Run{T}(Task{T}, int)"/>
    protected async Task Run(Task task, int maxFrames = 200_000)
    {
        StepUntil(task, maxFrames);
        await task;
    }

    private void StepUntil(Task task, int maxFrames)
    {
        for (var i = 0; !task.IsCompleted; i++)
        {
            if (i == maxFrames)
                throw new TimeoutException($"the task did not end within {maxFrames} frames");
            Host.Step();
            if ((i & 63) == 63)
                Thread.Yield();
        }
    }

    public virtual void Dispose()
    {
        Driver.Dispose();
        Host.Dispose();
        Game.Close();
        TimeInfo.Clock = null!;
        TimeInfo.Instance.Dispose();
        Log.ErrorCallback = _previousErrorCallback;
        GC.SuppressFinalize(this);
    }
}
