namespace Novaro;

/// <summary>
/// A map of lists (duplicates allowed). Adding under a new key makes its list; removing the last item
/// through <see cref="Remove(T, K)"/> drops the key. The map's own operations stay available (and do not
/// apply that rule); the indexer only reads. Lookups hand out the live list. Main thread only.
/// </summary>
public class DicList<T, K> : Dictionary<T, List<K>>
    where T : notnull
{
    /// <summary>t's live list, or null when t is absent; nothing is created.</summary>
    public new List<K>? this[T t] => TryGetValue(t, out var list) ? list : null;

    public void Add(T t, K k) => ListMap.Add(this, t, k);

    /// <summary>Removes the first k under t; t goes too when its list empties.</summary>
    public bool Remove(T t, K k) => ListMap.Remove(this, t, k);

    /// <summary>A copy of t's list; an empty array when t is absent.</summary>
    public K[] GetAll(T t) => ListMap.GetAll(this, t);

    /// <summary>Every item of every list, lists in the map's order, each in its own order.</summary>
    public List<K> GetAll()
    {
        var all = new List<K>();
        foreach (var list in Values)
            all.AddRange(list);
        return all;
    }

    /// <summary>The first item under t; K's default when t is absent or its list is empty.</summary>
    public K GetOne(T t) => ListMap.GetOne(this, t);

    public bool Contains(T t, K k) => ListMap.Contains(this, t, k);
}
