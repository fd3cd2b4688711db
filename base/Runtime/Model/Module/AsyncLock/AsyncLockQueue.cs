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
            // With the main thread's context captured, a cancel from another thread is carried over to
            // the main thread before the queue is touched.
            var registration = cancellation.Register(static state => ((CancelledWaiter)state!).Run(), new CancelledWaiter(this, node, cancellation), useSynchronizationContext: true);
            node.ValueRef.registration = registration;
        }
    }

    /// <summary>Takes the first waiter; its cancellation no longer reaches it.</summary>
    public AsyncLockInfo Dequeue()
    {
        var node = queue.First ?? throw new InvalidOperationException("the lock queue is empty");
        queue.RemoveFirst();
        var info = node.Value;
        info.registration.Dispose();
        return info;
    }

    /// <summary>Ends every waiter still queued as cancelled and empties the queue.</summary>
    internal void CancelAll()
    {
        while (queue.First is { } node)
        {
            queue.RemoveFirst();
            node.Value.registration.Dispose();
            node.Value.tcs.TrySetCanceled();
        }
    }

    private sealed class CancelledWaiter(AsyncLockQueue owner, LinkedListNode<AsyncLockInfo> node, CancellationToken token)
    {
        public void Run()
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
