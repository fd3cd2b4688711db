namespace Novaro;

/// <summary>
/// The keyed asynchronous lock service: mutual exclusion between asynchronous flows of the main thread,
/// per (lock type, 64-bit key). A flow awaits <see cref="AsyncLockComponentSystem.Wait"/>, receives an
/// <see cref="AsyncLock"/> once nobody else holds its (type, key), and disposes the handle when done.
/// </summary>
/// <remarks>
/// <para>Waiters of one key are served first in, first out. A hand-over is never immediate: disposing a
/// lock (or its time-out) queues it, and the component's next update serves the next waiter, so a
/// waiter never resumes inside the disposing call. A key stays locked from its first grant until a
/// hand-over finds nobody waiting.</para>
/// <para>A waiter whose cancellation token fires leaves the queue at once and its wait ends cancelled;
/// waiters still queued when the component is destroyed end cancelled too. Main thread only.</para>
/// </remarks>
public sealed class AsyncLockComponent : Entity
{
    /// <summary>The lock type the UI framework locks its containers with.</summary>
    public const int UI = 0;

    /// <summary>The component, set by its awake.</summary>
    public static AsyncLockComponent? Instance { get; internal set; }

    /// <summary>Number of lock types (valid types are 0 to TYPE_MAX − 1); also the mark of a timed-out lock.</summary>
    public static int TYPE_MAX { get; internal set; }

    /// <summary>One queue table per lock type, indexed by type.</summary>
    public List<AsyncLockQueueType> list = [];

    /// <summary>Pending hand-overs (type, key, level), served by the next update.</summary>
    public readonly Queue<(int type, long key, int level)> next_frame_run = new();

    /// <summary>Pending time-outs by due frame time (ms), ascending.</summary>
    public readonly SortedDicList<long, AsyncLockTimer> timers = new();

    /// <summary>Scratch of the time-out check.</summary>
    public readonly Queue<long> time_out_ids = new();

    /// <summary>Scratch of the time-out check.</summary>
    public readonly Queue<AsyncLockTimer> time_out_timers = new();

    /// <summary>Emptied due-time lists of <see cref="timers"/>, filled again by later time-outs, so that filing a
    /// time-out under a new due time makes no list; at most <see cref="SpareTimerListCap"/> are kept.</summary>
    internal readonly Stack<List<AsyncLockTimer>> spare_timer_lists = new();

    internal const int SpareTimerListCap = 64;

    /// <summary>The last child id handed out; each new child takes the next value.</summary>
    public long id_generator;

    /// <summary>Earliest due time still in the future at the last check (ms); 0 at start.</summary>
    public long min_time;
}
