namespace Novaro;

/// <summary>The first-in first-out queue of pooled objects of one class inside <see cref="ObjectPool"/>.</summary>
public sealed class ComponentQueue : Object
{
    private readonly ObjectQueue queue = new();

    public ComponentQueue(string typeName)
    {
        TypeName = typeName;
    }

    /// <summary>The short class name of the queued objects.</summary>
    public string TypeName { get; }

    /// <summary>The live queue.</summary>
    public ObjectQueue Queue => queue;

    public int Count => queue.Count;

    public void Enqueue(Object entity) => queue.Enqueue(entity);

    /// <summary>Takes out the oldest object; fails when the queue is empty.</summary>
    public Object Dequeue() => queue.Dequeue();

    /// <summary>The oldest object, left in place; fails when the queue is empty.</summary>
    public Object Peek() => queue.Peek();

    /// <summary>Takes the objects out oldest first and disposes each (a second time: pooled objects ignore it).</summary>
    public override void Dispose()
    {
        while (queue.Count > 0)
            queue.Dequeue().Dispose();
    }
}
