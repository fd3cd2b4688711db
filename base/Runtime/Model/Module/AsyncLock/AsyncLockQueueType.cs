namespace Novaro;

/// <summary>The locked keys of one lock type: a key is locked exactly while it has a queue here.</summary>
public sealed class AsyncLockQueueType : Entity
{
    public readonly Dictionary<long, AsyncLockQueue> dic = [];

    public bool TryGetValue(long key, out AsyncLockQueue queue) => dic.TryGetValue(key, out queue!);

    public void Add(long key, AsyncLockQueue queue) => dic.Add(key, queue);

    /// <summary>Disposes the key's queue, then drops the key: the key is free.</summary>
    public void Remove(long key)
    {
        if (dic.Remove(key, out var queue))
            queue.Dispose();
    }
}
