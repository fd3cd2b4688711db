using System.Collections;
using System.Runtime.CompilerServices;

namespace Novaro;

/// <summary>
/// A first-in first-out queue of framework objects: the storage of a <see cref="ComponentQueue"/>. It keeps
/// each object in a one-field structure, so storing an entity costs no array covariance check (a
/// <see cref="Queue{T}"/> of <see cref="Object"/> tests every stored entity against the element class).
/// Main thread only.
/// </summary>
public sealed class ObjectQueue : IReadOnlyCollection<Object>
{
    private Slot[] _slots = new Slot[4];
    private int _head;
    private int _count;

    public int Count => _count;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Enqueue(Object item)
    {
        if (_count == _slots.Length)
            Grow();
        var tail = _head + _count;
        if (tail >= _slots.Length)
            tail -= _slots.Length;
        _slots[tail].Item = item;
        _count++;
    }

    /// <summary>Takes out the oldest object; fails with an <see cref="InvalidOperationException"/> when empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Object Dequeue()
    {
        if (_count == 0)
            throw Empty();
        ref var slot = ref _slots[_head];
        var item = slot.Item!;
        slot.Item = null;
        if (++_head == _slots.Length)
            _head = 0;
        _count--;
        return item;
    }

    public bool TryDequeue(out Object? item)
    {
        if (_count == 0)
        {
            item = null;
            return false;
        }
        item = Dequeue();
        return true;
    }

    /// <summary>The oldest object, left in place; fails with an <see cref="InvalidOperationException"/> when empty.</summary>
    public Object Peek() => _count == 0 ? throw Empty() : _slots[_head].Item!;

    public bool TryPeek(out Object? item)
    {
        item = _count == 0 ? null : _slots[_head].Item;
        return _count != 0;
    }

    public bool Contains(Object item)
    {
        foreach (var queued in this)
        {
            if (ReferenceEquals(queued, item))
                return true;
        }
        return false;
    }

    public void Clear()
    {
        Array.Clear(_slots);
        _head = 0;
        _count = 0;
    }

    /// <summary>The objects, oldest first.</summary>
    public Object[] ToArray()
    {
        var items = new Object[_count];
        for (var i = 0; i < _count; i++)
            items[i] = At(i);
        return items;
    }

    /// <summary>Walks the objects oldest first; the queue must not change meanwhile.</summary>
    public IEnumerator<Object> GetEnumerator()
    {
        for (var i = 0; i < _count; i++)
            yield return At(i);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private Object At(int i)
    {
        var index = _head + i;
        return _slots[index >= _slots.Length ? index - _slots.Length : index].Item!;
    }

    private void Grow()
    {
        var slots = new Slot[_slots.Length * 2];
        var first = Math.Min(_count, _slots.Length - _head);
        Array.Copy(_slots, _head, slots, 0, first);
        Array.Copy(_slots, 0, slots, first, _count - first);
        _slots = slots;
        _head = 0;
    }

    private static InvalidOperationException Empty() => new("Queue empty.");

    private struct Slot
    {
        public Object? Item;
    }
}
