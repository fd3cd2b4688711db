namespace Novaro;

public sealed class AsyncLockComponentAwakeSystem : AwakeSystem<AsyncLockComponent, int>
{
    protected override void Awake(AsyncLockComponent self, int max)
    {
        AsyncLockComponent.Instance = self;
        AsyncLockComponent.TYPE_MAX = max;
        self.list = new List<AsyncLockQueueType>(max);
        for (var i = 0; i < max; i++)
            self.list.Add(self.AddChildWithId<AsyncLockQueueType>(++self.id_generator));
    }
}

/// <summary>Each frame: the time-out check, then every pending hand-over, including those queued meanwhile.</summary>
public sealed class AsyncLockComponentUpdateSystem : UpdateSystem<AsyncLockComponent>
{
    protected override void Update(AsyncLockComponent self)
    {
        self.CheckTimeout();
        while (self.next_frame_run.TryDequeue(out var next))
            self.Notify(next.type, next.key, next.level);
    }
}

/// <summary>
/// Runs after the children (queue tables, queues with their waiters, and held locks) have been disposed;
/// empties what is left.
/// </summary>
public sealed class AsyncLockComponentDestroySystem : DestroySystem<AsyncLockComponent>
{
    protected override void Destroy(AsyncLockComponent self)
    {
        self.list.Clear();
        self.next_frame_run.Clear();
        self.timers.Clear();
        self.spare_timer_lists.Clear();
        self.time_out_ids.Clear();
        self.time_out_timers.Clear();
        self.id_generator = 0;
        self.min_time = 0;
    }
}

/// <summary>Sets a lock made with its three awake arguments; the service itself fills the fields directly, which skips the argument dispatch.</summary>
public sealed class AsyncLockAwakeSystem : AwakeSystem<AsyncLock, int, long, int>
{
    protected override void Awake(AsyncLock self, int type, long key, int level)
    {
        self.lock_type = type;
        self.key = key;
        self.level = level;
    }
}

/// <summary>Releasing a lock: queues the hand-over, or, when the time-out has handed it on already, logs that.</summary>
public sealed class AsyncLockDestroySystem : DestroySystem<AsyncLock>
{
    protected override void Destroy(AsyncLock self)
    {
        if (self.lock_type == AsyncLockComponent.TYPE_MAX)
        {
            Log.Error($"async lock timed out before it was released: {self.lock_type} {self.key} {self.level}");
        }
        else if ((self.Parent as AsyncLockComponent ?? AsyncLockComponent.Instance) is { } service)
        {
            service.RunNextTask(self.lock_type, self.key, self.level + 1);
        }
        self.lock_type = AsyncLock.TYPE_NONE;
        self.key = 0;
        self.level = 0;
    }
}

public sealed class AsyncLockQueueAwakeSystem : AwakeSystem<AsyncLockQueue>
{
    protected override void Awake(AsyncLockQueue self) => self.CancelAll();
}

/// <summary>Waiters still queued when their key's queue goes (the service is being destroyed) end cancelled.</summary>
public sealed class AsyncLockQueueDestroySystem : DestroySystem<AsyncLockQueue>
{
    protected override void Destroy(AsyncLockQueue self) => self.CancelAll();
}
