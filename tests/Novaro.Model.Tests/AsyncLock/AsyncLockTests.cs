/*
 * Pins the queueing, time-out and cancellation rules of AsyncLockComponent, which grants locks by
 * a pair of type and key. A test takes a lock with Wait, releases it with Dispose and moves time
 * on with Host.Step, because a release or time-out serves the next waiter only during an update.
 * The level of a granted lock counts the grants since the key was last free, so tests use it to
 * see who was served and whether the key was freed in between.
 */
using Novaro.Tests;

namespace Novaro.Model.Tests.AsyncLockService;

public sealed class AsyncLockTests : FramedTest
{
    private readonly AsyncLockComponent _locks;

    /// <summary>
    /// The argument 2 sets the number of lock types, so only types 0 and 1 are valid in these
    /// tests.
    /// </summary>
    public AsyncLockTests() => _locks = Game.Scene.AddComponent<AsyncLockComponent, int>(2);

    /// <summary>
    /// Checks completion before reading Result, so a lock that was not granted fails the test
    /// instead of blocking the thread that should run the frames.
    /// </summary>
    private static AsyncLock Granted(ValueTask<AsyncLock> wait)
    {
        Assert.True(wait.IsCompletedSuccessfully, "the lock should have been granted at once");
        return wait.Result;
    }

    /// <summary>
    /// Serves waits turned into tasks with AsTask, which may be inspected repeatedly while frames
    /// go by.
    /// </summary>
    private static AsyncLock Granted(Task<AsyncLock> wait)
    {
        Assert.True(wait.IsCompletedSuccessfully, "the lock should have been granted by now");
        return wait.Result;
    }

    [Fact]
    public void A_free_key_is_granted_at_once_and_a_second_wait_queues()
    {
        var first = Granted(_locks.Wait(AsyncLockComponent.UI, 7));
        Assert.Equal((0, 7L, 1), (first.lock_type, first.key, first.level));

        var second = _locks.Wait(AsyncLockComponent.UI, 7);
        // Steps alone do not serve the second wait, since the first lock is still held.
        Host.Step(3);
        Assert.False(second.IsCompleted);
    }

