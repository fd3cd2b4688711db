namespace Corvane;

/// <summary>
/// Pools of value boxes, one queue per value type. Boxes may be taken and given back from any thread: the pools are
/// guarded by one lock.
/// </summary>
public sealed class BoxWrapperManager : Singleton<BoxWrapperManager>
{
    private const int k_PackerPreAlloc = 4;
    private static readonly object lockObj = new();
    private readonly Dictionary<Type, Queue<BoxWrapper>> typeWrapperPool = [];

    /// <summary>A box holding <paramref name="value"/>: a spare one of <typeparamref name="T"/> when there is one, else a new one.</summary>
    public BoxWrapper GetWrapper<T>(T value)
    {
        BoxWrapperT<T>? box = null;
        lock (lockObj)
        {
            if (!typeWrapperPool.TryGetValue(typeof(T), out var queue))
                typeWrapperPool[typeof(T)] = queue = new Queue<BoxWrapper>();
            if (queue.Count > 0)
                box = (BoxWrapperT<T>)queue.Dequeue();
        }
        box ??= new BoxWrapperT<T>();
        box.value = value;
        return box;
    }

    /// <summary>Resets <paramref name="box"/> and keeps it for reuse; a box of a type never asked for is refused with an error.</summary>
    public void FreeWrapper(BoxWrapper? box)
    {
        if (box is null)
            return;
        lock (lockObj)
        {
            if (typeWrapperPool.TryGetValue(box.RealType, out var queue))
            {
                box.Reset();
                queue.Enqueue(box);
                return;
            }
        }
        Log.Error(string.Format("某个BoxWrapper的类型是错误的:{0}", box.RealType));
    }

    /// <summary>Makes sure four packer boxes are spare.</summary>
    public void PreAlloc()
    {
        lock (lockObj)
        {
            if (!typeWrapperPool.TryGetValue(typeof(SimpleTypeUnionPacker), out var queue))
                typeWrapperPool[typeof(SimpleTypeUnionPacker)] = queue = new Queue<BoxWrapper>();
            while (queue.Count < k_PackerPreAlloc)
                queue.Enqueue(new BoxWrapperT<SimpleTypeUnionPacker>());
        }
    }

    /// <summary>Spare boxes of <paramref name="type"/> (0 when it has no queue).</summary>
    public int SpareCount(Type type)
    {
        lock (lockObj)
            return typeWrapperPool.TryGetValue(type, out var queue) ? queue.Count : 0;
    }

    protected override void OnDispose()
    {
        lock (lockObj)
            typeWrapperPool.Clear();
    }
}
