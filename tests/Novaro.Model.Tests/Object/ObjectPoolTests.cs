/*
 * Checks three containers that hand objects out again: the ObjectPool singleton with its queues by
 * class, the ComponentQueue, and the generic Pool. The common rule is that the oldest recycled
 * object comes back first, and that the two pools make a new one when nothing is waiting.
 * ObjectPoolTests works on a static instance, so it disposes that instance before and after each
 * test, and the next read of Instance makes an empty pool. The small nested classes either record
 * their disposal or have a shape that limits how they can be created.
 */
namespace Novaro.Model.Tests.Object;

public sealed class ObjectPoolTests : IDisposable
{
    /// <summary>
    /// Drops anything that other tests left in the shared pool. Without it, a Fetch that is
    /// expected to make a new object could return a leftover.
    /// </summary>
    public ObjectPoolTests() => ObjectPool.Instance.Dispose();

    public void Dispose() => ObjectPool.Instance.Dispose();

    internal sealed class Counted : Novaro.Object
    {
        /// <summary>
        /// A count and not a flag, so that a second disposal of the same object would show.
        /// </summary>
        public int Disposals { get; private set; }

        public string Mark { get; set; } = "";

        public override void Dispose() => Disposals++;
    }

    /// <summary>
    /// The private constructor is the only one, so creation works only when non-public constructors
    /// are allowed.
    /// </summary>
    internal sealed class Hidden : Novaro.Object
    {
        private Hidden()
        {
        }
    }

    /// <summary>
    /// Has no parameterless constructor at all, so allowing non-public ones does not help.
    /// </summary>
    internal sealed class NeedsArgument(int value) : Novaro.Object
    {
        public int Value { get; } = value;
    }

    internal abstract class Abstract : Novaro.Object;

    internal sealed class Generic<T> : Novaro.Object;

    [Fact]
    public void Fetch_without_pooled_objects_makes_new_ones()
    {
        var a = ObjectPool.Instance.Fetch<Counted>();
        var b = ObjectPool.Instance.Fetch(typeof(Counted));
        Assert.NotSame(a, b);
        Assert.IsType<Counted>(b);
    }

    [Fact]
    public void A_recycled_object_comes_back_unchanged_oldest_first()
    {
        var pool = ObjectPool.Instance;
        var first = new Counted { Mark = "first" };
        var second = new Counted { Mark = "second" };
        pool.Recycle(first);
        pool.Recycle(second);

        Assert.Same(first, pool.Fetch<Counted>());
        Assert.Equal("first", first.Mark);
        Assert.Equal(0, first.Disposals);
        Assert.Same(second, pool.Fetch(typeof(Counted)));
        // Both recycled objects have been handed out by now, so this third fetch has to make a new
        // one.
        Assert.NotSame(second, pool.Fetch<Counted>());
    }

    private sealed class Derived : Novaro.Object;

    [Fact]
    public void Queues_are_kept_by_exact_class()
    {
        var pool = ObjectPool.Instance;
        var counted = new Counted();
        pool.Recycle(counted);
        // Fetching another class must neither return the waiting object nor use it up; the next
        // line still finds it.
        Assert.NotSame(counted, pool.Fetch<Derived>());
        Assert.Same(counted, pool.Fetch<Counted>());
    }

    [Fact]
    public void Dispose_disposes_pooled_objects_again_and_the_next_read_makes_a_fresh_pool()
    {
        var pool = ObjectPool.Instance;
        var objects = Enumerable.Range(0, 3).Select(_ => new Counted()).ToList();
        objects.ForEach(pool.Recycle);

        pool.Dispose();

        // Recycling alone leaves the count at 0, so the single disposal of each object comes from
        // disposing the pool.
        Assert.All(objects, o => Assert.Equal(1, o.Disposals));
        Assert.NotSame(pool, ObjectPool.Instance);
        Assert.DoesNotContain(ObjectPool.Instance.Fetch<Counted>(), objects);
    }

