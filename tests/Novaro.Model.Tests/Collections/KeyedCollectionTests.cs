/*
 * Pins the edge behaviour of the keyed collections DicDic, DicList, DicQueue, DicSet and
 * SortedDicList, and of MaxHeap. The keyed ones map a key to an inner collection, and the tests
 * fix when a key appears and disappears, which reads hand out the live inner collection rather
 * than a copy, and what absent keys answer. These rules differ between the types: reading a
 * missing key stores a set in DicSet, gives null in DicList and a shared empty list in
 * SortedDicList.
 */
namespace Novaro.Model.Tests.Collections;

public sealed class DicDicTests
{
    [Fact]
    public void A_duplicate_sub_key_fails_and_keeps_the_first_value()
    {
        var dic = new DicDic<string, int, int> { { "t", 1, 1 } };
        // The inner map refuses a second value for the same sub key, so an update cannot be made
        // through Add.
        Assert.Throws<ArgumentException>(() => dic.Add("t", 1, 2));
        Assert.True(dic.TryGetValue("t", 1, out var value));
        Assert.Equal(1, value);
    }

    [Fact]
    public void Removing_the_last_sub_key_drops_the_key()
    {
        var dic = new DicDic<string, int, string>();
        dic.Add("t", 1, "a");
        dic.Add("t", 2, "b");
        Assert.True(dic.Remove("t", 1, out var removed));
        Assert.Equal("a", removed);
        Assert.True(dic.ContainsKey("t"));
        Assert.True(dic.Remove("t", 2));
        Assert.False(dic.ContainsKey("t"));
        Assert.False(dic.Remove("t", 2, out removed));
        // A failed Remove resets the out value to its default, so the "a" from the earlier call
        // does not linger.
        Assert.Null(removed);
    }

    [Fact]
    public void Lookups_answer_defaults_for_absent_keys_and_hand_out_the_live_map()
    {
        var dic = new DicDic<string, int, int>();
        Assert.False(dic.TryGetValue("t", 1, out var value));
        Assert.Equal(0, value);
        Assert.False(dic.TryGetDic("t", out _));
        dic.Add("t", 1, 10);
        Assert.False(dic.TryGetValue("t", 2, out _));
        Assert.True(dic.TryGetDic("t", out var inner));
        // Writing to the map that was handed out changes the collection itself, which the
        // ContainSubKey check then sees.
        inner[2] = 20;
        Assert.True(dic.ContainSubKey("t", 2));
        Assert.False(dic.ContainSubKey("u", 2));
    }

    [Fact]
    public void Both_levels_keep_insertion_order_after_removals()
    {
        var dic = new DicDic<string, int, int>();
        foreach (var m in new[] { 1, 2, 3 })
            dic.Add("a", m, m * 10);
        dic.Add("b", 1, 0);
        // The removals come before the additions because a plain Dictionary may reuse a freed slot
        // and list a new key in the old place. Here sub key 4 must come after 3.
        dic.Remove("a", 1);
        dic.Add("a", 4, 40);
        dic.Remove("b", 1);
        dic.Add("c", 1, 0);
        // Key "b" vanished with its last sub key, so adding it again puts it behind "c", while "a"
        // was never emptied and stays first.
        dic.Add("b", 1, 0);

        Assert.Equal([20, 30, 40], dic["a"].Values);
        Assert.Equal(["a", "c", "b"], dic.Keys);
    }

    [Theory]
    [InlineData(1, 99, true)] // the value may sit under another key than m
    [InlineData(1, 10, true)]
    [InlineData(3, 10, false)] // m itself must be there
    [InlineData(1, 5, false)]
    public void ContainValue_needs_the_sub_key_and_the_value_anywhere(int m, int n, bool expected)
    {
        var dic = new DicDic<string, int, int>();
        dic.Add("t", 1, 10);
        dic.Add("t", 2, 99);
        Assert.Equal(expected, dic.ContainValue("t", m, n));
        Assert.False(dic.ContainValue("absent", m, n));
    }
}

public sealed class DicListTests
{
    [Fact]
    public void The_key_goes_with_its_last_item()
    {
        var dic = new DicList<string, string>();
        dic.Add("t", "a");
        // Duplicates are kept, and one Remove takes out a single occurrence, so it takes two calls
        // to drop the key.
        dic.Add("t", "a");
        Assert.True(dic.Remove("t", "a"));
        Assert.Equal(["a"], dic["t"]!);
        Assert.True(dic.Remove("t", "a"));
        Assert.False(dic.ContainsKey("t"));
        Assert.False(dic.Remove("t", "a"));
    }

