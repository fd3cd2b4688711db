using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;

namespace Novaro.Benchmarks;

public sealed class BenchTicker : Entity
{
    public int ticks;
}

public sealed class BenchTickerUpdateSystem : UpdateSystem<BenchTicker>
{
    protected override void Update(BenchTicker self) => self.ticks++;
}

/// <summary>
/// One update pass over 100k entities whose update system counts a tick, against a list loop of
/// interface calls doing the same count. The pass also sets the frame time, once.
/// </summary>
public class EntityUpdateBenchmarks
{
    private const int Count = 100_000;
    private readonly List<ITick> _plain = [];
    private BenchTicker _first = null!;

    public interface ITick
    {
        int Tick();
    }

    [GlobalSetup]
    public void Setup()
    {
        Game.Close();
        Game.EventSystem.Add(new CodeModule("Bench", [typeof(BenchTickerUpdateSystem)]));
        _first = Game.Scene.AddChild<BenchTicker>();
        _plain.Add(new PlainTicker());
        for (var i = 1; i < Count; i++)
        {
            Game.Scene.AddChild<BenchTicker>();
            _plain.Add(new PlainTicker());
        }
        Game.Update(); // the queues reach their size once
    }

    [GlobalCleanup]
    public void Cleanup() => Game.Close();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Update 100k")]
    public int ListOfInterfaceCalls()
    {
        var last = 0;
        foreach (var t in _plain)
            last = t.Tick();
        return last;
    }

    [Benchmark]
    [BenchmarkCategory("Update 100k")]
    [Goal(2, NoAllocation = true)]
    public int GameUpdate()
    {
        Game.Update();
        return _first.ticks;
    }

    private sealed class PlainTicker : ITick
    {
        private int _ticks;

        public int Tick() => ++_ticks;
    }
}
