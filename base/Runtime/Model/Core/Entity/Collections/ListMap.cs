namespace Novaro;

/// <summary>The list-valued operations shared by <see cref="DicList{T, K}"/> and <see cref="SortedDicList{T, K}"/>.</summary>
internal static class ListMap
{
    public static void Add<T, K>(IDictionary<T, List<K>> map, T t, K k)
    {
        if (!map.TryGetValue(t, out var list))
        {
            list = [];
            map.Add(t, list);
        }
        list.Add(k);
    }

    public static bool Remove<T, K>(IDictionary<T, List<K>> map, T t, K k)
    {
        if (!map.TryGetValue(t, out var list) || !list.Remove(k))
            return false;
        if (list.Count == 0)
            map.Remove(t);
        return true;
    }

    public static K[] GetAll<T, K>(IDictionary<T, List<K>> map, T t) => map.TryGetValue(t, out var list) ? [.. list] : [];

    public static K GetOne<T, K>(IDictionary<T, List<K>> map, T t) =>
        map.TryGetValue(t, out var list) && list.Count > 0 ? list[0] : default!;

    public static bool Contains<T, K>(IDictionary<T, List<K>> map, T t, K k) => map.TryGetValue(t, out var list) && list.Contains(k);
}
