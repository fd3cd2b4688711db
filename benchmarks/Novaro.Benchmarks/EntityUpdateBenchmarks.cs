using BenchmarkDotNet.Attributes;

namespace Novaro.Benchmarks;

public sealed class BenchTicker : Entity
{
    public int ticks;
}

public sealed class BenchTickerUpdateSystem : UpdateSystem<BenchTicker>
{
    protected override void Update(BenchTicker self)
    {
    }
}

/// <summary>One update pass over 100k entities with a no-op update system, against a list loop of interface calls.</summary>
[MemoryDiagnoser]
public class EntityUpdateBenchmarks
{
    private const int Count = 100_000;
    private readonly List<ITick> _plain = [];

    private interface ITick
    {
        void Tick();
    }

    [GlobalSetup]
    public void Setup()
    {
        Game.Close();
        Game.EventSystem.Add(new CodeModule("Bench", [typeof(BenchTickerUpdateSystem)]));
        for (var i = 0; i < Count; i++)
        {
            Game.Scene.AddChild<BenchTicker>();
            _plain.Add(new PlainTicker());
        }
        Game.Update(); // the queues reach their size once
    }

    [GlobalCleanup]
    public void Cleanup() => Game.Close();

    [Benchmark(Baseline = true)]
    public void ListOfInterfaceCalls()
    {
        foreach (var t in _plain)
            t.Tick();
    }

    [Benchmark]
    public void GameUpdate() => Game.Update();

    private sealed class PlainTicker : ITick
    {
        public void Tick()
        {
        }
    }
}
