using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Novaro.Benchmarks;

/// <summary>
/// The local data store's write-through and load against their floor: a dictionary set plus one
/// positioned record write per change, and reading the file's bytes.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LocalDataBenchmarks
{
    private const int Records = 10_000;
    private const int RecordSize = 64 + 256;

    private readonly Dictionary<string, string> _dictionary = new(StringComparer.Ordinal);
    private readonly byte[] _record = new byte[RecordSize];
    private string[] _keys = [];
    private string _folder = "";
    private string _storePath = "";
    private string _plainPath = "";
    private LocalDataComponent _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("novaro-bench-localdata-").FullName;
        _storePath = Path.Combine(_folder, LocalDataComponent.FileName);
        _plainPath = Path.Combine(_folder, "plain.bin");
        _keys = [.. Enumerable.Range(0, Records).Select(i => "setting." + i)];
        _store = new LocalDataComponent();
        _store.Awake(new LocalDataComponentConfig(_storePath));
        foreach (var key in _keys)
        {
            _store.SetValue(key, "0");
            _dictionary[key] = "0";
        }
        File.Copy(_storePath, _plainPath);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    /// <summary>Reference: a dictionary set and one open, positioned write of a record and close per key.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Records)]
    [BenchmarkCategory("Set")]
    public void DictionarySetPlusRecordWrite()
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            _dictionary[_keys[i]] = "1";
            using var stream = new FileStream(_plainPath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            stream.Position = 8 + (long)i * RecordSize;
            stream.Write(_record);
        }
    }

    [Benchmark(OperationsPerInvoke = Records)]
    [BenchmarkCategory("Set")]
    public void SetValue()
    {
        foreach (var key in _keys)
            _store.SetValue(key, 1);
    }

    /// <summary>Reference: the file's bytes, read whole.</summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Load")]
    public byte[] ReadAllBytes() => File.ReadAllBytes(_plainPath);

    [Benchmark]
    [BenchmarkCategory("Load")]
    public LocalDataComponent Load10kRecords()
    {
        var store = new LocalDataComponent();
        store.Awake(new LocalDataComponentConfig(_plainPath));
        return store;
    }
}
