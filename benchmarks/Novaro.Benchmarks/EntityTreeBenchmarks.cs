using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;

namespace Novaro.Benchmarks;

public sealed class BenchNode : Entity
{
}

/// <summary>
/// Building a 10k-entity subtree under the root scene and disposing it, one cycle per operation. Each
/// form of the tree is set beside <see cref="HandTree"/>, which does the same required work by hand (plain
/// objects in one dictionary would be a floor that leaves out the registry, the ids and the domains). Build and
/// dispose apart are in <see cref="EntityTreeApartBenchmarks"/>.
/// </summary>
/// <remarks>
/// <para>The pooled cycle costs about 57 ns a node against 44 ns by hand (1.30–1.31× in the trusted job, goal 1.3×). Both do
/// the same dictionary inserts and removals; what the tree adds is its required work, a few instructions each:
/// the overridable init and registration hooks (one class test each where the class does not override them), the
/// per-class flag and pool entries and their version tests, the domain and sep-domain joins and their tests,
/// the id stamping and the awake and destroy flag tests. The main-thread checks cost nothing outside Debug.</para>
/// <para>What brought it down from about 63 ns: the shared generic add compares the type argument's run-time
/// handle instead of making its type object (profiled ~2.5 ns); an entity whose flags name no queued kind is filed
/// without the class look-up for the queues (~1.5 ns); a pooled entity goes back to its pool queue through its
/// class number instead of its type (~1.5 ns); and the add and the per-member dispose test are inlined where a
/// tree is built or disposed, so the dictionary inserts stay inline too. The last is the one to watch: the
/// runtime compiles the whole add as one unit, and whether the second insert is inlined or called depends on
/// that unit's inlining budget (moving a seldom taken path out of it once cost 8 ns a node).</para>
/// <para>The 13 ns left, measured in a scratch build: an add cut down to the init hook, the flags, both ids, the
/// children table, the links, the registry and the awake test came to about 51 ns a node with the real dispose,
/// so the attach tests, the first-domain steps and the sep-domain join cost some 4–5 ns; the dispose does
/// some 6–7 ns more than the hand one (registration hook and stamp, the lifetime's end, the member and marked-set
/// tests, the destroy test, the parent test, the pool entry's version test). None of it can be left out, so the
/// goal holds with little room (short runs 1.22–1.30×); near 1.25× is the floor of this design.</para>
/// </remarks>
public class EntityTreeBenchmarks
{
    public const int Count = 10_000;

    private HandTree _hand = null!;
    private Scene _root = null!;

    [GlobalSetup]
    public void Setup()
    {
        Game.Close();
        _root = Game.Scene;
        _hand = new HandTree();
        TreeWarmUp.Run(() => EntityTree(), () => EntityTreePooled(), () => HandTree(), () => HandTreePooled());
    }

    [GlobalCleanup]
    public void Cleanup() => Game.Close();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Tree cycle")]
    public int HandTree() => HandCycle(_hand, pooled: false);

    [Benchmark]
    [BenchmarkCategory("Tree cycle")]
    public int EntityTree() => Cycle(_root, isFromPool: false);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Tree cycle, pooled")]
    public int HandTreePooled() => HandCycle(_hand, pooled: true);

    [Benchmark]
    [BenchmarkCategory("Tree cycle, pooled")]
    [Goal(1.3, NoAllocation = true)]
    public int EntityTreePooled() => Cycle(_root, isFromPool: true);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Tree cycle, pooled / not pooled")]
    public int EntityTreeNotPooled() => Cycle(_root, isFromPool: false);

    [Benchmark]
    [BenchmarkCategory("Tree cycle, pooled / not pooled")]
    [Goal(1.0)]
    public int EntityTreePooledOverNotPooled() => Cycle(_root, isFromPool: true);

    public static BenchNode Build(Scene root, bool isFromPool)
    {
        NextSecond();
        var holder = root.AddChild<BenchNode>(isFromPool);
        for (var i = 0; i < Count; i++)
            holder.AddChild<BenchNode>(isFromPool);
        return holder;
    }

    public static HandTree.Node HandBuild(HandTree tree, bool pooled)
    {
        NextSecond();
        var holder = tree.AddChild(tree.Root, pooled);
        for (var i = 0; i < Count; i++)
            tree.AddChild(holder, pooled);
        return holder;
    }

    /// <summary>
    /// Each tree is built a second after the last, as frames would build it: ids are stamped with the frame
    /// time, and thousands of trees within one second would pass the per-second id limits and measure the
    /// overflow log instead of the tree.
    /// </summary>
    private static void NextSecond() => TimeInfo.Instance.FrameTime += 1000;

