namespace Novaro;

/// <summary>
/// The locked keys of one lock type: a key is locked exactly while it has an entry here. The entry's
/// waiter queue is made when the first waiter arrives, so an uncontended lock costs no queue entity.
/// </summary>
public sealed class AsyncLockQueueType : Entity
{
    public readonly Dictionary<long, AsyncLockQueue?> dic = [];

    /// <summary>Whether the key is locked; its waiter queue, or null while nobody has waited for it.</summary>
    public bool TryGetValue(long key, out AsyncLockQueue? queue) => dic.TryGetValue(key, out queue);

    /// <summary>Locks the key, with a waiter queue or none yet.</summary>
    public void Add(long key, AsyncLockQueue? queue) => dic.Add(key, queue);

    /// <summary>Locks the key when it is free (answers true); answers false, changing nothing, when it is locked already.</summary>
    public bool TryLock(long key)
    {
        System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(dic, key, out var locked);
        return !locked;
    }

    /// <summary>
    /// The hand-over's look at a key: answers its waiter queue when someone waits; otherwise frees the key (disposing an
    /// empty queue) and answers false, as it does for a key that is not locked.
    /// </summary>
    public bool TryGetWaiters(long key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AsyncLockQueue? queue)
    {
        // Taken out first, so a free key costs one lookup; a key with waiters goes straight back.
        if (!dic.Remove(key, out queue))
            return false;
        if (queue is { count: > 0 })
        {
            dic.Add(key, queue);
            return true;
        }
        queue?.Dispose();
        queue = null;
        return false;
    }

    /// <summary>The key's waiter queue, made (from the pool) on first need.</summary>
    public AsyncLockQueue Queue(long key, ref long id_generator)
    {
        ref var queue = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(dic, key);
        return queue ??= AddChildWithId<AsyncLockQueue>(++id_generator, true);
    }

    /// <summary>Disposes the key's queue, then drops the key: the key is free.</summary>
    public void Remove(long key)
    {
        if (dic.Remove(key, out var queue))
            queue?.Dispose();
    }
}
