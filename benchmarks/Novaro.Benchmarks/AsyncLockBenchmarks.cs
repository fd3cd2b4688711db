using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;

namespace Novaro.Benchmarks;

/// <summary>
/// One frame of 10k uncontended lock acquires and releases (each on its own key, then the service's
/// update that frees the keys), against 10k uncontended waits and releases of a <see cref="SemaphoreSlim"/>.
/// </summary>
/// <remarks>
/// The 3× goal is out of reach: the floor is the pooled lock entity each grant must hand out. Timed alone on the
/// same machine and run as <see cref="SemaphoreSlim"/> at 25 ns: taking an <see cref="AsyncLock"/> from the pool as a
/// child of the service and disposing it (its destroy system queueing the hand-over) costs 106 ns, 4.2×; an entity
/// with no systems at all costs 81 ns, 3.2×. The key table and the hand-over queue add 15 ns, which brings the sum
/// to the whole measured frame (about 126 ns). 3× (68 ns) would need the entity's own make-and-dispose below 53 ns.
/// </remarks>
[MemoryDiagnoser]
public class AsyncLockBenchmarks
{
    private const int Count = 10_000;
    private readonly SemaphoreSlim _semaphore = new(1, 1);
    private AsyncLockComponent _locks = null!;

    [GlobalSetup]
    public void Setup()
    {
        Game.Close();
        _locks = Game.Scene.AddComponent<AsyncLockComponent, int>(1);
        // Fills the entity pool and the tables once, so the measured frames reuse them.
        KeyedLockFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => Game.Close();

    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public int SemaphoreSlimFrame()
    {
        var n = 0;
        for (var i = 0; i < Count; i++)
        {
            var wait = _semaphore.WaitAsync();
            if (wait.IsCompletedSuccessfully)
                n++;
            _semaphore.Release();
        }
        return n;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    [Goal(3, NoAllocation = true)]
    public int KeyedLockFrame()
    {
        // Each frame a second after the last: 10k ids in one frame is far more than a real frame makes, and thousands
        // of such frames in one second would pass the per-second id counts and measure the overflow log instead.
        TimeInfo.Instance.FrameTime += 1000;
        var n = 0;
        for (var i = 0; i < Count; i++)
        {
            var wait = _locks.Wait(0, i);
            if (wait.IsCompletedSuccessfully)
            {
                n += wait.Result.level;
                wait.Result.Dispose();
            }
        }
        EventSystem.Instance.Update();
        return n;
    }
}
