/*
 * Measures two pairs of churn loops, one over sets and one over lists, where each category sets a
 * hand-written baseline beside the collection it is judged against. The four collections are
 * fields that outlive a single run, so a method has to empty its own collection before it returns
 * or the next run would start from a different state. Adding and removing are separate passes,
 * which means all 64 keys are present at once before the first one goes.
 */
using BenchmarkDotNet.Attributes;

namespace Novaro.Benchmarks;

/// <summary>
/// Churn: 64 keys each get 4 values, then lose them all, so every key comes and goes once per run.
/// <see cref="DicSet{T, K}"/> reuses its emptied sets; the baseline drops emptied sets by hand and makes
/// new ones, as code without the collection would. <see cref="DicList{T, K}"/> is compared with the same
/// hand-written clean-up over lists.
/// </summary>
public class KeyedCollectionBenchmarks
{
    private const int Keys = 64;
    private const int PerKey = 4;

    private readonly Dictionary<int, HashSet<int>> _plainSets = [];
    private readonly Dictionary<int, List<int>> _plainLists = [];
    private readonly DicSet<int, int> _dicSet = new();
    private readonly DicList<int, int> _dicList = new();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Keyed sets")]
    public int DictionaryOfSetsWithCleanUp()
    {
        for (var key = 0; key < Keys; key++)
        {
            for (var v = 0; v < PerKey; v++)
            {
                // Only the first value of a key misses here, because the previous run removed the
                // keys: v = 0 creates the set and v = 1 to 3 find it, giving 64 new sets a run.
                if (!_plainSets.TryGetValue(key, out var set))
                    _plainSets[key] = set = [];
                set.Add(v);
            }
        }
        for (var key = 0; key < Keys; key++)
        {
            for (var v = 0; v < PerKey; v++)
            {
                // The order of the tests matters: the count is read only after a successful
                // removal. For one key it goes 3, 2, 1, 0, so the key is dropped at v = 3. If
                // emptied sets stayed, later runs would find them and stop creating new ones.
                if (_plainSets.TryGetValue(key, out var set) && set.Remove(v) && set.Count == 0)
                    _plainSets.Remove(key);
            }
        }
        return _plainSets.Count;
    }

    [Benchmark]
    [BenchmarkCategory("Keyed sets")]
    public int DicSetChurn()
    {
        for (var key = 0; key < Keys; key++)
        {
            for (var v = 0; v < PerKey; v++)
                _dicSet.Add(key, v);
        }
        for (var key = 0; key < Keys; key++)
        {
            for (var v = 0; v < PerKey; v++)
                _dicSet.Remove(key, v);
        }
        return _dicSet.GetDictionary().Count;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Keyed lists")]
    public int DictionaryOfListsWithCleanUp()
    {
        for (var key = 0; key < Keys; key++)
        {
            for (var v = 0; v < PerKey; v++)
            {
                if (!_plainLists.TryGetValue(key, out var list))
                    _plainLists[key] = list = [];
                list.Add(v);
            }
        }
        for (var key = 0; key < Keys; key++)
        {
            for (var v = 0; v < PerKey; v++)
            {
                // Values leave in the order they were added, so each search matches at index 0 and
                // the removal shifts the 3, 2, 1 and then 0 items behind it.
                if (_plainLists.TryGetValue(key, out var list) && list.Remove(v) && list.Count == 0)
                    _plainLists.Remove(key);
            }
        }
        return _plainLists.Count;
    }

    [Benchmark]
    [BenchmarkCategory("Keyed lists")]
    public int DicListChurn()
    {
        for (var key = 0; key < Keys; key++)
        {
            for (var v = 0; v < PerKey; v++)
                _dicList.Add(key, v);
        }
        for (var key = 0; key < Keys; key++)
        {
            for (var v = 0; v < PerKey; v++)
                _dicList.Remove(key, v);
        }
        return _dicList.Count;
    }
}
