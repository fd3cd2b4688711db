namespace Novaro;

/// <summary>
/// An ordered map of lists, keys ascending by their default ordering. Adding under a new key makes its
/// list; removing the last item through <see cref="Remove(T, K)"/> drops the key. The indexer only reads
/// and answers the one shared <see cref="Empty"/> list for every absent key. Main thread only.
/// </summary>
/// <remarks>The map beneath is an <see cref="OrderedMap{TKey, TValue}"/>, whose operations stay available: its
/// walk allocates nothing and keys that come after every other, as due times do, are added and taken from the
/// front without moving the rest.</remarks>
public class SortedDicList<T, K> : OrderedMap<T, List<K>>
    where T : notnull
{
    /// <summary>Answered for absent keys; never filled by the collection. Callers treat it as read-only.</summary>
    public readonly List<K> Empty = [];

    /// <summary>t's live list, or <see cref="Empty"/> when t is absent.</summary>
    public new List<K> this[T t] => TryGetValue(t, out var list) ? list : Empty;

    public void Add(T t, K k) => ListMap.Add(this, t, k);

    /// <summary>Removes the first k under t; t goes too when its list empties.</summary>
    public bool Remove(T t, K k) => ListMap.Remove(this, t, k);

    /// <summary>A copy of t's list; a new empty array when t is absent.</summary>
    public K[] GetAll(T t) => ListMap.GetAll(this, t);

    public K GetOne(T t) => ListMap.GetOne(this, t);

    public bool Contains(T t, K k) => ListMap.Contains(this, t, k);
}
