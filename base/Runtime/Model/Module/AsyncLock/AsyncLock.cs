namespace Novaro;

/// <summary>
/// The handle of a granted lock. Its holder disposes it exactly once when the guarded work is done; the
/// next waiter of (<see cref="lock_type"/>, <see cref="key"/>) is then served at the service's next update.
/// </summary>
public sealed class AsyncLock : Entity
{
    public const int TYPE_NONE = 0;

    /// <summary>The lock type; <see cref="AsyncLockComponent.TYPE_MAX"/> once the lock has timed out and been handed on.</summary>
    public int lock_type;

    public long key;

    /// <summary>1 for the first holder of a run, one more for each hand-over.</summary>
    public int level;
}

/// <summary>A pending time-out: the lock and its <see cref="Entity.InstanceId"/> when the timer was made.</summary>
public readonly record struct AsyncLockTimer(AsyncLock async_lock, long instance_id);
