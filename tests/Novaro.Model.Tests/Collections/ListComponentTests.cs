/*
 * Exercises the pooled list types through full cycles of taking a list, filling it, disposing it
 * and taking one again. Create hands out a list and Dispose returns it, so identity checks on the
 * next Create reveal whether a list really went back to the pool. All tests share the pool behind
 * ObjectPool.Instance, which is therefore disposed before and after each test; a leftover list
 * could otherwise satisfy or break those checks.
 */
namespace Novaro.Model.Tests.Collections;

public sealed class ListComponentTests : IDisposable
{
    public ListComponentTests() => ObjectPool.Instance.Dispose();

    public void Dispose() => ObjectPool.Instance.Dispose();

    [Fact]
    public void A_disposed_list_comes_back_empty_and_live_with_its_capacity()
    {
        var list = ListComponent<int>.Create();
        // A hundred adds force the inner list to grow, so the capacity compared below comes from
        // real growth and would differ if recycling dropped the buffer.
        for (var i = 0; i < 100; i++)
            list.Add(i);
        var inner = list.List;
        var capacity = inner.Capacity;
        list.Dispose();
        Assert.True(list.is_dispose);

        var again = ListComponent<int>.Create();
        Assert.Same(list, again);
        Assert.Same(inner, again.List);
        Assert.False(again.is_dispose);
        Assert.Equal((0, 0, capacity), (again.Count, again.Length, again.List.Capacity));
        Assert.NotSame(again, ListComponent<long>.Create());
    }

    [Fact]
    public void Disposing_twice_recycles_once()
    {
        var list = ListComponent<string>.Create();
        list.Dispose();
        list.Dispose();
        Assert.Same(list, ListComponent<string>.Create());
        // The first Create took the only pooled entry. Had the second Dispose returned the list
        // again, this call would give two owners the same object.
        Assert.NotSame(list, ListComponent<string>.Create());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_indexer_checks_against_the_count_not_the_capacity(int index)
    {
        var list = ListComponent<int>.Create();
        // With a capacity of 16 and two items, indexes 2 and 3 lie inside the backing array, so
        // only a check against the count rejects them.
        list.List.Capacity = 16;
        list.Add(1);
        list.Add(2);
        Assert.Throws<IndexOutOfRangeException>(() => list[index]);
        Assert.Throws<IndexOutOfRangeException>(() => list[index] = 5);
        list[1] = 7;
        Assert.Equal([1, 7], list.List);
        list.Clear();
        Assert.Equal(0, list.Count);
    }

    private sealed class Child(List<string> log, string name, Action? onDispose = null) : Novaro.Object
    {
        public override void Dispose()
        {
            log.Add(name);
            onDispose?.Invoke();
        }
    }

    [Fact]
    public void Disposing_children_runs_in_order_once_even_when_reentered()
    {
        var log = new List<string>();
        var list = ListComponentDisposeChildren<Novaro.Object>.Create();
        list.List.Add(new Child(log, "a"));
        // Child "b" disposes the list while it is being disposed. The nested call must return at
        // once, or "a" and "b" would be logged again.
        list.List.Add(new Child(log, "b", () => list.Dispose()));
        list.List.Add(new Child(log, "c"));
        list.Dispose();
        list.Dispose();
        Assert.Equal(["a", "b", "c"], log);
        Assert.Empty(list.List);
        Assert.Same(list, ListComponentDisposeChildren<Novaro.Object>.Create());
    }

    [Fact]
    public void A_failing_child_leaves_the_list_flagged_filled_and_out_of_the_pool()
    {
        var log = new List<string>();
        var list = ListComponentDisposeChildren<Novaro.Object>.Create();
        list.List.Add(new Child(log, "a"));
        list.List.Add(new Child(log, "b", () => throw new InvalidOperationException("b failed")));
        list.List.Add(new Child(log, "c"));
        // The exception from "b" reaches the caller and ends the walk, so "c" is not disposed.
        Assert.Equal("b failed", Assert.Throws<InvalidOperationException>(list.Dispose).Message);
        Assert.Equal(["a", "b"], log);
        Assert.True(list.is_dispose);
        Assert.Equal(3, list.List.Count);
        Assert.NotSame(list, ListComponentDisposeChildren<Novaro.Object>.Create());

        var withNull = ListComponentDisposeChildren<Novaro.Object>.Create();
        withNull.List.Add(null!);
        Assert.Throws<NullReferenceException>(withNull.Dispose);
    }
}
