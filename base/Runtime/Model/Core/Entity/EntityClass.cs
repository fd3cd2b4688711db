using System.Runtime.CompilerServices;

namespace Novaro;

/// <summary>
/// What the entity tree keeps per entity class, so that making, attaching and pooling an entity asks each
/// question once per class instead of once per entity: whether the class carries
/// <see cref="ISerializeToEntity"/>, the system flags the current registry has for it, and its queue in
/// the current object pool.
/// </summary>
/// <remarks>
/// The flags are re-read whenever <see cref="EventSystem.TableVersion"/> has moved on (every registration,
/// and a registry dropped or made), and the queue whenever <see cref="ObjectPool.QueuesVersion"/> has (the
/// pool emptied or dropped), so nothing cached outlives the registry or pool it was read from. Entries, and
/// their numbers, live as long as the process. Main thread only.
/// </remarks>
internal sealed class EntityClass
{
    private static readonly Dictionary<Type, EntityClass> s_byType = [];

    /// <summary>Every entry by <see cref="Index"/>; slot 0 stays empty.</summary>
    private static EntityClass?[] s_byIndex = new EntityClass?[16];
    private static int s_count;

    private static EntityClass s_last = Find(typeof(Entity));

    private int _tableVersion = -1;
    private SystemType _flags;
    private int _queuesVersion = -1;
    private ComponentQueue? _queue;

    private EntityClass(Type type)
    {
        Type = type;
        Handle = RuntimeTypeHandle.ToIntPtr(type.TypeHandle);
        Serialized = typeof(ISerializeToEntity).IsAssignableFrom(type);
        if (s_count == ushort.MaxValue)
            return; // past the last number: entities of the class are given back through the pool's own lookup
        Index = (ushort)++s_count;
        if (Index == s_byIndex.Length)
            Array.Resize(ref s_byIndex, s_byIndex.Length * 2);
        s_byIndex[Index] = this;
    }

    /// <summary>
    /// The entry's number (from 1; 0 when the classes outnumber the numbers), which an entity made by the
    /// framework keeps so that its dispose finds the class's pool queue without asking for its type.
    /// </summary>
    public ushort Index { get; }

    public Type Type { get; }

    /// <summary>The run-time handle of <see cref="Type"/>, which shared generic code reads without making the type object.</summary>
    private nint Handle { get; }

    /// <summary>The class carries the serialisation marker, so its entities also go into the marked sets.</summary>
    public bool Serialized { get; }

    /// <summary>The OR of the flags of the class's systems in the current registry (0 when it has none); makes the registry when there is none.</summary>
    public SystemType Flags
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _tableVersion == EventSystem.TableVersion ? _flags : ReadFlags();
    }

    /// <summary>The entry of <paramref name="type"/>, made on first use.</summary>
    /// <remarks>
    /// The entry asked for last is answered without a lookup: entities are mostly made in runs of one
    /// class, and a class-wide field of a generic class would cost a helper call per read in shared code.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static EntityClass Of(Type type)
    {
        var last = s_last;
        return ReferenceEquals(last.Type, type) ? last : Find(type);
    }

    /// <summary>The entry of <typeparamref name="T"/>; as <see cref="Of(Type)"/>.</summary>
    /// <remarks>
    /// Compares run-time handles: in code shared between classes, the handle of a type argument is one
    /// load, its type object a helper call.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static EntityClass Of<T>()
    {
        var last = s_last;
        return last.Handle == RuntimeTypeHandle.ToIntPtr(typeof(T).TypeHandle) ? last : Find(typeof(T));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static EntityClass Find(Type type)
    {
        if (!s_byType.TryGetValue(type, out var info))
            s_byType.Add(type, info = new EntityClass(type));
        s_last = info;
        return info;
    }

    /// <summary>The entry numbered <paramref name="index"/>, or null for 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static EntityClass? At(ushort index) => s_byIndex[index];

    /// <summary>Appends <paramref name="obj"/>, an object of exactly this class, to the class's queue in the current pool.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Recycle(Object obj) => (_queuesVersion == ObjectPool.QueuesVersion ? _queue! : CurrentQueue()).Enqueue(obj);

    /// <summary>The oldest pooled object of the class, or null when its queue is empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Object? TryFetchPooled()
    {
        var queue = _queuesVersion == ObjectPool.QueuesVersion ? _queue! : CurrentQueue();
        return queue.Count > 0 ? queue.Dequeue() : null;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private ComponentQueue CurrentQueue()
    {
        // The pool first: making it does not move the version, forgetting queues does.
        var pool = ObjectPool.Instance;
        _queue = pool.QueueOf(Type);
        _queuesVersion = ObjectPool.QueuesVersion;
        return _queue;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private SystemType ReadFlags()
    {
        // Instance first: making a registry registers a module, which moves the version on.
        var registry = EventSystem.Instance;
        _flags = registry.TryGetSystemType(Type, out var flags) ? flags : 0;
        _tableVersion = EventSystem.TableVersion;
        return _flags;
    }
}