    [Fact]
    public void Clear_drops_everything_but_keeps_the_instance()
    {
        var pool = ObjectPool.Instance;
        var counted = new Counted();
        pool.Recycle(counted);
        // Unlike Dispose, Clear leaves the same pool in place as Instance, so references to it
        // held elsewhere stay current.
        pool.Clear();
        Assert.Equal(1, counted.Disposals);
        Assert.Same(pool, ObjectPool.Instance);
        Assert.NotSame(counted, pool.Fetch<Counted>());
    }

    [Fact]
    public void A_non_public_constructor_needs_non_public()
    {
        Assert.Throws<MissingMethodException>(() => ObjectPool.Instance.Fetch<Hidden>());
        Assert.IsType<Hidden>(ObjectPool.Instance.Fetch<Hidden>(non_public: true));
        Assert.NotSame(ObjectPool.Instance.Fetch<Hidden>(true), ObjectPool.Instance.Fetch<Hidden>(true));
        // Right after a non-public creation of the class, a public-only one is still refused.
        Assert.Throws<MissingMethodException>(() => ObjectPool.Instance.Fetch<Hidden>());
    }

    /// <summary>
    /// Fetching with non_public set rules out visibility as the cause, so each class fails because
    /// of its shape: no parameterless constructor, abstract, not a Novaro.Object, or an open
    /// generic type. IsType compares the exact type, so a class derived from ArgumentException
    /// would not satisfy it.
    /// </summary>
    [Theory]
    [InlineData(typeof(NeedsArgument), typeof(MissingMethodException))]
    [InlineData(typeof(Abstract), typeof(ArgumentException))]
    [InlineData(typeof(string), typeof(ArgumentException))]
    [InlineData(typeof(Generic<>), typeof(ArgumentException))]
    public void Classes_that_cannot_be_made_fail(Type type, Type error) =>
        Assert.IsType(error, Record.Exception(() => ObjectPool.Instance.Fetch(type, non_public: true)));
}

public sealed class ComponentQueueTests
{
    /// <summary>
    /// Items share one log, so the names in it show the order of disposal across items.
    /// </summary>
    private sealed class Item(List<string> log, string name) : Novaro.Object
    {
        public override void Dispose() => log.Add(name);
    }

    [Fact]
    public void The_queue_is_first_in_first_out_and_disposes_oldest_first()
    {
        var log = new List<string>();
        var queue = new ComponentQueue("Item");
        Novaro.Object a = new Item(log, "a"), b = new Item(log, "b"), c = new Item(log, "c");
        queue.Enqueue(a);
        queue.Enqueue(b);
        queue.Enqueue(c);
        Assert.Equal(("Item", 3), (queue.TypeName, queue.Count));
        Assert.Same(a, queue.Peek());
        Assert.Same(a, queue.Dequeue());
        // Reads the head through the exposed inner queue. Peek leaves "b" in place, so it is still
        // there for the disposal below.
        Assert.Same(b, queue.Queue.Peek());

        queue.Dispose();
        // "a" is missing because it was dequeued, and disposing the queue touches just what it
        // still holds.
        Assert.Equal(["b", "c"], log);
        Assert.Equal(0, queue.Count);
    }
}

public sealed class PoolTests
{
    [Fact]
    public void Fetch_answers_the_oldest_spare_else_a_new_one()
    {
        var pool = new Pool<List<int>>();
        List<int> a = [1], b = [2];
        pool.Recycle(a);
        pool.Recycle(b);
        Assert.Same(a, pool.Fetch());
        Assert.Same(b, pool.Fetch());
        var fresh = pool.Fetch();
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);

        pool.Recycle(a);
        pool.Clear();
        // Had Clear kept the spare, this fetch would return `a` again, as it did above.
        Assert.NotSame(a, pool.Fetch());
    }
}
