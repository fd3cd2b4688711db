/*
 * Checks the frame loop's stages, clock and error handling, then the headless host that drives
 * such a loop. The first tests use a bare loop and pass each frame's length to RunFrame, so step
 * counts follow from plain arithmetic on the 0.02 s fixed step. The later ones create hosts, which
 * set the current engine context and must be disposed to clear it. Exceptions from steps and
 * notification handlers are expected in the console, not at the caller.
 */
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;

namespace Novaro.Engine.Tests;

public sealed class FrameLoopTests
{
    [Fact]
    public void Stages_run_in_declared_order_with_fixed_steps_from_the_accumulator()
    {
        var loop = new FrameLoop();
        var seen = new List<string>();
        // One step per stage records its stage's name, so the list shows both the order of the
        // stages and how often each ran in the frame.
        foreach (var stage in Enum.GetValues<FrameStage>())
            loop.AddStep(stage, stage.ToString(), () => seen.Add(stage.ToString()));

        loop.RunFrame(0.05); // 2.5 fixed steps: two now, the half carries over
        Assert.Equal(
            ["Initialization", "EarlyUpdate", "FixedUpdate", "FixedUpdate", "PreUpdate", "Update",
             "PreLateUpdate", "LateUpdate", "PostLateUpdate", "EndOfFrame"],
            seen);

        seen.Clear();
        loop.RunFrame(0.01); // 0.01 carried + 0.01 = one step
        Assert.Single(seen, s => s == "FixedUpdate");
    }

    /// <summary>
    /// Ten frames of 0.01 s at scale 2 are 0.2 s of scaled time, or ten fixed steps of 0.02 s. At
    /// scale 0 no step runs, while unscaled time still reaches 0.1 s.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(2.0, 10)]
    public void Time_scale_scales_the_fixed_accumulator(double scale, int expectedSteps)
    {
        var loop = new FrameLoop();
        var steps = 0;
        loop.AddStep(FrameStage.FixedUpdate, "count", () => steps++);
        loop.Clock.TimeScale = scale;
        for (var i = 0; i < 10; i++)
            loop.RunFrame(0.01);
        Assert.Equal(expectedSteps, steps);
        Assert.Equal(0.1, loop.Clock.UnscaledTime, 9);
        Assert.Equal(0.1 * scale, loop.Clock.Time, 9);
    }

    /// <summary>
    /// DeltaTime depends on who reads it: at scale 0.5 a 0.1 s frame gives 0.05 in Update, but the
    /// fixed length inside FixedUpdate. The clock must therefore switch back after the fixed steps.
    /// </summary>
    [Theory]
    [InlineData(1.0)]
    [InlineData(0.5)]
    public void A_fixed_step_sees_its_own_length_as_the_delta_and_the_frame_sees_the_frame_delta(double scale)
    {
        var loop = new FrameLoop();
        var fixedDeltas = new List<double>();
        var updateDeltas = new List<double>();
        loop.AddStep(FrameStage.FixedUpdate, "fixed", () => fixedDeltas.Add(loop.Clock.DeltaTime));
        loop.AddStep(FrameStage.Update, "update", () => updateDeltas.Add(loop.Clock.DeltaTime));
        loop.Clock.TimeScale = scale;

        loop.RunFrame(0.1);

        Assert.NotEmpty(fixedDeltas);
        Assert.All(fixedDeltas, d => Assert.Equal(FrameClock.FixedDeltaTime, d));
        Assert.Equal([0.1 * scale], updateDeltas);
    }

    [Fact]
    public void Steps_order_by_order_then_insertion_and_a_removed_step_stops_at_once()
    {
        var loop = new FrameLoop();
        var seen = new List<string>();
        IDisposable? late = null;
        // The lambda reads late only when the frame runs, by which time it holds the handle of
        // "c". Disposing it while the stage is under way must keep "c" from running in that same
        // frame.
        loop.AddStep(FrameStage.Update, "b", () => { seen.Add("b"); late!.Dispose(); }, order: 0);
        loop.AddStep(FrameStage.Update, "a", () => seen.Add("a"), order: -1);
        late = loop.AddStep(FrameStage.Update, "c", () => seen.Add("c"), order: 0);
        // "a" comes first through its order of -1 although it was added second; "b" and "c" share
        // order 0 and keep the order in which they were added.
        Assert.Equal(["a", "b", "c"], loop.StepNames(FrameStage.Update));

        loop.RunFrame(0.016);
        Assert.Equal(["a", "b"], seen);
    }

