namespace Novaro;

/// <summary>
/// A map of first-in first-out queues. Enqueueing under a new key makes its queue; dequeueing the last
/// item drops the key (a key whose queue was emptied from outside stays). Main thread only.
/// </summary>
public class DicQueue<T, K> : Dictionary<T, Queue<K>>
    where T : notnull
{
    public bool TryGetQueue(T key, out Queue<K> queue) => TryGetValue(key, out queue!);

    public void Enqueue(T key, K value)
    {
        if (!TryGetValue(key, out var queue))
        {
            queue = new Queue<K>();
            Add(key, queue);
        }
        queue.Enqueue(value);
    }

    /// <summary>Takes out key's oldest item; false, with K's default, when key is absent or its queue is empty.</summary>
    public bool Dequeue(T key, out K value)
    {
        value = default!;
        if (!TryGetValue(key, out var queue) || !queue.TryDequeue(out value!))
            return false;
        if (queue.Count == 0)
            Remove(key);
        return true;
    }
}
