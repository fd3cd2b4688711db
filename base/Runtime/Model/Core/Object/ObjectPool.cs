using System.Runtime.CompilerServices;
using Novaro.Engine.Diagnostics;

namespace Novaro;

/// <summary>
/// Keeps disposed objects by their exact class so they can be handed out again instead of constructed.
/// No cap: nothing is trimmed until <see cref="Clear"/> or <see cref="Dispose"/>. Main thread only.
/// </summary>
/// <remarks>
/// A pooled object belongs to the pool until <see cref="Fetch(Type, bool)"/> hands it out, unchanged:
/// resetting it is the caller's business. Callers give each object back once; the pool does not check.
/// </remarks>
public sealed class ObjectPool : Object
{
    private static ObjectPool? s_instance;

    private readonly Dictionary<Type, ComponentQueue> dictionary = [];

    // The queue of the class used last: fetching and recycling run in long runs of one class.
    private Type? lastType;
    private ComponentQueue? lastQueue;

    private ObjectPool()
    {
    }

    /// <summary>
    /// Moves on whenever queues are forgotten (<see cref="Clear"/>, and so <see cref="Dispose"/>), so a
    /// queue remembered outside the pool is known to be current while the version is unchanged.
    /// </summary>
    internal static int QueuesVersion { get; private set; }

    /// <summary>The pool, made on first read and again on the first read after <see cref="Dispose"/>.</summary>
    public static ObjectPool Instance => s_instance ?? Make();

    // Out of line, so the getter above stays small enough to inline at every fetch and recycle.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ObjectPool Make() => s_instance = new ObjectPool();

    /// <summary>
    /// The oldest pooled object of exactly <paramref name="type"/>, or a new one made by its argument-less
    /// constructor (which may be non-public when <paramref name="non_public"/>).
    /// </summary>
    public Object Fetch(Type type, bool non_public = false)
    {
        ArgumentNullException.ThrowIfNull(type);
        ThreadSafety.EnsureMainThread();
        var queue = Queue(type);
        if (queue is not null && queue.Count > 0)
            return queue.Dequeue();
        return ObjectFactory.Create(type, non_public);
    }

    /// <inheritdoc cref="Fetch(Type, bool)"/>
    public T Fetch<T>(bool non_public = false)
        where T : Object => (T)Fetch(typeof(T), non_public);

    /// <summary>Appends <paramref name="obj"/> to the queue of its exact class, made (named by the short class name) when missing.</summary>
    public void Recycle(Object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ThreadSafety.EnsureMainThread();
        var type = obj.GetType();
        (Queue(type) ?? QueueOf(type)).Enqueue(obj);
    }

    /// <summary>The queue of exactly <paramref name="type"/>, made (named by the short class name) when missing.</summary>
    internal ComponentQueue QueueOf(Type type)
    {
        if (!dictionary.TryGetValue(type, out var queue))
            dictionary.Add(type, queue = new ComponentQueue(type.Name));
        lastType = type;
        lastQueue = queue;
        return queue;
    }

    private ComponentQueue? Queue(Type type)
    {
        if (ReferenceEquals(type, lastType))
            return lastQueue;
        if (!dictionary.TryGetValue(type, out var queue))
            return null;
        lastType = type;
        lastQueue = queue;
        return queue;
    }

    /// <summary>Disposes every pooled object (a second time) and forgets every queue.</summary>
    public void Clear()
    {
        // A snapshot, so an object that recycles something while it is disposed cannot break the walk.
        foreach (var queue in dictionary.Values.ToArray())
            queue.Dispose();
        dictionary.Clear();
        lastType = null;
        lastQueue = null;
        QueuesVersion++;
    }

    /// <summary>As <see cref="Clear"/>; then the next read of <see cref="Instance"/> makes a fresh pool.</summary>
    public override void Dispose()
    {
        Clear();
        if (ReferenceEquals(s_instance, this))
            s_instance = null;
    }
}