    [Fact]
    public void A_throwing_step_is_reported_and_the_frame_goes_on()
    {
        var loop = new FrameLoop();
        var ran = false;
        loop.AddStep(FrameStage.Update, "bad", () => throw new InvalidOperationException("boom"));
        loop.AddStep(FrameStage.Update, "good", () => ran = true);
        using var capture = EngineConsole.Capture();

        loop.RunFrame(0.016);

        Assert.True(ran);
        Assert.Contains(capture.OfKind(ConsoleEntryKind.Exception), e => e.Message.Contains("boom"));
    }

    [Fact]
    public async Task Headless_host_runs_until_a_condition_or_fails_naming_it()
    {
        using var host = new HeadlessHost();
        var frames = 0;
        host.Context.Loop.AddStep(FrameStage.Update, "count", () => frames++);

        Assert.Equal(3, await host.RunUntil(() => frames == 3, maxFrames: 10));
        var ex = await Assert.ThrowsAsync<TimeoutException>(() => host.RunUntil(() => frames < 0, maxFrames: 5));
        // The message quotes the condition's source text, so renaming the frames variable or
        // rewriting the lambda means changing the expected strings too.
        Assert.Contains("frames < 0", ex.Message);

        host.Context.Loop.RequestStop();
        ex = await Assert.ThrowsAsync<TimeoutException>(() => host.RunUntil(() => frames < 0, maxFrames: 5));
        // Once a stop is requested, RunUntil gives up without running a frame, and its message
        // gives the stop as the cause instead of the frame limit.
        Assert.Equal("'() => frames < 0' did not hold when the loop was asked to stop, after 0 frames", ex.Message);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("resize")]
    [InlineData("scene loaded")]
    public void A_throwing_notification_handler_is_reported_and_the_next_handler_still_runs(string notification)
    {
        using var host = new HeadlessHost();
        var context = host.Context;
        var reached = false;
        // Each case adds the throwing handler before the good one, since the good one would
        // otherwise run first and prove nothing. The raise action is kept for later so that the
        // console capture is in place before the event fires.
        Action raise;
        switch (notification)
        {
            case "stop":
                context.Loop.Stopping += () => throw new InvalidOperationException("bad handler");
                context.Loop.Stopping += () => reached = true;
                raise = context.Loop.RequestStop;
                break;
            case "resize":
                context.Rendering.SurfaceResized += (_, _) => throw new InvalidOperationException("bad handler");
                context.Rendering.SurfaceResized += (_, _) => reached = true;
                raise = () => context.Rendering.SetSurfaceSize(640, 480);
                break;
            default:
                context.Scenes.SceneLoaded += _ => throw new InvalidOperationException("bad handler");
                context.Scenes.SceneLoaded += _ => reached = true;
                raise = () => context.Scenes.LoadScene("next");
                break;
        }
        using var capture = EngineConsole.Capture();

        raise();

        Assert.True(reached);
        Assert.Contains(capture.OfKind(ConsoleEntryKind.Exception), e => e.Message.Contains("bad handler"));
    }

    /// <summary>
    /// A second thread polls the current context while hosts are created and disposed, and counts
    /// each time it sees one whose MainThread is still null. The gap, if there is one, would be
    /// very short, so 300 rounds give the watcher many chances to land in it.
    /// </summary>
    [Fact]
    public void Another_thread_never_sees_an_engine_before_its_main_thread_context_exists()
    {
        var halfMade = 0;
        var watching = true;
        var watcher = new Thread(() =>
        {
            while (Volatile.Read(ref watching))
                if (EngineContext.CurrentOrNull is { } seen && seen.MainThread is null)
                    Interlocked.Increment(ref halfMade);
        });
        watcher.Start();
        try
        {
            for (var i = 0; i < 300; i++)
                new HeadlessHost().Dispose();
        }
        finally
        {
            // Done in finally so that the watcher ends even if creating a host throws; a
            // foreground thread left looping would keep the process alive.
            Volatile.Write(ref watching, false);
            Assert.True(watcher.Join(TimeSpan.FromMinutes(1)), "the watcher did not stop");
        }

        Assert.Equal(0, halfMade);
    }

    [Fact]
    public void An_engine_that_fails_to_start_does_not_stay_current()
    {
        // The null character is not allowed in a path, which makes the constructor throw. The
        // caller then has no host to dispose, so the constructor itself has to clear the current
        // context.
        Assert.Throws<ArgumentException>(() => new HeadlessHost(new EngineSettings { ResourcesFolder = "bad\0folder" }));

        Assert.Null(EngineContext.CurrentOrNull);
        using var host = new HeadlessHost();
        Assert.Same(host.Context, EngineContext.Current);
    }
}
