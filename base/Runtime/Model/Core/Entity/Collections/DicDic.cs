namespace Novaro;

/// <summary>
/// A map of maps. Adding under a new outer key makes its inner map; removing the last inner entry
/// through <see cref="Remove(T, M, out N)"/> drops the outer key. The map's own operations stay available
/// and do not apply that rule. Lookups hand out the live inner map. Main thread only.
/// </summary>
/// <remarks>Both levels enumerate in insertion order, also after removals: an entry removed leaves no slot for a
/// later one to take, so the oldest entry still present always comes first (a key dropped and added again counts
/// as new). Callers such as the UI registry depend on that to act on the oldest container first.</remarks>
public class DicDic<T, M, N> : OrderedDictionary<T, OrderedDictionary<M, N>>
    where T : notnull
    where M : notnull
{
    public bool TryGetDic(T t, out OrderedDictionary<M, N> inner) => TryGetValue(t, out inner!);

    /// <summary>The value under (t, m); false, with N's default, when either key is absent.</summary>
    public bool TryGetValue(T t, M m, out N n)
    {
        n = default!;
        return TryGetValue(t, out var inner) && inner.TryGetValue(m, out n!);
    }

    /// <summary>Adds (m, n) under t; an m already there fails with the map's duplicate-key error and changes nothing.</summary>
    public void Add(T t, M m, N n)
    {
        if (!TryGetValue(t, out var inner))
        {
            inner = new OrderedDictionary<M, N>();
            Add(t, inner);
        }
        inner.Add(m, n);
    }

    public bool Remove(T t, M m) => Remove(t, m, out _);

    /// <summary>Removes m under t, handing out its value; t goes too when its inner map empties.</summary>
    public bool Remove(T t, M m, out N n)
    {
        n = default!;
        if (!TryGetValue(t, out var inner) || !inner.Remove(m, out n!))
            return false;
        if (inner.Count == 0)
            Remove(t);
        return true;
    }

    public bool ContainSubKey(T t, M m) => TryGetValue(t, out var inner) && inner.ContainsKey(m);

    /// <summary>True when t's inner map holds the key m and, under any of its keys, the value n.</summary>
    public bool ContainValue(T t, M m, N n) => TryGetValue(t, out var inner) && inner.ContainsKey(m) && inner.ContainsValue(n);
}
