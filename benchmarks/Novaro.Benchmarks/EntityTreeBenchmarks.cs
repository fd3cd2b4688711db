using BenchmarkDotNet.Attributes;

namespace Novaro.Benchmarks;

public sealed class BenchNode : Entity
{
}

/// <summary>Building and disposing a 10k-entity subtree, against plain objects in a reused dictionary.</summary>
[MemoryDiagnoser]
public class EntityTreeBenchmarks
{
    private const int Count = 10_000;
    private readonly Dictionary<long, PlainNode> _plain = new(Count);
    private Scene _root = null!;

    [GlobalSetup]
    public void Setup()
    {
        Game.Close();
        _root = Game.Scene;
        EntityTree();
        EntityTreePooled(); // fills the pools once, so the measured cycles reuse them
    }

    [GlobalCleanup]
    public void Cleanup() => Game.Close();

    [Benchmark(Baseline = true)]
    public int PlainObjectsInDictionary()
    {
        var holder = new PlainNode();
        for (var i = 0; i < Count; i++)
            _plain.Add(i, new PlainNode { Parent = holder });
        var n = _plain.Count;
        _plain.Clear();
        return n;
    }

    [Benchmark]
    public int EntityTree() => Build(isFromPool: false);

    [Benchmark]
    public int EntityTreePooled() => Build(isFromPool: true);

    private int Build(bool isFromPool)
    {
        var holder = _root.AddChild<BenchNode>(isFromPool);
        for (var i = 0; i < Count; i++)
            holder.AddChild<BenchNode>(isFromPool);
        var n = holder.Children.Count;
        holder.Dispose();
        return n;
    }

    private sealed class PlainNode
    {
        public PlainNode? Parent;
    }
}
