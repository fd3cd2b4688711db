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
