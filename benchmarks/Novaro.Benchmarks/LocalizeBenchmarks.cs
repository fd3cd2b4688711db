/*
 * Compares text lookups through the component with lookups in a plain dictionary holding the same
 * keys and texts. Setup fills both from one loop and attaches the component to the game scene, and
 * cleanup closes the game again. Both benchmarks walk the same key array and sum text lengths, so
 * their results are comparable and the time is reported per lookup.
 */
using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;
using Novaro.Engine.Platform;

namespace Novaro.Benchmarks;

/// <summary><see cref="LocalizeComponent.GetText(string)"/> over a 1,000-row table, against the same texts in a plain dictionary.</summary>
[MemoryDiagnoser]
public class LocalizeBenchmarks
{
    private const int Rows = 1_000;
    private readonly Dictionary<string, string> _plain = [];
    private string[] _keys = [];
    private LocalizeComponent _localize = null!;

    [GlobalSetup]
    public void Setup()
    {
        Game.Close();
        EventSystem.Instance.Add(typeof(LocalizeConfig_EN_Category).Assembly);
        var table = new LocalizeConfig_EN_Category { m_Dict = [] };
        _keys = new string[Rows];
        for (var i = 0; i < Rows; i++)
        {
            // The same string instance serves as key in both tables and in the lookups, so a key
            // comparison can succeed by reference.
            _keys[i] = "ui/key_" + i;
            table.m_Dict[_keys[i]] = new LocalizeConfig_EN { text_en = "text " + i };
            _plain[_keys[i]] = "text " + i;
        }
        // Both loader callbacks ignore their arguments and return the table built above, the
        // asynchronous one as an already completed task, so no file is read for it.
        _localize = Game.Scene.AddComponent<LocalizeComponent, LocalizeComponentConfig>(new LocalizeComponentConfig(
            Language.English, Language.English, (_, _) => Task.FromResult<ALocalizeCategory?>(table), _ => table));
    }

    [GlobalCleanup]
    public void Cleanup() => Game.Close();

    [Benchmark(Baseline = true, OperationsPerInvoke = Rows)]
    public int DictionaryLookup()
    {
        var n = 0;
        foreach (var key in _keys)
            n += _plain.TryGetValue(key, out var text) ? text.Length : key.Length;
        return n;
    }

    [Benchmark(OperationsPerInvoke = Rows)]
    [Goal(1.5, NoAllocation = true)]
    public int GetText()
    {
        var n = 0;
        foreach (var key in _keys)
            n += _localize.GetText(key).Length;
        return n;
    }
}
