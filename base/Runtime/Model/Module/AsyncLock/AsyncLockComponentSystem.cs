namespace Novaro;

/// <summary>The operations of <see cref="AsyncLockComponent"/>. Main thread only.</summary>
public static class AsyncLockComponentSystem
{
    /// <summary>
    /// Waits for the lock of (<paramref name="type"/>, <paramref name="key"/>). On a free key the lock is
    /// granted at once (the answer has already ended, level 1); otherwise the caller queues behind the
    /// earlier waiters of that key and is served at the service's update after the holder lets go.
    /// </summary>
    /// <param name="time">Time-out in ms, counted from the grant, after which the next waiter is served even
    /// if this holder has not let go; 0 or less for none.</param>
    /// <param name="cancellation">Ends a queued wait cancelled and takes the waiter out of the queue; a
    /// token cancelled before the call grants nothing.</param>
    /// <exception cref="ArgumentOutOfRangeException">The type is outside 0 to <see cref="AsyncLockComponent.TYPE_MAX"/> − 1.</exception>
    public static ValueTask<AsyncLock> Wait(this AsyncLockComponent self, int type, long key, CancellationToken cancellation = default, int time = 0)
    {
        var queueType = self.list[type];
        if (cancellation.IsCancellationRequested)
            return ValueTask.FromCanceled<AsyncLock>(cancellation);
        if (queueType.TryLock(key))
            return new ValueTask<AsyncLock>(self.CreateAsyncLock(type, key, time, 1));
        var tcs = new TaskCompletionSource<AsyncLock>();
        queueType.Queue(key, ref self.id_generator).Add(tcs, time, cancellation);
        return new ValueTask<AsyncLock>(tcs.Task);
    }

    /// <summary>Adds a lock child (from the pool) and, when <paramref name="time"/> &gt; 0, its time-out at frame time + time.</summary>
    public static AsyncLock CreateAsyncLock(this AsyncLockComponent self, int type, long key, int time, int level)
    {
        var asyncLock = self.AddChildWithId<AsyncLock>(++self.id_generator, true);
        asyncLock.lock_type = type;
        asyncLock.key = key;
        asyncLock.level = level;
        if (time > 0)
            self.AddTimer(TimeInfo.Instance.FrameTime + time, asyncLock);
        return asyncLock;
    }

    public static void AddTimer(this AsyncLockComponent self, long tillTime, AsyncLock asyncLock)
    {
        var timer = new AsyncLockTimer(asyncLock, asyncLock.InstanceId);
        if (self.timers.TryGetValue(tillTime, out var list))
            list.Add(timer);
        else
        {
            // A due time of its own, as most are (one a frame at most): its list is a spare one when there is one.
            list = self.spare_timer_lists.TryPop(out var spare) ? spare : [];
            list.Add(timer);
            self.timers.Add(tillTime, list);
        }
        if (tillTime < self.min_time)
            self.min_time = tillTime;
    }

    /// <summary>Queues a hand-over for the next update.</summary>
    public static void RunNextTask(this AsyncLockComponent self, int type, long key, int level) =>
        self.next_frame_run.Enqueue((type, key, level));

    /// <summary>The hand-over: serves the key's first waiter at <paramref name="level"/>, or frees the key when nobody waits.</summary>
    public static void Notify(this AsyncLockComponent self, int type, long key, int level)
    {
        var queueType = self.list[type];
        if (!queueType.TryGetWaiters(key, out var queue))
            return;
        var info = queue.Dequeue();
        var asyncLock = self.CreateAsyncLock(type, key, info.time, level);
        // A waiter is never cancelled while queued (cancellation takes it out first), so this always lands.
        info.tcs.SetResult(asyncLock);
    }

    /// <summary>Hands on every held lock whose time-out is due at the current frame time.</summary>
    internal static void CheckTimeout(this AsyncLockComponent self)
    {
        if (self.timers.Count == 0)
            return;
        var now = TimeInfo.Instance.FrameTime;
        if (now < self.min_time)
            return;
        foreach (var (tillTime, _) in self.timers)
        {
            if (tillTime > now)
            {
                self.min_time = tillTime;
                break;
            }
            self.time_out_ids.Enqueue(tillTime);
        }
        self.time_out_timers.Clear();
        while (self.time_out_ids.TryDequeue(out var tillTime))
        {
            if (!self.timers.TryGetValue(tillTime, out var list))
                continue;
            self.timers.Remove(tillTime);
            foreach (var timer in list)
                self.time_out_timers.Enqueue(timer);
            list.Clear();
            if (self.spare_timer_lists.Count < AsyncLockComponent.SpareTimerListCap)
                self.spare_timer_lists.Push(list);
        }
        while (self.time_out_timers.TryDequeue(out var timer))
        {
            var asyncLock = timer.async_lock;
            if (timer.instance_id != asyncLock.InstanceId)
                continue;
            self.RunNextTask(asyncLock.lock_type, asyncLock.key, asyncLock.level + 1);
            asyncLock.lock_type = AsyncLockComponent.TYPE_MAX;
        }
    }
}
