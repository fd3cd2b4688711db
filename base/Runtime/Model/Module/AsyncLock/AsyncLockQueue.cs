using Novaro.Engine.Hosting;
using Novaro.Engine.Tasks;

namespace Novaro;

/// <summary>The waiters of one locked key, first in, first out.</summary>
/// <remarks>A linked list rather than a queue, so that a cancelled waiter leaves from wherever it stands.</remarks>
public sealed class AsyncLockQueue : Entity
{
    internal readonly LinkedList<AsyncLockInfo> queue = new();

    public int count => queue.Count;

    /// <summary>
    /// Queues a waiter. When <paramref name="cancellation"/> fires before the waiter is served, the waiter
    /// leaves the queue and its source ends cancelled; it is never handed a lock.
    /// </summary>
    public void Add(TaskCompletionSource<AsyncLock> tcs, int time, CancellationToken cancellation = default)
    {
        var node = queue.AddLast(new AsyncLockInfo(tcs, time));
        if (cancellation.CanBeCanceled)
        {
            // The callback never waits for the main thread: a cancel from another thread (a timer's
            // CancelAfter, say) posts the removal and returns, so the main thread can always drop the
            // registration without waiting for a callback that is itself waiting for the main thread.
            var waiter = new CancelledWaiter(this, node, cancellation, (SynchronizationContext?)EngineContext.CurrentOrNull?.MainThread ?? SynchronizationContext.Current);
            node.ValueRef.registration = cancellation.Register(static state => ((CancelledWaiter)state!).OnCancel(), waiter);
        }
    }

    /// <summary>Takes the first waiter; its cancellation no longer reaches it. Never blocks: a cancel running on
    /// another thread meanwhile finds the waiter gone and leaves the grant standing.</summary>
    public AsyncLockInfo Dequeue()
    {
        var node = queue.First ?? throw new InvalidOperationException("the lock queue is empty");
        queue.RemoveFirst();
        var info = node.Value;
        info.registration.Unregister();
        return info;
    }

    /// <summary>Ends every waiter still queued as cancelled and empties the queue.</summary>
    internal void CancelAll()
    {
        while (queue.First is { } node)
        {
            queue.RemoveFirst();
            node.Value.registration.Unregister();
            node.Value.tcs.TrySetCanceled();
        }
    }

    private sealed class CancelledWaiter(AsyncLockQueue owner, LinkedListNode<AsyncLockInfo> node, CancellationToken token, SynchronizationContext? mainThread)
    {
        /// <summary>Any thread. On the main thread (or with no context to reach it) the waiter leaves at once;
        /// from elsewhere the removal is posted to the main thread and this returns without waiting.</summary>
        public void OnCancel()
        {
            if (mainThread is null || IsMainThread(mainThread))
                Run();
            else
                mainThread.Post(static state => ((CancelledWaiter)state!).Run(), this);
        }

        private static bool IsMainThread(SynchronizationContext context) =>
            context is MainThreadContext engine ? engine.IsMainThread : ReferenceEquals(SynchronizationContext.Current, context);

        private void Run()
        {
            // Served (or dropped) meanwhile: the node has left the list and the grant stands.
            if (!ReferenceEquals(node.List, owner.queue))
                return;
            owner.queue.Remove(node);
            node.Value.tcs.TrySetCanceled(token);
        }
    }
}

/// <summary>One waiter: the source through which it receives its lock, and the time-out it asked for (ms).</summary>
public struct AsyncLockInfo(TaskCompletionSource<AsyncLock> tcs, int time)
{
    public readonly TaskCompletionSource<AsyncLock> tcs = tcs;
    public readonly int time = time;
    internal CancellationTokenRegistration registration;
}
