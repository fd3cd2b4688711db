namespace Novaro;

/// <summary>
/// A map of hash sets that reuses the sets of keys that come and go: a set emptied through
/// <see cref="Remove(T, K)"/> or dropped by <see cref="Remove(T)"/> is kept, emptied, among at most 101
/// spare sets of this collection, and <see cref="Add"/> under a new key takes the oldest spare. The
/// indexer and <see cref="Clear"/> bypass the spares. Lookups hand out the live set. Main thread only.
/// </summary>
public class DicSet<T, K>
    where T : notnull
{
    private const int MaxSpares = 101;

    private readonly Dictionary<T, HashSet<K>> dictionary = [];
    private readonly Queue<HashSet<K>> queue = new();

    /// <summary>t's live set; when t is absent a new empty set (not a spare) is stored under t and answered.</summary>
    public HashSet<K> this[T t]
    {
        get
        {
            if (!dictionary.TryGetValue(t, out var set))
            {
                set = [];
                dictionary.Add(t, set);
            }
            return set;
        }
    }

    /// <summary>The number of elements over all sets (not the number of keys).</summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var set in dictionary.Values)
                count += set.Count;
            return count;
        }
    }

    internal int SpareCount => queue.Count;

    /// <summary>The live map.</summary>
    public Dictionary<T, HashSet<K>> GetDictionary() => dictionary;

    public bool TryGetValue(T t, out HashSet<K> set) => dictionary.TryGetValue(t, out set!);

    public void Add(T t, K k)
    {
        if (!dictionary.TryGetValue(t, out var set))
        {
            set = FetchList();
            dictionary.Add(t, set);
        }
        set.Add(k);
    }

    /// <summary>Removes k under t; when t's set empties, t goes and its set becomes a spare.</summary>
    public bool Remove(T t, K k)
    {
        if (!dictionary.TryGetValue(t, out var set) || !set.Remove(k))
            return false;
        if (set.Count == 0)
        {
            dictionary.Remove(t);
            RecycleList(set);
        }
        return true;
    }

    /// <summary>Removes t; its set becomes a spare. Answers whether t was there.</summary>
    public bool Remove(T t)
    {
        if (!dictionary.Remove(t, out var set))
            return false;
        RecycleList(set);
        return true;
    }

    public bool Contains(T t, K k) => dictionary.TryGetValue(t, out var set) && set.Contains(k);

    public bool ContainsKey(T t) => dictionary.ContainsKey(t);

    /// <summary>Empties the map; its sets are dropped, not kept as spares.</summary>
    public void Clear() => dictionary.Clear();

    private HashSet<K> FetchList()
    {
        if (!queue.TryDequeue(out var set))
            return [];
        set.Clear();
        return set;
    }

    private void RecycleList(HashSet<K> set)
    {
        if (queue.Count >= MaxSpares)
            return;
        set.Clear();
        queue.Enqueue(set);
    }
}
