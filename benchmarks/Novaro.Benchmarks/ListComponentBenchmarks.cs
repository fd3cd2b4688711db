/*
 * Fills a list with 0 to 15 in both methods, 32 times per invocation, and returns the summed
 * counts (32 × 16 = 512) so that the work has a used result; times are reported per list, not per
 * invocation.
 */
using BenchmarkDotNet.Attributes;

namespace Novaro.Benchmarks;

/// <summary>A temporary list of 16 items from the pool against a new list made with room for 16.</summary>
public class ListComponentBenchmarks
{
    private const int Loops = 32;

    /// <summary>
    /// Runs one create and dispose before measuring, so first-use costs fall outside the timings.
    /// </summary>
    [GlobalSetup]
    public void Setup() => ListComponent<int>.Create().Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Loops)]
    [BenchmarkCategory("List of 16")]
    public int NewList()
    {
        var total = 0;
        for (var n = 0; n < Loops; n++)
        {
            var list = new List<int>(16);
            for (var i = 0; i < 16; i++)
                list.Add(i);
            total += list.Count;
        }
        return total;
    }

    [Benchmark(OperationsPerInvoke = Loops)]
    [BenchmarkCategory("List of 16")]
    public int PooledList()
    {
        var total = 0;
        for (var n = 0; n < Loops; n++)
        {
            var list = ListComponent<int>.Create();
            for (var i = 0; i < 16; i++)
                list.Add(i);
            total += list.Count;
            // Comes after the count is read and before the next Create, so the loop holds one
            // pooled list at a time.
            list.Dispose();
        }
        return total;
    }
}
