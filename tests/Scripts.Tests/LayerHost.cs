using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;

namespace Corvane.Tests;

/// <summary>
/// A headless engine with the older layer started as the launcher starts it: the layer's steps inserted into the
/// frame loop, its loop system registered and the singleton registry open. Disposing it disposes every singleton,
/// then the engine, and forgets the layer's process-wide state so the next test starts fresh.
/// </summary>
internal sealed class LayerHost : IDisposable
{
    public LayerHost(bool openRegistry = true, EngineSettings? settings = null)
    {
        Forget();
        Host = new HeadlessHost(settings);
        CorvaneStartup.Attach(Host.Context);
        Host.Context.Scenes.LoadScene("Test");
        if (openRegistry)
            SingletonMgr.Initialize();
    }

    public HeadlessHost Host { get; }

    public EngineContext Engine => Host.Context;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds. Loads and transfers run on pool threads while the frames
    /// run, so between frames it waits (bounded) for network activity and yields the thread; the bound is on frames.
    /// </summary>
    public void Pump(Func<bool> condition, int maxFrames = 200_000,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string? name = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return;
            Host.Step();
            if (!condition())
            {
                Engine.WebRequests.WaitForActivity(TimeSpan.FromMilliseconds(1));
                Thread.Yield();
            }
        }
        throw new TimeoutException($"'{name}' did not hold within {maxFrames} frames");
    }

    public void Dispose()
    {
        using (EngineConsole.Capture())
        {
            SingletonMgr.Dispose();
            Host.Dispose();
        }
        Forget();
    }

    private static void Forget()
    {
        SingletonMgr.ResetForTests();
        GameLoopSystem.ResetStages();
        TMessenger.ClearForTests();
    }
}
