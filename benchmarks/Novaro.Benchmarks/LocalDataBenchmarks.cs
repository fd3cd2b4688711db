using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;

namespace Novaro.Benchmarks;

/// <summary>
/// The local data store's write-through and load against the same work done by hand: a dictionary set,
/// the record encoded and one positioned write through a handle opened and closed for it; and the file's
/// bytes read whole and every record decoded into a dictionary and a list.
/// </summary>
/// <remarks>
/// The set is bound by system calls: the reference makes seven per write (the open with its lock and
/// checks, the write, the close); the store makes three more, one for each check that keeps a write from
/// landing in a file the store did not leave (the length, the header's widths, the key in the record).
/// </remarks>
public class LocalDataBenchmarks
{
    private const int Records = 10_000;
    private const int KeyWidth = 64;
    private const int ValueWidth = 256;
    private const int RecordSize = KeyWidth + ValueWidth;

    private readonly Dictionary<string, string> _dictionary = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _indexes = new(StringComparer.Ordinal);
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
        for (var i = 0; i < _keys.Length; i++)
        {
            _store.SetValue(_keys[i], "0");
            _dictionary[_keys[i]] = "0";
            _indexes[_keys[i]] = i;
        }
        File.Copy(_storePath, _plainPath);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true, OperationsPerInvoke = Records)]
    [BenchmarkCategory("Local data set")]
    public int SetPlusRecordWrite()
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            var key = _keys[i];
            var value = 1.ToString(CultureInfo.InvariantCulture);
            _dictionary[key] = value;
            var index = _indexes[key];
            Array.Clear(_record);
            Encoding.UTF8.GetBytes(key, _record.AsSpan(0, KeyWidth - 1));
            Encoding.UTF8.GetBytes(value, _record.AsSpan(KeyWidth, ValueWidth - 1));
            using var handle = File.OpenHandle(_plainPath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            RandomAccess.Write(handle, _record, 8 + (long)index * RecordSize);
        }
        return _dictionary.Count;
    }

    [Benchmark(OperationsPerInvoke = Records)]
    [BenchmarkCategory("Local data set")]
    [Goal(1.4)]
    public int SetValue()
    {
        foreach (var key in _keys)
            _store.SetValue(key, 1);
        return _store.count;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Local data load")]
    public int ReadAndDecode()
    {
        var bytes = File.ReadAllBytes(_plainPath);
        var keyWidth = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        var recordSize = keyWidth + BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
        var count = (bytes.Length - 8) / recordSize;
        var items = new List<KeyValuePair<string, string>>(count);
        var indexes = new Dictionary<string, int>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = bytes.AsSpan(8 + i * recordSize, recordSize);
            var key = Field(record[..keyWidth]);
            var value = Field(record[keyWidth..]);
            if (indexes.TryAdd(key, items.Count))
                items.Add(new(key, value));
        }
        return items.Count;
    }

    [Benchmark]
    [BenchmarkCategory("Local data load")]
    [Goal(1.5)]
    public int Load10kRecords()
    {
        var store = new LocalDataComponent();
        store.Awake(new LocalDataComponentConfig(_plainPath));
        return store.count;
    }

    private static string Field(ReadOnlySpan<byte> field) => Encoding.UTF8.GetString(field[..field.IndexOf((byte)0)]);
}