    [Fact]
    public void Reads_answer_copies_live_lists_or_defaults()
    {
        var dic = new DicList<int, string>();
        Assert.Null(dic[1]);
        Assert.False(dic.ContainsKey(1));
        Assert.Empty(dic.GetAll(1));
        Assert.Null(dic.GetOne(1));

        dic.Add(1, "a");
        dic.Add(1, "b");
        dic.Add(2, "c");
        var copy = dic.GetAll(1);
        // GetAll(key) returns a copy, so this write does not reach the collection. The indexer
        // returns the live list, so the Add through it below does.
        copy[0] = "changed";
        Assert.Equal("a", dic.GetOne(1));
        dic[1]!.Add("d");
        Assert.Equal(["a", "b", "d", "c"], dic.GetAll());
        Assert.True(dic.Contains(2, "c"));
        Assert.False(dic.Contains(2, "a"));

        // Emptying the live list from outside leaves GetOne with nothing to return, and it answers
        // null instead of throwing.
        dic[2]!.Clear();
        Assert.Null(dic.GetOne(2));
    }
}

public sealed class DicQueueTests
{
    [Fact]
    public void Dequeueing_the_last_item_drops_the_key()
    {
        var dic = new DicQueue<string, int>();
        dic.Enqueue("t", 1);
        dic.Enqueue("t", 2);
        Assert.True(dic.Dequeue("t", out var first));
        Assert.Equal(1, first);
        Assert.True(dic.Dequeue("t", out var second));
        Assert.Equal(2, second);
        Assert.False(dic.ContainsKey("t"));
        Assert.False(dic.Dequeue("t", out var none));
        // A failed Dequeue gives the default of the item type, so callers must check the returned
        // bool to tell it from a stored 0.
        Assert.Equal(0, none);
    }

    [Fact]
    public void A_queue_emptied_from_outside_keeps_its_key()
    {
        var dic = new DicQueue<string, int>();
        dic.Enqueue("t", 1);
        Assert.True(dic.TryGetQueue("t", out var queue));
        // The key is dropped by the Dequeue that takes the last item. Clearing the live queue
        // bypasses that step, so the key remains and the next Dequeue just answers false.
        queue.Clear();
        Assert.False(dic.Dequeue("t", out _));
        Assert.True(dic.ContainsKey("t"));
    }
}

public sealed class DicSetTests
{
    [Fact]
    public void Reading_a_missing_key_stores_an_empty_set()
    {
        var dic = new DicSet<string, int>();
        var set = dic["t"];
        Assert.Empty(set);
        Assert.True(dic.ContainsKey("t"));
        // Count adds up elements, not keys, so it is 0 although the key now exists.
        Assert.Equal(0, dic.Count);
        Assert.Same(set, dic["t"]);
        Assert.Equal(0, dic.SpareCount);
    }

    [Fact]
    public void Count_sums_the_elements_of_every_set()
    {
        var dic = new DicSet<string, int>();
        dic.Add("a", 1);
        dic.Add("a", 2);
        dic.Add("a", 2);
        dic.Add("b", 3);
        // The repeated 2 is ignored by the set, which leaves two elements under "a" and one under
        // "b".
        Assert.Equal(3, dic.Count);
        Assert.True(dic.Contains("a", 2));
        Assert.False(dic.Contains("b", 2));
        Assert.Same(dic.GetDictionary()["b"], dic["b"]);
    }

    [Fact]
    public void Emptied_sets_become_spares_and_are_handed_out_oldest_first()
    {
        var dic = new DicSet<string, int>();
        dic.Add("a", 1);
        dic.Add("b", 2);
        Assert.True(dic.TryGetValue("a", out var setA));
        Assert.True(dic.TryGetValue("b", out var setB));
        Assert.True(dic.Remove("a", 1));
        Assert.False(dic.ContainsKey("a"));
        // Removing a whole key also turns its set into a spare, even though it still held an
        // element.
        Assert.True(dic.Remove("b"));
        Assert.False(dic.Remove("b"));
        Assert.False(dic.Remove("a", 1));
        Assert.Equal(2, dic.SpareCount);

        dic.Add("c", 3);
        Assert.Same(setA, dic.GetDictionary()["c"]);
        Assert.Equal([3], dic["c"]);
        dic.Add("d", 4);
        Assert.Same(setB, dic.GetDictionary()["d"]);
        // The old element 2 is gone, so the set was emptied before it was handed out again under
        // "d". Anyone still holding a removed set would see the new key's contents.
        Assert.Equal([4], setB);
    }

