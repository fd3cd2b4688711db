using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Novaro;

/// <summary>
/// A map whose keys enumerate ascending by their default ordering, kept as one sorted run of keys and values with
/// free room at both ends. Lookups search the run in halves; adding or removing at either end costs a store (the
/// pattern of due times: new ones come last, due ones leave first), elsewhere the shorter side moves by one.
/// Enumerating allocates nothing, and a change made while enumerating makes the enumerator throw.
/// </summary>
/// <remarks>Not thread-safe. Keys are never null.</remarks>
public class OrderedMap<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>
    where TKey : notnull
{
    private TKey[] _keys;
    private TValue[] _values;
    // The run is [_start, _start + _count).
    private int _start;
    private int _count;
    private int _version;
    private KeyCollection? _keyCollection;
    private ValueCollection? _valueCollection;

    public OrderedMap()
    {
        _keys = [];
        _values = [];
    }

    public int Count => _count;

    bool ICollection<KeyValuePair<TKey, TValue>>.IsReadOnly => false;

    /// <summary>The value under <paramref name="key"/>; reading an absent key throws <see cref="KeyNotFoundException"/>, storing adds it.</summary>
    public TValue this[TKey key]
    {
        get
        {
            var i = Find(key);
            if (i < 0)
                throw new KeyNotFoundException($"The key '{key}' is not in the map.");
            return _values[i];
        }
        set
        {
            var i = Find(key);
            if (i >= 0)
            {
                _values[i] = value;
                _version++;
            }
            else
                InsertAt(~i, key, value);
        }
    }

    /// <summary>The keys, ascending.</summary>
    public KeyCollection Keys => _keyCollection ??= new KeyCollection(this);

    /// <summary>The values, in their keys' order.</summary>
    public ValueCollection Values => _valueCollection ??= new ValueCollection(this);

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => Values;

    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => Values;

    /// <summary>Adds <paramref name="key"/>; throws <see cref="ArgumentException"/> when it is present.</summary>
    public void Add(TKey key, TValue value)
    {
        if (!TryAdd(key, value))
            throw new ArgumentException($"An item with the same key has already been added. Key: {key}", nameof(key));
    }

    /// <summary>Adds <paramref name="key"/> unless it is present; answers whether it was added.</summary>
    public bool TryAdd(TKey key, TValue value)
    {
        var i = Find(key);
        if (i >= 0)
            return false;
        InsertAt(~i, key, value);
        return true;
    }

    public bool ContainsKey(TKey key) => Find(key) >= 0;

    public bool ContainsValue(TValue value)
    {
        var comparer = EqualityComparer<TValue>.Default;
        for (var i = _start; i < _start + _count; i++)
            if (comparer.Equals(_values[i], value))
                return true;
        return false;
    }

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        var i = Find(key);
        if (i < 0)
        {
            value = default;
            return false;
        }
        value = _values[i];
        return true;
    }

    public bool Remove(TKey key) => Remove(key, out _);

    public bool Remove(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        var i = Find(key);
        if (i < 0)
        {
            value = default;
            return false;
        }
        value = _values[i];
        RemoveAt(i);
        return true;
    }

    public void Clear()
    {
        if (RuntimeHelpers.IsReferenceOrContainsReferences<TKey>())
            Array.Clear(_keys, _start, _count);
        if (RuntimeHelpers.IsReferenceOrContainsReferences<TValue>())
            Array.Clear(_values, _start, _count);
        _start = _keys.Length / 2;
        _count = 0;
        _version++;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    void ICollection<KeyValuePair<TKey, TValue>>.Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    bool ICollection<KeyValuePair<TKey, TValue>>.Contains(KeyValuePair<TKey, TValue> item) =>
        TryGetValue(item.Key, out var value) && EqualityComparer<TValue>.Default.Equals(value, item.Value);

    bool ICollection<KeyValuePair<TKey, TValue>>.Remove(KeyValuePair<TKey, TValue> item)
    {
        var i = Find(item.Key);
        if (i < 0 || !EqualityComparer<TValue>.Default.Equals(_values[i], item.Value))
            return false;
        RemoveAt(i);
        return true;
    }

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(arrayIndex);
        if (array.Length - arrayIndex < _count)
            throw new ArgumentException("The array is too small for the map's items.", nameof(array));
        for (var i = 0; i < _count; i++)
            array[arrayIndex + i] = new KeyValuePair<TKey, TValue>(_keys[_start + i], _values[_start + i]);
    }

    /// <summary>Moves <paramref name="count"/> items inside <paramref name="array"/>; the ranges may overlap.</summary>
    private static void Move<T>(T[] array, int from, int to, int count)
    {
        if (count > 0)
            array.AsSpan(from, count).CopyTo(array.AsSpan(to, count));
    }

    /// <summary>The key's index in the arrays, or the complement of where it would go.</summary>
    private int Find(TKey key)
    {
        if (key is null)
            throw new ArgumentNullException(nameof(key));
        int lo = _start, hi = _start + _count - 1;
        // Due times mostly arrive after every key there is and leave from the front: test both ends before halving.
        if (_count > 0)
        {
            var last = Comparer<TKey>.Default.Compare(_keys[hi], key);
            if (last < 0)
                return ~(hi + 1);
            if (last == 0)
                return hi;
            var first = Comparer<TKey>.Default.Compare(_keys[lo], key);
            if (first >= 0)
                return first == 0 ? lo : ~lo;
        }
        while (lo <= hi)
        {
            var mid = lo + ((hi - lo) >> 1);
            var c = Comparer<TKey>.Default.Compare(_keys[mid], key);
            if (c == 0)
                return mid;
            if (c < 0)
                lo = mid + 1;
            else
                hi = mid - 1;
        }
        return ~lo;
    }

    private void InsertAt(int index, TKey key, TValue value)
    {
        // The shorter side moves one place to make the hole; when it has no room there, the run is first moved
        // to the middle (or into arrays twice as large), which leaves room at both ends for many more.
        var below = index - _start <= _start + _count - index;
        if (below ? _start == 0 : _start + _count == _keys.Length)
        {
            var before = index - _start;
            MakeRoom();
            index = _start + before;
        }
        if (below)
        {
            Move(_keys, _start, _start - 1, index - _start);
            Move(_values, _start, _start - 1, index - _start);
            _start--;
            index--;
        }
        else
        {
            Move(_keys, index, index + 1, _start + _count - index);
            Move(_values, index, index + 1, _start + _count - index);
        }
        _keys[index] = key;
        _values[index] = value;
        _count++;
        _version++;
    }

    /// <summary>Centres the run, in arrays twice as large when it fills more than half of them; either way a
    /// quarter of the room or more lies at each end, so the moves cost a constant amount per change over time.</summary>
    private void MakeRoom()
    {
        if (_count + 1 > _keys.Length / 2)
        {
            var capacity = Math.Max(8, _keys.Length * 2);
            var keys = new TKey[capacity];
            var values = new TValue[capacity];
            var start = (capacity - _count) / 2;
            Array.Copy(_keys, _start, keys, start, _count);
            Array.Copy(_values, _start, values, start, _count);
            _keys = keys;
            _values = values;
            _start = start;
            return;
        }
        var from = _start;
        var to = (_keys.Length - _count) / 2;
        Move(_keys, from, to, _count);
        Move(_values, from, to, _count);
        // Clear what the run left, so the arrays hold on to nothing they no longer list.
        var (clearFrom, clearTo) = to < from ? (Math.Max(to + _count, from), from + _count) : (from, Math.Min(to, from + _count));
        Array.Clear(_keys, clearFrom, clearTo - clearFrom);
        Array.Clear(_values, clearFrom, clearTo - clearFrom);
        _start = to;
    }

    private void RemoveAt(int index)
    {
        var end = _start + _count;
        var before = index - _start;
        var after = end - index - 1;
        if (before < after)
        {
            Move(_keys, _start, _start + 1, before);
            Move(_values, _start, _start + 1, before);
            _keys[_start] = default!;
            _values[_start] = default!;
            _start++;
        }
        else
        {
            Move(_keys, index + 1, index, after);
            Move(_values, index + 1, index, after);
            _keys[end - 1] = default!;
            _values[end - 1] = default!;
        }
        _count--;
        if (_count == 0)
            _start = _keys.Length / 2;
        _version++;
    }

    /// <summary>Walks the pairs ascending; throws when the map changes meanwhile.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private readonly OrderedMap<TKey, TValue> _map;
        private readonly int _version;
        private int _index;

        internal Enumerator(OrderedMap<TKey, TValue> map)
        {
            _map = map;
            _version = map._version;
            _index = -1;
        }

        public readonly KeyValuePair<TKey, TValue> Current =>
            new(_map._keys[_map._start + _index], _map._values[_map._start + _index]);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != _map._version)
                throw new InvalidOperationException("The map was changed while it was being enumerated.");
            return ++_index < _map._count;
        }

        public void Reset()
        {
            if (_version != _map._version)
                throw new InvalidOperationException("The map was changed while it was being enumerated.");
            _index = -1;
        }

        public readonly void Dispose()
        {
        }
    }

    /// <summary>The keys of the map, ascending; a live view that only reads.</summary>
    public sealed class KeyCollection(OrderedMap<TKey, TValue> map) : ICollection<TKey>, IReadOnlyCollection<TKey>
    {
        public int Count => map._count;

        bool ICollection<TKey>.IsReadOnly => true;

        public bool Contains(TKey item) => map.ContainsKey(item);

        public void CopyTo(TKey[] array, int arrayIndex)
        {
            ArgumentNullException.ThrowIfNull(array);
            Array.Copy(map._keys, map._start, array, arrayIndex, map._count);
        }

        public KeyEnumerator GetEnumerator() => new(map);

        IEnumerator<TKey> IEnumerable<TKey>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        void ICollection<TKey>.Add(TKey item) => throw new NotSupportedException("The keys of a map are read-only.");

        bool ICollection<TKey>.Remove(TKey item) => throw new NotSupportedException("The keys of a map are read-only.");

        void ICollection<TKey>.Clear() => throw new NotSupportedException("The keys of a map are read-only.");
    }

    public struct KeyEnumerator(OrderedMap<TKey, TValue> map) : IEnumerator<TKey>
    {
        private Enumerator _pairs = new(map);

        public readonly TKey Current => _pairs.Current.Key;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => _pairs.MoveNext();

        public void Reset() => _pairs.Reset();

        public readonly void Dispose()
        {
        }
    }

    /// <summary>The values of the map in their keys' order; a live view that only reads.</summary>
    public sealed class ValueCollection(OrderedMap<TKey, TValue> map) : ICollection<TValue>, IReadOnlyCollection<TValue>
    {
        public int Count => map._count;

        bool ICollection<TValue>.IsReadOnly => true;

        public bool Contains(TValue item) => map.ContainsValue(item);

        public void CopyTo(TValue[] array, int arrayIndex)
        {
            ArgumentNullException.ThrowIfNull(array);
            Array.Copy(map._values, map._start, array, arrayIndex, map._count);
        }

        public ValueEnumerator GetEnumerator() => new(map);

        IEnumerator<TValue> IEnumerable<TValue>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        void ICollection<TValue>.Add(TValue item) => throw new NotSupportedException("The values of a map are read-only.");

        bool ICollection<TValue>.Remove(TValue item) => throw new NotSupportedException("The values of a map are read-only.");

        void ICollection<TValue>.Clear() => throw new NotSupportedException("The values of a map are read-only.");
    }

    public struct ValueEnumerator(OrderedMap<TKey, TValue> map) : IEnumerator<TValue>
    {
        private Enumerator _pairs = new(map);

        public readonly TValue Current => _pairs.Current.Value;

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext() => _pairs.MoveNext();

        public void Reset() => _pairs.Reset();

        public readonly void Dispose()
        {
        }
    }
}
