using System.Runtime.InteropServices;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;
using Novaro.Engine.Platform;
using Novaro.Engine.Scene;
using Novaro.Engine.Tests.Platform;

namespace Novaro.Engine.Tests.Headless;

public sealed class ShutdownOrderTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Quitting, the frame limit and the stop signals all leave through the loop's stop request: behaviours
    /// hear quit while every object lives, the preferences are saved, handlers added later (the framework's
    /// close) run after that, and the scene is destroyed only when the host shuts the engine down.
    /// </summary>
    [Theory]
    [InlineData("quit", "quit")]
    [InlineData("frame limit", "frame limit")]
    [InlineData("SIGINT", "SIGINT")]
    [InlineData("SIGTERM", "SIGTERM")]
    public void Every_way_out_takes_the_same_shut_down_order(string way, string reason)
    {
        var seen = new List<string>();
        var host = _temp.Host(s => s.Frames = way == "frame limit" ? 3 : null);
        var context = host.Context;
        var probe = new SceneObject("keeper").AddComponent<Scene.Probe>();
        probe.OnCallback = (p, callback) =>
        {
            if (callback is "quit" or "destroy")
                seen.Add($"{callback}: destroying {!p.SceneObject.ActiveInHierarchy}");
        };
        context.Preferences.SetInt("progress", 7);
        context.Loop.Stopping += () => seen.Add($"later stop handler: saved {File.Exists(context.Preferences.FilePath)}");
        using var signals = StopSignals.Install(context);
        var clock = new ManualClock();
        switch (way)
        {
            case "quit":
                context.Loop.AddStep(FrameStage.Update, "quits", () => { if (context.Loop.Clock.FrameCount == 2) context.Application.Quit(); });
                break;
            case "SIGINT" or "SIGTERM":
                context.Loop.AddStep(FrameStage.EarlyUpdate, "signals", () =>
                {
                    if (context.Loop.Clock.FrameCount == 2)
                        Assert.True(signals.Request(Enum.Parse<PosixSignal>(way)));
                });
                break;
        }

        using (var console = EngineConsole.Capture())
        {
            host.Run(clock.Pacer());
            host.Dispose();
            Assert.Contains(console.Entries, e => e.Message.StartsWith("[Headless] stopped after ", StringComparison.Ordinal) && e.Message.EndsWith(": " + reason, StringComparison.Ordinal));
        }

        Assert.Equal(reason, context.Loop.StopReason);
        Assert.Equal(["quit: destroying False", "later stop handler: saved True", "destroy: destroying True"], seen);
        Assert.Contains("\"progress\"", File.ReadAllText(Path.Combine(_temp.File("data"), Preferences.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_signal_is_left_to_the_system_while_the_first_waits_for_the_loop()
    {
        using var host = _temp.Host();
        using var signals = StopSignals.Install(host.Context);

        Assert.True(signals.Request(PosixSignal.SIGINT));
        Assert.False(signals.Request(PosixSignal.SIGTERM));
        using (EngineConsole.Capture())
            host.Step(3);

        Assert.Equal("SIGINT", host.Context.Loop.StopReason);
        Assert.Equal(1, host.FramesRun);
    }

    [Fact]
    public void A_stop_signal_asks_the_stop_at_the_end_of_its_frame_once_the_frame_was_drawn()
    {
        using var host = _temp.Host();
        using var signals = StopSignals.Install(host.Context);
        FrameStage? stage = null;
        host.Context.Loop.Stopping += () => stage = host.Context.Loop.CurrentStage;

        Assert.True(signals.Request(PosixSignal.SIGTERM));
        using (EngineConsole.Capture())
            host.Step(3);

        // The shut-down starts after the render stage: the frame a screenshot saves still shows the scene.
        Assert.Equal(FrameStage.EndOfFrame, stage);
        Assert.Equal(1, host.FramesRun);
    }
}

/// <summary>A clock that only moves when a pacer waits on it, or a test moves it.</summary>
internal sealed class ManualClock
{
    public TimeSpan Now { get; set; }

    public List<TimeSpan> Waits { get; } = [];

    public FramePacer Pacer() => new(() => Now, wait =>
    {
        Waits.Add(wait);
        Now += wait;
    });
}
