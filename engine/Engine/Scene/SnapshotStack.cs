namespace Novaro.Engine.Scene;

/// <summary>
/// Snapshots of lists kept in one growing buffer, stacked: a walk that runs callbacks copies the list it walks
/// on top, walks nested in it copy theirs above, and each takes its own off again on the way out (in reverse
/// order of taking). Switching a tree on and off this way allocates nothing once the buffer has grown.
/// </summary>
internal sealed class SnapshotStack<T> where T : class
{
    private T?[] _items = new T?[64];
    private int _top;

    /// <summary>Copies <paramref name="list"/> on top; answers where the copy starts.</summary>
    public int Push(List<T> list)
    {
        var start = _top;
        var end = start + list.Count;
        if (end > _items.Length)
            Array.Resize(ref _items, Math.Max(end, _items.Length * 2));
        list.CopyTo(_items!, start);
        _top = end;
        return start;
    }

    /// <summary>Makes room for <paramref name="count"/> items on top; answers where they start and the room to fill.</summary>
    public Span<T?> PushRoom(int count, out int start)
    {
        start = _top;
        var end = start + count;
        if (end > _items.Length)
            Array.Resize(ref _items, Math.Max(end, _items.Length * 2));
        _top = end;
        return _items.AsSpan(start, count);
    }

    public T this[int index] => _items[index]!;

    /// <summary>Takes the snapshot that starts at <paramref name="start"/> (and anything above it) off.</summary>
    public void Pop(int start)
    {
        Array.Clear(_items, start, _top - start);
        _top = start;
    }
}
