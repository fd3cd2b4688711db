/*
 * Checks the awaitable frame waits and task combinators: where and when they resume, how they
 * cancel and how they fail. Creating the host puts its main-thread context in place, so an await
 * in a test comes back through the frame loop, and time passes only when the host is stepped.
 * ResumeAfter records stage, frame and thread in the continuation itself, since by the time a test
 * reads the finished task the loop may have moved on. Assertions placed before a Step show what
 * must not have happened yet, or what must happen without a frame.
 */
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;
using Novaro.Engine.Tasks;

namespace Novaro.Engine.Tests.Tasks;

public sealed class FrameTasksTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private FrameLoop Loop => _host.Context.Loop;

    public void Dispose() => _host.Dispose();

    /// <summary>Awaits <paramref name="wait"/> and records where the continuation ran.</summary>
    private async Task<Resumed> ResumeAfter(Func<Task> wait)
    {
        // The delegate runs synchronously inside the call to ResumeAfter, so the wait has started
        // by the time the caller gets the task.
        await wait();
        return new Resumed(Loop.CurrentStage, Loop.Clock.FrameCount, Environment.CurrentManagedThreadId);
    }

    /// <summary>
    /// Stage can be null because the loop's current stage is nullable.
    /// </summary>
    private sealed record Resumed(FrameStage? Stage, long Frame, int Thread);

    [Theory]
    [InlineData(FrameStage.Initialization)]
    [InlineData(FrameStage.EarlyUpdate)]
    [InlineData(FrameStage.FixedUpdate)]
    [InlineData(FrameStage.PreUpdate)]
    [InlineData(FrameStage.Update)]
    [InlineData(FrameStage.LateUpdate)]
    [InlineData(FrameStage.PostLateUpdate)]
    [InlineData(FrameStage.EndOfFrame)]
    public async Task Yield_to_a_stage_resumes_on_the_main_thread_in_that_stage(FrameStage stage)
    {
        var t = ResumeAfter(() => FrameTasks.YieldTo(stage));
        Assert.False(t.IsCompleted);

        await _host.RunUntil(() => t.IsCompleted, maxFrames: 3); // a 1/60 s frame has no fixed step until the second
        var resumed = await t;
        Assert.Equal(stage, resumed.Stage);
        Assert.Equal(_host.Context.MainThreadId, resumed.Thread);
    }

    [Fact]
    public void Waits_started_inside_a_stage_resume_at_its_next_run_and_frame_waits_at_update()
    {
        var seen = new List<string>();
        Task? yieldAgain = null, nextFrame = null, threeFrames = null, endOfFrame = null;
        Loop.AddStep(FrameStage.Update, "start", () =>
        {
            // The step runs every frame, but the waits must be started only once, in frame 1.
            if (Loop.Clock.FrameCount != 1)
                return;
            yieldAgain = Record("yield", () => FrameTasks.YieldTo(FrameStage.Update));
            nextFrame = Record("next", () => FrameTasks.NextFrame());
            threeFrames = Record("three", () => FrameTasks.Frames(3));
            endOfFrame = Record("end", () => FrameTasks.EndOfFrame());
        });

        _host.Step(4);

        Assert.All(new[] { yieldAgain, nextFrame, threeFrames, endOfFrame }, t => Assert.True(t!.IsCompletedSuccessfully));
        // All four start in Update of frame 1. EndOfFrame is still ahead in that frame, so it ends
        // at 1. Update is already running, so a yield to it waits for frame 2, as does NextFrame.
        // Frames(3) ends at 1 + 3 = 4, which is why four steps are needed.
        Assert.Equal(["end@1:EndOfFrame", "yield@2:Update", "next@2:Update", "three@4:Update"], seen);

        async Task Record(string name, Func<Task> wait)
        {
            await wait();
            seen.Add($"{name}@{Loop.Clock.FrameCount}:{Loop.CurrentStage}");
        }
    }

    [Fact]
    public async Task Work_completed_on_another_thread_resumes_at_the_next_drain_on_the_main_thread()
    {
        var source = new TaskCompletionSource();
        var t = ResumeAfter(() => source.Task);
        var worker = new Thread(() => source.SetResult());
        worker.Start();
        // After the join the worker has completed the source, so the continuation must already be
        // queued. It may not have run, since only a drain on the main thread can do that.
        worker.Join();

        Assert.False(t.IsCompleted);
        Assert.Equal(1, _host.Context.MainThread.Pending);
        _host.Step();
        var resumed = await t;
        Assert.Equal(FrameStage.Update, resumed.Stage);
        Assert.Equal(_host.Context.MainThreadId, resumed.Thread);
    }

    /// <summary>
    /// A frame lasts 1/60 s, about 16.7 ms, so 100 ms takes 6 frames. At scale 2 the scaled clock
    /// covers 33.3 ms a frame and needs 3, and at scale 0 it stands still, so null means the delay
    /// never ends. The other two clocks ignore the scale and stay at 6.
    /// </summary>
    [Theory]
    [InlineData(DelayClock.Scaled, 1.0, 6)]
    [InlineData(DelayClock.Scaled, 2.0, 3)]
    [InlineData(DelayClock.Scaled, 0.0, null)]
    [InlineData(DelayClock.Unscaled, 0.0, 6)]
    [InlineData(DelayClock.Unscaled, 2.0, 6)]
    [InlineData(DelayClock.Realtime, 0.0, 6)]
    [InlineData(DelayClock.Realtime, 2.0, 6)]
    public async Task Delays_run_on_their_frame_clock(DelayClock clock, double timeScale, int? expectedFrame)
    {
        _host.Context.Settings.HeadlessStepSeconds = 1.0 / 60.0;
        Loop.Clock.TimeScale = timeScale;
        var t = ResumeAfter(() => FrameTasks.Delay(100, clock));

        _host.Step(60); // one second of frames

        if (expectedFrame is null)
        {
            Assert.False(t.IsCompleted);
            return;
        }
        var resumed = await t;
        Assert.Equal(expectedFrame.Value, resumed.Frame);
        Assert.Equal(FrameStage.Update, resumed.Stage);
    }

    [Fact]
    public void A_zero_delay_or_zero_frames_is_already_complete_and_negative_values_are_refused()
    {
        Assert.True(FrameTasks.Delay(0).IsCompletedSuccessfully);
        Assert.True(FrameTasks.Frames(0).IsCompletedSuccessfully);
        // The exception comes from the call itself and not through the returned task, so the task
        // can be discarded.
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = FrameTasks.Delay(-1); });
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = FrameTasks.Frames(-1); });
    }

    public static TheoryData<string> WaitKinds => ["yield", "next", "frames", "delay", "until"];

    /// <summary>
    /// A kind that is not listed falls through to WaitUntil, so a new entry in WaitKinds needs its
    /// own arm here. None of these waits can end before the test cancels, because no frame is
    /// stepped until then.
    /// </summary>
    private static Task StartWait(string kind, CancellationToken token) => kind switch
    {
        "yield" => FrameTasks.YieldTo(FrameStage.LateUpdate, token),
        "next" => FrameTasks.NextFrame(token),
        "frames" => FrameTasks.Frames(5, token),
        "delay" => FrameTasks.Delay(1000, DelayClock.Unscaled, token),
        _ => FrameTasks.WaitUntil(() => false, token),
    };

    [Theory]
    [MemberData(nameof(WaitKinds))]
    public async Task Cancelling_a_wait_cancels_the_awaiting_task(string kind)
    {
        using var cts = new CancellationTokenSource();
        var wait = StartWait(kind, cts.Token);
        var awaiting = ResumeAfter(() => wait);

        cts.Cancel();

        // No step lies between the cancel and these checks: both the wait and the task awaiting it
        // must end inside Cancel.
        Assert.True(wait.IsCanceled);
        Assert.True(awaiting.IsCanceled);
        var ex = await Assert.ThrowsAnyAsync<OperationCanceledException>(() => awaiting);
        // The exception has to carry the caller's own token, so that a catch can tell which source
        // cancelled.
        Assert.Equal(cts.Token, ex.CancellationToken);
        _host.Step(2);
        Assert.True(StartWait(kind, cts.Token).IsCanceled); // an already cancelled token cancels at once
    }

    [Fact]
    public void Wait_until_tests_the_condition_each_frame_and_fails_with_the_conditions_exception()
    {
        var ready = false;
        var t = FrameTasks.WaitUntil(() => ready);
        // The condition answers false when first tested and in frame 1, then throws in frame 2,
        // which the two steps below reach.
        var broken = FrameTasks.WaitUntil(() => Loop.Clock.FrameCount >= 2 ? throw new InvalidOperationException("broken") : false);
        _host.Step(2);
        Assert.False(t.IsCompleted);
        // Task.Exception wraps failures in an AggregateException, so the condition's own exception
        // is the inner one.
        Assert.Equal("broken", Assert.IsType<InvalidOperationException>(broken.Exception!.InnerException).Message);

        ready = true;
        Assert.True(FrameTasks.WaitUntil(() => ready).IsCompletedSuccessfully); // tested at once on the main thread
        // The earlier wait is tested again only when a frame runs, so unlike the fresh wait above
        // it needs this step.
        _host.Step();
        Assert.True(t.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task When_all_fails_at_the_first_failure_without_waiting_for_the_rest()
    {
        var a = new TaskCompletionSource<int>();
        var b = new TaskCompletionSource<int>();
        var c = new TaskCompletionSource<int>();
        var all = FrameTasks.WhenAll(a.Task, b.Task, c.Task);

        a.SetResult(1);
        b.SetException(new InvalidOperationException("b failed"));

        // The third source is never completed, so a version that waited for all arguments would
        // still be pending here.
        Assert.True(all.IsFaulted);
        Assert.False(c.Task.IsCompleted);
        Assert.Equal("b failed", (await Assert.ThrowsAsync<InvalidOperationException>(() => all)).Message);
    }

    [Fact]
    public async Task When_all_answers_results_in_order_and_fails_with_the_first_failed_argument()
    {
        var a = new TaskCompletionSource<string>();
        var b = new TaskCompletionSource<string>();
        var all = FrameTasks.WhenAll(a.Task, b.Task);
        // Completed in reverse, to show that the results follow the argument order and not the
        // order of completion.
        b.SetResult("b");
        Assert.False(all.IsCompleted);
        a.SetResult("a");
        Assert.Equal(["a", "b"], await all);

        var first = Task.FromException(new InvalidOperationException("first"));
        var second = Task.FromException(new InvalidOperationException("second"));
        // Both failures exist before the call, so the argument order decides and the one at index
        // 1 wins.
        var failed = FrameTasks.WhenAll(Task.CompletedTask, first, second);
        Assert.Equal("first", (await Assert.ThrowsAsync<InvalidOperationException>(() => failed)).Message);
        Assert.NotNull(second.Exception); // fail-fast leaves it unobserved; observe it here

        using var cts = new CancellationTokenSource();
        // The first argument never ends, so the combined task can only be cancelled early, through
        // the second one.
        var cancelled = FrameTasks.WhenAll(new TaskCompletionSource().Task, FrameTasks.NextFrame(cts.Token));
        cts.Cancel();
        Assert.True(cancelled.IsCanceled);
        Assert.True(FrameTasks.WhenAll().IsCompletedSuccessfully);
    }

    [Fact]
    public async Task When_any_answers_the_index_of_the_first_to_end_whatever_its_outcome()
    {
        var a = new TaskCompletionSource();
        var b = new TaskCompletionSource();
        var c = new TaskCompletionSource();
        var any = FrameTasks.WhenAny(a.Task, b.Task, c.Task);
        Assert.False(any.IsCompleted);

        c.SetException(new InvalidOperationException("c"));
        b.SetResult();
        // The third task ended first, by failing. The answer is its index, 2, and awaiting it does
        // not throw the failure. The later success of the second task changes nothing.
        Assert.Equal(2, await any);

        Assert.Equal(1, await FrameTasks.WhenAny(a.Task, b.Task, c.Task)); // already complete: lowest index
        Assert.NotNull(c.Task.Exception); // observed, so it does not reach the unobserved hook later
        Assert.Throws<ArgumentException>(() => { _ = FrameTasks.WhenAny(); });
    }

    [Fact]
    public void Completion_sources_from_the_helper_resume_awaiters_at_the_next_drain_not_inside_set_result()
    {
        var source = FrameTasks.CompletionSource<int>();
        var resumed = false;
        async Task Await()
        {
            await source.Task;
            resumed = true;
        }
        var t = Await();

        source.SetResult(7);
        // The source is completed on the main thread, where the awaiter of a plain
        // TaskCompletionSource could run inside SetResult. Here it has to be queued until the step
        // drains it.
        Assert.False(resumed);
        _host.Step();
        Assert.True(resumed);
        Assert.True(t.IsCompletedSuccessfully);
    }
}
