namespace Novaro;

/// <summary>
/// A list taken from and given back to <see cref="ObjectPool"/>, so temporary lists in per-frame code
/// and asynchronous flows cost no allocation in the steady state: the wrapper and its inner list (with
/// its capacity) are reused. Live from <see cref="Create"/> to the first <see cref="Dispose"/>; after that
/// the pool owns it and the holder must not touch it. Main thread only.
/// </summary>
public class ListComponent<T> : Object
{
    public bool is_dispose;

    /// <summary>The live inner list, the same object for the wrapper's whole life.</summary>
    public List<T> List { get; } = [];

    public int Count => List.Count;

    public int Length => List.Count;

    /// <summary>Reads or writes the item at <paramref name="index"/>; outside [0, Count) fails with an index-out-of-range error.</summary>
    public T this[int index]
    {
        get
        {
            CheckIndex(index);
            return List[index];
        }
        set
        {
            CheckIndex(index);
            List[index] = value;
        }
    }

    /// <summary>An empty list of this exact class from the pool, or a new one.</summary>
    public static ListComponent<T> Create()
    {
        var list = ObjectPool.Instance.Fetch<ListComponent<T>>();
        list.is_dispose = false;
        return list;
    }

    public void Add(T t) => List.Add(t);

    public void Clear() => List.Clear();

    /// <summary>The first call empties the list and gives it back to the pool; later calls do nothing.</summary>
    public override void Dispose()
    {
        if (is_dispose)
            return;
        is_dispose = true;
        base.Dispose();
        List.Clear();
        ObjectPool.Instance.Recycle(this);
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)List.Count)
            throw new IndexOutOfRangeException($"index {index} is outside the list of {List.Count}");
    }
}