    [Fact]
    public void At_most_101_spare_sets_are_kept()
    {
        var dic = new DicSet<int, int>();
        for (var key = 0; key < 150; key++)
            dic.Add(key, key);
        for (var key = 0; key < 150; key++)
            dic.Remove(key, key);
        // Of the 150 emptied sets, 101 are kept for reuse and the other 49 are let go.
        Assert.Equal(101, dic.SpareCount);
        Assert.Empty(dic.GetDictionary());
    }

    [Fact]
    public void Clear_drops_the_sets_without_keeping_spares()
    {
        var dic = new DicSet<int, int>();
        dic.Add(1, 1);
        dic.Clear();
        Assert.Equal((0, 0, false), (dic.Count, dic.SpareCount, dic.ContainsKey(1)));
    }
}

public sealed class SortedDicListTests
{
    [Fact]
    public void Absent_keys_read_the_one_shared_empty_list()
    {
        var dic = new SortedDicList<int, string>();
        // Reading an absent key returns the shared list and stores nothing, unlike DicSet.
        Assert.Same(dic.Empty, dic[1]);
        Assert.Same(dic[1], dic[2]);
        Assert.False(dic.ContainsKey(1));
        Assert.Empty(dic.GetAll(3));
        Assert.Null(dic.GetOne(3));
    }

    [Fact]
    public void Keys_enumerate_ascending_and_go_with_their_last_item()
    {
        var dic = new SortedDicList<long, string>();
        dic.Add(30, "c");
        dic.Add(10, "a");
        dic.Add(20, "b");
        dic.Add(10, "a2");
        Assert.Equal([10L, 20L, 30L], dic.Keys);
        Assert.Equal("a", dic.GetOne(10));
        Assert.True(dic.Contains(10, "a2"));
        Assert.True(dic.Remove(20, "b"));
        Assert.False(dic.ContainsKey(20));
        Assert.False(dic.Remove(20, "b"));
        Assert.Equal(["a", "a2"], dic.GetAll(10));
        // The shared list must stay empty; had an Add for a new key written into it, absent keys
        // would appear to hold items.
        Assert.Empty(dic.Empty);
    }
}

public sealed class MaxHeapTests
{
    [Fact]
    public void Pops_give_the_elements_greatest_first()
    {
        var heap = new MaxHeap<int>();
        foreach (var v in new[] { 3, 1, 4, 1, 5 })
            heap.Add(v);
        var popped = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            popped.Add(heap.Max());
            heap.Pop();
        }
        Assert.Equal([5, 4, 3, 1, 1], popped);
        // An empty heap answers the default value and ignores Pop, so a returned 0 does not prove
        // that an element was there.
        Assert.Equal(0, heap.Max());
        heap.Pop();
        Assert.Equal(0, heap.Max());
    }

    [Fact]
    public void Many_random_elements_come_out_in_order()
    {
        // The fixed seed keeps a failure repeatable. Drawing 2000 values from only 500 possible
        // ones guarantees duplicates.
        var random = new Random(1234);
        var heap = new MaxHeap<int>();
        var values = Enumerable.Range(0, 2000).Select(_ => random.Next(500)).ToList();
        values.ForEach(heap.Add);
        var popped = new List<int>();
        for (var i = 0; i < values.Count; i++)
        {
            popped.Add(heap.Max());
            heap.Pop();
        }
        Assert.Equal(values.OrderDescending(), popped);
    }

    private sealed record Job(int Priority, string Name) : IComparable<Job>
    {
        /// <summary>
        /// Only the priority is compared, so jobs with different names tie and the test can tell
        /// which of them is on top.
        /// </summary>
        public int CompareTo(Job? other) => Priority.CompareTo(other!.Priority);
    }

    [Fact]
    public void An_element_never_rises_above_an_equal_one()
    {
        var heap = new MaxHeap<Job>();
        heap.Add(new Job(5, "first"));
        heap.Add(new Job(5, "second"));
        heap.Add(new Job(5, "third"));
        // On a tie the element already at the top stays there. Only the top is pinned, not the
        // order in which equal elements are popped.
        Assert.Equal("first", heap.Max().Name);
        Assert.Null(new MaxHeap<Job>().Max());
    }
}