    private static int Cycle(Scene root, bool isFromPool)
    {
        var holder = Build(root, isFromPool);
        var n = holder.Children.Count;
        holder.Dispose();
        return n;
    }

    private static int HandCycle(HandTree tree, bool pooled)
    {
        var holder = HandBuild(tree, pooled);
        var n = holder.Children!.Count;
        tree.Dispose(holder);
        return n;
    }
}

/// <summary>
/// The build and the dispose of the 10k-entity subtree, each timed apart from the other (the other half
/// runs untimed around every measured operation), against the same halves of <see cref="HandTree"/>.
/// </summary>
public class EntityTreeApartBenchmarks
{
    private HandTree _hand = null!;
    private Scene _root = null!;
    private BenchNode? _tree;
    private HandTree.Node? _handTree;

    [GlobalSetup]
    public void Setup()
    {
        Game.Close();
        _root = Game.Scene;
        _hand = new HandTree();
        TreeWarmUp.Run(
            () => EntityTreeBenchmarks.Build(_root, false).Dispose(),
            () => EntityTreeBenchmarks.Build(_root, true).Dispose(),
            () => _hand.Dispose(EntityTreeBenchmarks.HandBuild(_hand, false)),
            () => _hand.Dispose(EntityTreeBenchmarks.HandBuild(_hand, true)));
    }

    [GlobalCleanup]
    public void Cleanup() => Game.Close();

    [IterationSetup(Target = nameof(DisposeHand))]
    public void BuildHandTree() => _handTree = EntityTreeBenchmarks.HandBuild(_hand, pooled: false);

    [IterationSetup(Target = nameof(DisposeHandPooled))]
    public void BuildPooledHandTree() => _handTree = EntityTreeBenchmarks.HandBuild(_hand, pooled: true);

    [IterationSetup(Target = nameof(DisposeEntityTree))]
    public void BuildUntimedEntityTree() => _tree = EntityTreeBenchmarks.Build(_root, isFromPool: false);

    [IterationSetup(Target = nameof(DisposeEntityTreePooled))]
    public void BuildPooledEntityTree() => _tree = EntityTreeBenchmarks.Build(_root, isFromPool: true);

    [IterationCleanup(Targets = [nameof(BuildHand), nameof(BuildEntityTree), nameof(BuildHandPooled), nameof(BuildEntityTreePooled)])]
    public void DisposeTrees()
    {
        _tree?.Dispose();
        if (_handTree is not null)
            _hand.Dispose(_handTree);
        _tree = null;
        _handTree = null;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Tree build")]
    public int BuildHand() => (_handTree = EntityTreeBenchmarks.HandBuild(_hand, pooled: false)).Children!.Count;

    [Benchmark]
    [BenchmarkCategory("Tree build")]
    public int BuildEntityTree() => (_tree = EntityTreeBenchmarks.Build(_root, isFromPool: false)).Children.Count;

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Tree build, pooled")]
    public int BuildHandPooled() => (_handTree = EntityTreeBenchmarks.HandBuild(_hand, pooled: true)).Children!.Count;

    [Benchmark]
    [BenchmarkCategory("Tree build, pooled")]
    public int BuildEntityTreePooled() => (_tree = EntityTreeBenchmarks.Build(_root, isFromPool: true)).Children.Count;

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Tree dispose")]
    public int DisposeHand()
    {
        _hand.Dispose(_handTree!);
        _handTree = null;
        return _hand.Registered;
    }

    [Benchmark]
    [BenchmarkCategory("Tree dispose")]
    public int DisposeEntityTree()
    {
        _tree!.Dispose();
        _tree = null;
        return Game.EventSystem.entity_count;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Tree dispose, pooled")]
    public int DisposeHandPooled() => DisposeHand();

    [Benchmark]
    [BenchmarkCategory("Tree dispose, pooled")]
    public int DisposeEntityTreePooled() => DisposeEntityTree();
}

/// <summary>
/// Runs each form of the cycle often enough, with a pause for the runtime's background compiler, that
/// the measured code is the fully optimised one even where every iteration is a single operation.
/// </summary>
internal static class TreeWarmUp
{
    public static void Run(params Action[] cycles)
    {
        for (var round = 0; round < 2; round++)
        {
            foreach (var cycle in cycles)
            {
                for (var i = 0; i < 40; i++)
                    cycle();
            }
            Thread.Sleep(300);
        }
    }
}
