using System.Collections;

namespace Novaro.Engine.Scene;

/// <summary>
/// A scene object's components in attachment order. The components sit in cells of a struct, so adding one of a
/// derived class (every component is) is a plain store, without the element type check an array of
/// <see cref="Component"/> makes on each write.
/// </summary>
/// <remarks>Main thread only, like the object that owns it.</remarks>
internal sealed class ComponentList : IReadOnlyList<Component>
{
    private Cell[] _cells = new Cell[4];
    private int _count;

    public int Count => _count;

    public Component this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return _cells[index].Item!;
        }
        set
        {
            if ((uint)index >= (uint)_count)
                throw new ArgumentOutOfRangeException(nameof(index));
            _cells[index].Item = value;
        }
    }

    public void Add(Component component)
    {
        if (_count == _cells.Length)
            Array.Resize(ref _cells, _cells.Length * 2);
        _cells[_count++].Item = component;
    }

    public bool Contains(Component component) => IndexOf(component) >= 0;

    /// <summary>Removes the first occurrence, keeping the order of the rest; answers whether there was one.</summary>
    public bool Remove(Component component)
    {
        var index = IndexOf(component);
        if (index < 0)
            return false;
        _count--;
        Array.Copy(_cells, index + 1, _cells, index, _count - index);
        _cells[_count].Item = null;
        return true;
    }

    public void Clear()
    {
        Array.Clear(_cells, 0, _count);
        _count = 0;
    }

    /// <summary>Copies the components into <paramref name="target"/>, which holds at least <see cref="Count"/>.</summary>
    public void CopyTo(Span<Component?> target)
    {
        var cells = new ReadOnlySpan<Cell>(_cells, 0, _count);
        for (var i = 0; i < cells.Length; i++)
            target[i] = cells[i].Item;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator()
    {
        for (var i = 0; i < _count; i++)
            yield return _cells[i].Item!;
    }

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<Component>)this).GetEnumerator();

    private int IndexOf(Component component)
    {
        for (var i = 0; i < _count; i++)
            if (ReferenceEquals(_cells[i].Item, component))
                return i;
        return -1;
    }

    /// <summary>Walks the components present when it was made; the list must not change meanwhile.</summary>
    public struct Enumerator(ComponentList list)
    {
        private readonly Cell[] _cells = list._cells;
        private readonly int _count = list._count;
        private int _index = -1;

        public readonly Component Current => _cells[_index].Item!;

        public bool MoveNext() => ++_index < _count;
    }

    private struct Cell
    {
        public Component? Item;
    }
}
