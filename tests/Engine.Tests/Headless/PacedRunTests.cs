/*
 * Drives frame pacing with a hand-moved clock, so that delays and elapsed times are exact and no
 * test really sleeps. The clock's pacer records each wait and moves the time forward by it, while
 * tests add time themselves to imitate slow frames. The first two tests call the pacer directly;
 * the others pass it to a headless host's Run and check the loop's clocks and the logged start and
 * stop lines.
 */
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;

namespace Novaro.Engine.Tests.Headless;

public sealed class PacedRunTests
{
    [Theory]
    [InlineData(-1, 60)]
    [InlineData(30, 30)]
    public void Frames_are_paced_at_the_target_rate_on_the_clock(int target, int expectedRate)
    {
        var clock = new ManualClock();
        var pacer = clock.Pacer();
        var period = 1.0 / expectedRate;

        // ToArray makes the four calls once, here; a lazy sequence would call the pacer again for
        // each assertion below.
        var deltas = Enumerable.Range(0, 4).Select(_ => pacer.NextFrame(target)).ToArray();

        Assert.Equal(0, deltas[0]);
        // Periods are whole ticks of 100 ns.
        Assert.All(deltas.Skip(1), d => Assert.Equal(period, d, 6));
        Assert.All(clock.Waits, w => Assert.Equal(period, w.TotalSeconds, 6));
        // Four frames have three gaps between them: at 30 frames per second, 3 / 30 = 0.1 s.
        Assert.Equal(3 * period, pacer.Elapsed.TotalSeconds, 6);
    }

    [Fact]
    public void A_late_frame_starts_the_next_at_once_and_banks_no_catch_up()
    {
        var clock = new ManualClock();
        var pacer = clock.Pacer();
        pacer.NextFrame(50); // due again at 20 ms

        clock.Now += TimeSpan.FromMilliseconds(100); // the frame took 100 ms
        // The frame was due at 20 ms but the clock stands at 100 ms, so there is no wait. The next
        // is due at 120 ms, counted from the late start and not from the missed 20 ms.
        Assert.Equal(0.1, pacer.NextFrame(50), 9);
        Assert.Empty(clock.Waits);
        Assert.Equal(0.02, pacer.NextFrame(50), 9); // one full period later, not a burst
        Assert.Single(clock.Waits);
    }

    [Fact]
    public void The_shipped_headless_run_uses_the_real_elapsed_time_and_says_what_it_did()
    {
        using var host = new HeadlessHost(new EngineSettings { Frames = 5 });
        host.Context.Loop.Clock.TargetFrameRate = 20;
        var clock = new ManualClock();
        using var console = EngineConsole.Capture();

        Assert.Equal(5, host.Run(clock.Pacer()));

        Assert.Equal(0.2, host.Context.Loop.Clock.RealTimeSinceStartup, 9); // four paced gaps of 50 ms
        var lines = console.OfKind(ConsoleEntryKind.Log).Select(e => e.Message).ToArray();
        Assert.Equal("[Headless] running on the real clock at 20 frames per second, for 5 frames", lines[0]);
        // The rate divides all five frames by the four gaps they span, 5 / 0.20 = 25.0, which is
        // why it exceeds the target of 20.
        Assert.Equal("[Headless] stopped after 5 frames in 0.20 s (25.0 frames per second): frame limit", lines[^1]);
    }

    [Fact]
    public void On_the_fixed_step_every_frame_advances_the_frame_clocks_by_the_step_however_long_it_took_and_the_real_clock_by_the_time_that_passed()
    {
        using var host = new HeadlessHost(new EngineSettings { Frames = 5, FixedStep = true });
        var clock = new ManualClock();
        // Every frame takes 100 ms: far later than the 60 frames per second it is paced at.
        host.Context.Loop.AddStep(Novaro.Engine.Loop.FrameStage.Update, "slow", () => clock.Now += TimeSpan.FromMilliseconds(100));
        var times = new List<double>();
        host.Context.Loop.AddStep(Novaro.Engine.Loop.FrameStage.Update, "watch", () => times.Add(host.Context.Loop.Clock.Time), order: 1);
        using var console = EngineConsole.Capture();

        Assert.Equal(5, host.Run(clock.Pacer()));

        var step = host.Context.Settings.HeadlessStepSeconds;
        // Rounding to a whole number of steps removes the floating-point error of repeated
        // addition, so the lists can be compared exactly.
        Assert.Equal([step, 2 * step, 3 * step, 4 * step, 5 * step], times.Select(t => Math.Round(t / step) * step));
        Assert.Equal(5 * step, host.Context.Loop.Clock.UnscaledTime, 9);
        // Frames start at 0, 100, 200, 300 and 400 ms on the manual clock; the last frame's own
        // 100 ms comes after its start and is not counted.
        Assert.Equal(0.4, host.Context.Loop.Clock.RealTimeSinceStartup, 9); // the first frame reports no real time
        Assert.Empty(clock.Waits); // late frames are never held back
        Assert.Equal("[Headless] running on a fixed step of 0.0167 s, paced at 60 frames per second at most, for 5 frames",
            console.OfKind(ConsoleEntryKind.Log).First().Message);
    }
}
