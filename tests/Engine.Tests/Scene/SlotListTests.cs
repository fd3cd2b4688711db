/*
 * Exercises a list that stores each item's position in the item itself, through an accessor
 * returning a reference to its Slot. The tests remove, add and iterate, then read the list back
 * through Ids to check order and membership, including changes made while a pass is running.
 */
using Novaro.Engine.Scene;

namespace Novaro.Engine.Tests.Scene;

public sealed class SlotListTests
{
    private sealed class Item(int id)
    {
        public int Id { get; } = id;

        /// <summary>
        /// A field and not a property, because the list needs a ref to it. It must start at -1, the
        /// value an item outside the list holds.
        /// </summary>
        public int Slot = -1;
    }

    private static SlotList<Item> NewList() => new(static i => ref i.Slot);

    private static List<int> Ids(SlotList<Item> list)
    {
        var ids = new List<int>();
        list.ForEach(ids, static (item, seen) => seen.Add(item.Id));
        return ids;
    }

    [Theory]
    [InlineData(10, 2)]
    [InlineData(100, 3)]
    [InlineData(1000, 1)]
    public void Removing_items_keeps_the_rest_in_order_through_compactions(int count, int keepEvery)
    {
        var list = NewList();
        var items = Enumerable.Range(0, count).Select(i => new Item(i)).ToList();
        items.ForEach(list.Add);

        // With 10 and 2 this removes the odd ids and leaves 0, 2, 4, 6, 8, after which the new
        // item 10 must come last. A keepEvery of 1 removes nothing.
        foreach (var item in items.Where(i => i.Id % keepEvery != 0))
            list.Remove(item);
        var added = new Item(count);
        list.Add(added);

        var expected = items.Where(i => i.Id % keepEvery == 0).Select(i => i.Id).Append(count).ToList();
        Assert.Equal(expected, Ids(list));
        Assert.Equal(expected.Count, list.Count);
        Assert.Equal(expected, list.ToArray().Select(i => i.Id));
        // A removed item must get -1 back, or its stale slot would point at a place another item
        // may hold.
        Assert.All(items.Where(i => i.Id % keepEvery != 0), i => Assert.Equal(-1, i.Slot));
    }

    [Fact]
    public void A_pass_skips_items_removed_during_it_and_leaves_items_added_during_it_for_the_next()
    {
        var list = NewList();
        var items = Enumerable.Range(0, 6).Select(i => new Item(i)).ToList();
        items.ForEach(list.Add);
        var late = new Item(99);
        var seen = new List<int>();

        list.ForEach(seen, (item, s) =>
        {
            s.Add(item.Id);
            if (item.Id == 1)
            {
                // Removing most of the list mid-pass must not squeeze it under the running pass.
                foreach (var other in items.Skip(2).Take(3))
                    list.Remove(other);
                list.Add(late);
            }
        });

        // Items 2, 3 and 4 were removed before the pass reached them and 99 was added too late for
        // it, so 99 shows up only in the second pass.
        Assert.Equal([0, 1, 5], seen);
        Assert.Equal([0, 1, 5, 99], Ids(list));
    }

    [Fact]
    public void Adding_an_item_twice_or_removing_one_that_is_not_there_changes_nothing()
    {
        var list = NewList();
        var item = new Item(1);
        list.Add(item);
        list.Add(item);
        // This item was never added, so its slot is still -1.
        list.Remove(new Item(2));

        Assert.Equal([1], Ids(list));
        list.Remove(item);
        list.Remove(item);
        Assert.Empty(Ids(list));
        Assert.Equal(0, list.Count);
    }
}
