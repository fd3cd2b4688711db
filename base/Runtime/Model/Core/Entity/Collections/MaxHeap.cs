namespace Novaro;

/// <summary>
/// A binary max-heap in one list (root at 0, children of i at 2i+1 and 2i+2). Elements are compared with
/// their own comparison; an element never rises above an equal one. No count: callers keep their own, or
/// compare <see cref="Max"/> with the default. Main thread only.
/// </summary>
public class MaxHeap<T>
    where T : IComparable<T>
{
    private readonly List<T> _array = [];

    /// <summary>Appends <paramref name="value"/>, then sifts down every ancestor of its slot, parent first, root last.</summary>
    public void Add(T value)
    {
        var n = _array.Count;
        _array.Add(value);
        var b = _CalcParrent(n);
        while (true)
        {
            _Heapify(_array, b);
            var c = _CalcParrent(b);
            if (c == b)
                return;
            b = c;
        }
    }

    /// <summary>A greatest element; T's default when the heap is empty.</summary>
    public T Max() => _array.Count > 0 ? _array[0] : default!;

    /// <summary>Removes the root (read it with <see cref="Max"/> first); an empty heap stays as it is.</summary>
    public void Pop()
    {
        if (_array.Count == 0)
            return;
        var last = _array.Count - 1;
        _Exchange(_array, 0, last);
        _array.RemoveAt(last);
        _Heapify(_array, 0);
    }

    private static int _CalcParrent(int i) => (i - 1) / 2;

    private static int _CalcLeft(int i) => (2 * i) + 1;

    private static int _CalcRight(int i) => (2 * i) + 2;

    private static void _Exchange(List<T> array, int x, int y) => (array[x], array[y]) = (array[y], array[x]);

    private static void _Heapify(List<T> array, int i)
    {
        while (true)
        {
            var largest = i;
            var left = _CalcLeft(i);
            var right = _CalcRight(i);
            if (left < array.Count && array[left].CompareTo(array[i]) > 0)
                largest = left;
            if (right < array.Count && array[right].CompareTo(array[largest]) > 0)
                largest = right;
            if (largest == i)
                return;
            _Exchange(array, largest, i);
            i = largest;
        }
    }
}
