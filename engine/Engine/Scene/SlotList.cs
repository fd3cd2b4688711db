namespace Novaro.Engine.Scene;

/// <summary>
/// An ordered list of items that each remember their slot in it, so removing one costs a store instead of a
/// search and a shift: the slot is emptied, and the holes are squeezed out, keeping the order, once they are
/// half the list and no pass over it is running. Passes (<see cref="ForEach{TState}"/>) visit the items present
/// when they began, skip items removed meanwhile, and leave items added meanwhile for the next pass.
/// </summary>
/// <remarks>Main thread only. An item is in at most one place of one list per slot accessor. The items sit in
/// cells of a struct, so storing a derived item (a behaviour's own class) skips the array's element type
/// check.</remarks>
internal sealed class SlotList<T> where T : class
{
    private readonly SlotOf _slotOf;
    private Cell[] _items = new Cell[16];
    private int _count;
    private int _holes;
    private int _passes;

    public SlotList(SlotOf slotOf) => _slotOf = slotOf;

    /// <summary>Where an item keeps its slot in this list; -1 when it is not in it.</summary>
    public delegate ref int SlotOf(T item);

    /// <summary>Items in the list.</summary>
    public int Count => _count - _holes;

    public void Add(T item)
    {
        ref var slot = ref _slotOf(item);
        if (slot >= 0)
            return;
        if (_count == _items.Length)
        {
            if (_holes * 2 >= _count && _passes == 0)
                Compact();
            if (_count == _items.Length)
                Array.Resize(ref _items, _items.Length * 2);
        }
        slot = _count;
        _items[_count++].Item = item;
    }

    public void Remove(T item)
    {
        ref var slot = ref _slotOf(item);
        if (slot < 0)
            return;
        _items[slot].Item = null;
        slot = -1;
        _holes++;
        if (_holes == _count && _passes == 0)
        {
            Array.Clear(_items, 0, _count);
            _count = _holes = 0;
        }
    }

    /// <summary>Calls <paramref name="action"/> for each item present now, in order (see the class remarks).</summary>
    public void ForEach<TState>(TState state, Action<T, TState> action)
    {
        if (_passes == 0 && _holes * 2 > _count)
            Compact();
        _passes++;
        try
        {
            var end = _count;
            for (var i = 0; i < end; i++)
                if (_items[i].Item is { } item)
                    action(item, state);
        }
        finally
        {
            _passes--;
        }
    }

    /// <summary>The items present now, in order.</summary>
    public T[] ToArray()
    {
        var result = new T[Count];
        var n = 0;
        for (var i = 0; i < _count; i++)
            if (_items[i].Item is { } item)
                result[n++] = item;
        return result;
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_items[i].Item is not { } item)
                continue;
            _slotOf(item) = kept;
            _items[kept++].Item = item;
        }
        Array.Clear(_items, kept, _count - kept);
        _count = kept;
        _holes = 0;
    }

    private struct Cell
    {
        public T? Item;
    }
}