    [Fact]
    public void Waiters_are_served_in_arrival_order_one_update_after_each_release()
    {
        var holder = Granted(_locks.Wait(0, 1));
        var waits = Enumerable.Range(0, 3).Select(_ => _locks.Wait(0, 1).AsTask()).ToArray();

        holder.Dispose();
        // Dispose only queues the hand-over; no waiter completes until the next step.
        Assert.All(waits, w => Assert.False(w.IsCompleted));
        var levels = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            Host.Step();
            var served = waits.Where(w => w.IsCompleted).ToArray();
            Assert.Equal(i + 1, served.Length);
            Assert.Same(waits[i], served[^1]);
            levels.Add(Granted(waits[i]).level);
            // Releasing here lets the next pass serve the next waiter. The levels run 2, 3, 4
            // because the first holder had level 1 and the key was never free in between.
            Granted(waits[i]).Dispose();
        }
        Assert.Equal([2, 3, 4], levels);
    }

    [Fact]
    public void The_last_release_frees_the_key_only_at_the_next_update()
    {
        Granted(_locks.Wait(0, 5)).Dispose();
        // The key still counts as held in the frame of the release, so this wait queues and gets
        // level 2. Once an update finds nobody waiting, the key is freed and the count starts
        // again at 1.
        var before = _locks.Wait(0, 5);
        Assert.False(before.IsCompleted);
        Host.Step();
        Assert.Equal(2, Granted(before).level);
        Granted(before).Dispose();
        Host.Step();
        Assert.Equal(1, Granted(_locks.Wait(0, 5)).level);
    }

    [Theory]
    [InlineData(0, 1, 1, 1)]
    [InlineData(0, 1, 0, 2)]
    [InlineData(1, 9, 0, 9)]
    public void Different_types_or_keys_never_block_each_other(int typeA, long keyA, int typeB, long keyB)
    {
        Granted(_locks.Wait(typeA, keyA));
        Granted(_locks.Wait(typeB, keyB));
    }

    [Fact]
    public void A_type_outside_the_range_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _locks.Wait(2, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => _locks.Wait(-1, 1));
    }

    /// <summary>
    /// The time-out takes the lock from its holder and serves the next waiter. The old holder's
    /// Dispose must then not release the key a second time, or the third waiter would share it with
    /// the second.
    /// </summary>
    [Fact]
    public void A_held_lock_times_out_and_its_late_release_logs_and_serves_nobody()
    {
        var holder = Granted(_locks.Wait(0, 3, time: 3000));
        var next = _locks.Wait(0, 3).AsTask();
        var third = _locks.Wait(0, 3).AsTask();
        // No step lies between the grant and this reading, so it is the frame time of the grant.
        var grantedAt = TimeInfo.Instance.FrameTime;

        var frames = 0;
        while (!next.IsCompleted && frames++ < 100)
            Host.Step();
        Assert.True(next.IsCompleted);
        // Served by the first update whose frame time is at least 3000 ms after the grant.
        Assert.InRange(TimeInfo.Instance.FrameTime - grantedAt, 3000, 3099);
        // A timed-out lock is marked by setting its type to TYPE_MAX.
        Assert.Equal(AsyncLockComponent.TYPE_MAX, holder.lock_type);

        holder.Dispose();
        Host.Step(2);
        Assert.Contains(Errors, e => e.Contains("async lock timed out", StringComparison.Ordinal));
        Assert.False(third.IsCompleted);

        Granted(next).Dispose();
        Host.Step();
        // Level 3 shows that the third waiter was served by the second holder's release and not by
        // the late one.
        Assert.Equal(3, Granted(third).level);
    }

    [Fact]
    public void A_timer_of_a_lock_released_in_time_is_dropped_and_serves_nobody()
    {
        var holder = Granted(_locks.Wait(0, 4, time: 200));
        holder.Dispose();
        Host.Step();
        // Takes the same key again after it was freed, hence level 1. If the first lock's timer
        // still acted on the key, it would release this lock and serve the waiter below.
        var second = Granted(_locks.Wait(0, 4, time: 0));
        var waiting = _locks.Wait(0, 4).AsTask();
        Host.Step(10);
        Assert.False(waiting.IsCompleted);
        Assert.Empty(_locks.timers);
        Assert.Equal(1, second.level);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_lock_still_held_after_its_time_out_is_not_handed_on_again_by_later_time_outs()
    {
        // Due lists are reused once emptied: a list filed again must carry only its new time-out.
        var late = Granted(_locks.Wait(0, 30, time: 100));
        var afterLate = _locks.Wait(0, 30).AsTask();
        var third = _locks.Wait(0, 30).AsTask();
        // After this the late lock has timed out and afterLate holds the key without releasing it,
        // so the third waiter must stay queued to the end.
        StepUntil(afterLate);
        for (var round = 0; round < 3; round++)
        {
            // Each round files a new time-out for another type and key. A leftover entry for key
            // 30 would fire along with it and wrongly serve the third waiter.
            var other = Granted(_locks.Wait(1, round, time: 100));
            var afterOther = _locks.Wait(1, round).AsTask();
            StepUntil(afterOther);
            Assert.Equal(2, Granted(afterOther).level);
            Assert.Equal(AsyncLockComponent.TYPE_MAX, other.lock_type);
        }
        Host.Step(3);
        Assert.False(third.IsCompleted);
        Assert.Equal(AsyncLockComponent.TYPE_MAX, late.lock_type);
        Assert.Empty(_locks.timers);
        Assert.Empty(Errors);
    }

    private void StepUntil(Task task)
    {
        // The frame limit turns a missing hand-over into a failed assertion instead of an endless
        // loop.
        for (var frames = 0; !task.IsCompleted && frames < 100; frames++)
            Host.Step();
        Assert.True(task.IsCompleted, "not served within 100 frames");
    }

    [Fact]
    public void A_cancelled_waiter_leaves_the_queue_and_never_holds_the_key()
    {
        var holder = Granted(_locks.Wait(0, 8));
        using var cancel = new CancellationTokenSource();
        var cancelled = _locks.Wait(0, 8, cancel.Token).AsTask();
        var after = _locks.Wait(0, 8).AsTask();

        cancel.Cancel();
        Assert.True(cancelled.IsCanceled);

        holder.Dispose();
        Host.Step();
        // Level 2, not 3: the cancelled waiter used up no grant.
        Assert.Equal(2, Granted(after).level);
        Granted(after).Dispose();
        Host.Step();
        // Nobody is left holding the key: a new wait is granted at once.
        Granted(_locks.Wait(0, 8)).Dispose();
    }

    [Fact]
    public void The_only_waiter_cancelled_leaves_the_key_free_after_the_release()
    {
        var holder = Granted(_locks.Wait(0, 2));
        using var cancel = new CancellationTokenSource();
        var cancelled = _locks.Wait(0, 2, cancel.Token).AsTask();
        cancel.Cancel();
        holder.Dispose();
        Host.Step();
        Assert.True(cancelled.IsCanceled);
        Granted(_locks.Wait(0, 2));
    }

    [Fact]
    public async Task A_cancel_from_another_thread_reaches_the_queue_on_the_main_thread()
    {
        var holder = Granted(_locks.Wait(0, 12));
        using var cancel = new CancellationTokenSource();
        var mainThread = Environment.CurrentManagedThreadId;
        var cancelled = _locks.Wait(0, 12, cancel.Token).AsTask();
        var after = _locks.Wait(0, 12).AsTask();
        var threadOfContinuation = 0;
        // ExecuteSynchronously runs the continuation on the thread that completes the task, so the
        // recorded id tells which thread carried out the cancellation.
        _ = cancelled.ContinueWith(_ => threadOfContinuation = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);

        // The cancelling thread only posts the removal; a drain after it carries it out.
        var canceller = Task.Run(cancel.Cancel);
        await Run(canceller);
        Host.Step();
        Assert.True(cancelled.IsCanceled);
        Assert.Equal(mainThread, threadOfContinuation);

        holder.Dispose();
        Host.Step();
        Assert.Equal(2, Granted(after).level);
    }

    [Fact]
    public void A_token_cancelled_before_the_call_grants_nothing()
    {
        var wait = _locks.Wait(0, 6, new CancellationToken(true));
        Assert.True(wait.IsCanceled);
        // The key is granted at once, so the refused call neither took it nor queued for it.
        Granted(_locks.Wait(0, 6));
    }

    [Fact]
    public async Task Waiters_still_queued_when_the_service_is_destroyed_end_cancelled()
    {
        Granted(_locks.Wait(0, 1));
        var waiting = _locks.Wait(0, 1).AsTask();
        _locks.Dispose();
        // ThrowsAnyAsync also accepts derived types such as TaskCanceledException, which a
        // cancelled task raises when awaited.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => waiting);
        Assert.Empty(_locks.list);
    }

    [Fact]
    public async Task An_awaiting_flow_resumes_inside_the_update_with_its_lock()
    {
        var holder = Granted(_locks.Wait(0, 11));
        var order = new List<string>();
        async Task Flow()
        {
            using var l = await _locks.Wait(0, 11);
            order.Add("got " + l.level);
        }
        // Flow runs synchronously up to its await and is queued by the time the call returns, so
        // the release below has a waiter to serve.
        var flow = Flow();
        holder.Dispose();
        order.Add("released");
        Host.Step();
        await flow;
        Assert.Equal(["released", "got 2"], order);
        // The flow released its lock when it ended, and this further update frees the key.
        Host.Step();
        Granted(_locks.Wait(0, 11));
    }
}
