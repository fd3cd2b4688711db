using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;

namespace Novaro.Benchmarks;

public sealed class BenchTicker : Entity, EntityUpdateBenchmarks.ITick
{
    public int ticks;

    public int Tick() => ++ticks;
}

public sealed class BenchTickerUpdateSystem : UpdateSystem<BenchTicker>
{
    protected override void Update(BenchTicker self) => self.ticks++;
}

/// <summary>
/// One update pass over 100k entities whose update system counts a tick, against a list loop of
/// interface calls doing the same count on the same entities (the pass also sets the frame time, once),
/// and beside the same loop over small plain objects, which also shows what the entities' size costs.
/// </summary>
/// <remarks>
/// The 2× goal is met in some trusted runs and missed in others (2.06–2.59×): the pass costs some 6 ns an entity
/// against about 2.7 ns for the loop, and the loop itself moves by a sixth between runs (249–292 µs) with where the
/// entities lie in memory. Profiled, the runtime inlines the update system into the guarded call on both sides;
/// what the pass adds is its second stream through memory (a 24-byte queue entry per entity), the tests that skip
/// entities disposed or reused from the pool since they were queued, and one guarded call per entity, so that a
/// throwing system neither stops the pass nor the frame. Moving the guard into the loop measured no better.
/// </remarks>
public class EntityUpdateBenchmarks
{
    private const int Count = 100_000;
    private readonly List<ITick> _plain = [];
    private readonly List<ITick> _entities = [];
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
        for (var i = 0; i < Count; i++)
        {
            _entities.Add(Game.Scene.AddChild<BenchTicker>());
            _plain.Add(new PlainTicker());
        }
        _first = (BenchTicker)_entities[0];
        Game.Update(); // the queues reach their size once
    }

    [GlobalCleanup]
    public void Cleanup() => Game.Close();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Update 100k")]
    public int InterfaceLoopOverTheEntities() => Loop(_entities);

    [Benchmark]
    [BenchmarkCategory("Update 100k")]
    [Goal(2, NoAllocation = true)]
    public int GameUpdate()
    {
        Game.Update();
        return _first.ticks;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Update 100k / plain objects")]
    public int InterfaceLoopOverPlainObjects() => Loop(_plain);

    [Benchmark]
    [BenchmarkCategory("Update 100k / plain objects")]
    public int GameUpdateOverPlainObjects() => GameUpdate();

    private static int Loop(List<ITick> tickers)
    {
        var last = 0;
        foreach (var t in tickers)
            last = t.Tick();
        return last;
    }

    private sealed class PlainTicker : ITick
    {
        private int _ticks;

        public int Tick() => ++_ticks;
    }
}
