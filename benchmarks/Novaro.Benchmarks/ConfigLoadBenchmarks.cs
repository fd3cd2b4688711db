using System.Reflection;
using System.Reflection.Emit;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;

namespace Novaro.Benchmarks;

public sealed class BenchRow
{
    public int id;
    public string name = "";
    public double weight;
    public List<int> links = [];
}

/// <summary>A configuration table of rows; emitted subclasses stand for 200 different tables.</summary>
public class BenchTable : ACategory
{
    public Dictionary<string, BenchRow> m_Dict = [];

    public override void GenEndInit()
    {
    }

    public override void BindRef()
    {
    }
}

/// <summary>Answers the configuration text fetches from memory, as a loaded asset would.</summary>
[Invoke(0)]
public sealed class BenchTextAssets : AInvokeHandler<InvokeType.AssetLoader, Task<string>>
{
    public static readonly Dictionary<string, Task<string>> Texts = [];

    public override Task<string> Handle(InvokeType.AssetLoader args) => Texts[args.path];
}

[Invoke(0)]
public sealed class BenchTextRelease : AInvokeHandler<InvokeType.AssetRelease>
{
    public override void Handle(InvokeType.AssetRelease args)
    {
    }
}

/// <summary>
/// Fetching and parsing 200 configuration tables of about 20 KB each through the loader, against plain
/// <see cref="JsonSerializer"/> calls on the same texts.
/// </summary>
[MemoryDiagnoser]
public class ConfigLoadBenchmarks
{
    private const int Tables = 200;
    private static readonly JsonSerializerOptions Plain = new() { IncludeFields = true };
    private Type[] _types = [];
    private string[] _texts = [];

    [GlobalSetup]
    public void Setup()
    {
        Game.Close();
        var module = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("BenchTables"), AssemblyBuilderAccess.Run).DefineDynamicModule("BenchTables");
        _types = Enumerable.Range(0, Tables).Select(i =>
        {
            var type = module.DefineType($"BenchTable{i:000}", TypeAttributes.Public | TypeAttributes.Class, typeof(BenchTable));
            type.DefineDefaultConstructor(MethodAttributes.Public);
            return type.CreateType();
        }).ToArray();
        _texts = _types.Select(_ => Text()).ToArray();
        for (var i = 0; i < Tables; i++)
            BenchTextAssets.Texts[_types[i].Name.ToLowerInvariant()] = Task.FromResult(_texts[i]);
        EventSystem.Instance.Add(new CodeModule("Bench", [typeof(BenchTextAssets), typeof(BenchTextRelease), .. _types]));
    }

    [GlobalCleanup]
    public void Cleanup() => Game.Close();

    private static string Text()
    {
        var sb = new StringBuilder("{\"m_Dict\": {");
        for (var r = 0; sb.Length < 20_000; r++)
            sb.Append(r == 0 ? "" : ",").Append($"\"row_{r}\": {{\"id\": {r}, \"name\": \"row number {r}\", \"weight\": {r * 0.25}, \"links\": [{r}, {r + 1}, {r + 2}]}}");
        return sb.Append("}}").ToString();
    }

    [Benchmark(Baseline = true)]
    public int PlainJsonSerializer()
    {
        var n = 0;
        for (var i = 0; i < Tables; i++)
            n += ((BenchTable)JsonSerializer.Deserialize(_texts[i], _types[i], Plain)!).m_Dict.Count;
        return n;
    }

    [Benchmark]
    [Goal(1.3)]
    public int ConfigLoaderLoadAndInit()
    {
        var load = ConfigLoader.Load(1);
        if (!load.IsCompletedSuccessfully || !load.Result)
            throw new InvalidOperationException("the configuration load did not complete");
        var n = 0;
        foreach (var type in _types)
            n += ((BenchTable)ACategory.InitConfig(type)).m_Dict.Count;
        return n;
    }
}
