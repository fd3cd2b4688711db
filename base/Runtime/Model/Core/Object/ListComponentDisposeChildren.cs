namespace Novaro;

/// <summary>
/// A pooled list of framework objects that disposes its elements when it is disposed. Pooled like
/// <see cref="ListComponent{T}"/>. Main thread only.
/// </summary>
public class ListComponentDisposeChildren<T> : Object
    where T : Object
{
    public bool is_dispose;

    /// <summary>The inner list; callers add and read through it.</summary>
    public readonly List<T> List = [];

    /// <summary>An empty list of this exact class from the pool, or a new one.</summary>
    public static ListComponentDisposeChildren<T> Create()
    {
        var list = ObjectPool.Instance.Fetch<ListComponentDisposeChildren<T>>();
        list.is_dispose = false;
        return list;
    }

    /// <summary>
    /// The first call disposes every element in list order, then empties the list and gives it back to
    /// the pool; later calls (also one reached from an element's disposal) do nothing. An element's disposal
    /// must not change this list. When an element fails (a null one with a null-reference error), the
    /// failure passes on, later elements stay undisposed and the list stays flagged, filled and out of the pool.
    /// </summary>
    public override void Dispose()
    {
        if (is_dispose)
            return;
        is_dispose = true;
        base.Dispose();
        foreach (var item in List)
            item.Dispose();
        List.Clear();
        ObjectPool.Instance.Recycle(this);
    }
}
