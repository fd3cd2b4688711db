using System.Text;
using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;
using Novaro.Engine.Assets;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.Benchmarks;

/// <summary>
/// A small content package (a template of twelve scene objects and a text asset) built by the content
/// builder and opened offline through the facade, with the asset service woken on it.
/// </summary>
internal sealed class AssetServiceRig : IDisposable
{
    public const string Template = "panel";
    public const string Text = "words";

    private readonly string _folder = Directory.CreateTempSubdirectory("novaro-bench-assets-").FullName;

    public AssetServiceRig(Dictionary<string, int>? lru)
    {
        Game.Close();
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "Assets", "Res"));
        File.WriteAllText(Path.Combine(content, "tags.json"), """{"": ["All"]}""");
        File.WriteAllText(Path.Combine(content, "Assets", "Res", "words.txt"), "hello");
        File.WriteAllText(Path.Combine(content, "Assets", "Res", "panel.prefab.json"), Panel());
        var resources = ContentResources.Build(_folder, content);

        Host = new HeadlessHost(new EngineSettings { ResourcesFolder = resources });
        EventSystem.Instance.Add(typeof(View.AssemblyMarker).Assembly);
        Wait(AssetPackageEx.InitializeAsync(null, PlayMode.Offline, ""));
        Service = Game.Scene.AddComponent<AssetPackageComponent, AssetPackageComponentConfig>(new AssetPackageComponentConfig(lru, null, playMode: PlayMode.Offline));
    }

    public HeadlessHost Host { get; }

    public AssetPackageComponent Service { get; }

    /// <summary>Steps frames (a bounded number) until the task has ended, then answers it.</summary>
    public T Wait<T>(Task<T> task)
    {
        Wait((Task)task);
        return task.Result;
    }

    public void Wait(Task task) => ContentResources.Wait(Host, task);

    private static string Panel()
    {
        var children = new StringBuilder();
        for (var i = 0; i < 11; i++)
            children.Append(i == 0 ? "" : ",").Append($$"""{"Id": {{i + 2}}, "Name": "Child{{i}}", "Position": [{{i}}, 0, 0]}""");
        return $$"""{"Roots": [{"Id": 1, "Name": "Panel", "Children": [{{children}}]}]}""";
    }

    public void Dispose()
    {
        Game.Close();
        Host.Dispose();
        Directory.Delete(_folder, true);
    }
}

/// <summary>Reusing a parked instance from its LRU pool, against instantiating the template afresh (each given back after).</summary>
[MemoryDiagnoser]
public class LruInstanceBenchmarks
{
    private AssetServiceRig _rig = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new AssetServiceRig(new Dictionary<string, int> { ["ui"] = 4 });
        FreshInstantiate();
        LruHit();
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Baseline = true)]
    public SceneObject FreshInstantiate()
    {
        var instance = _rig.Wait(_rig.Service.Instantiate(1, AssetServiceRig.Template, ""))!;
        _rig.Service.ReleaseInstance(1);
        return instance;
    }

    [Benchmark]
    [Goal(0.1)]
    public SceneObject LruHit()
    {
        var instance = _rig.Wait(_rig.Service.Instantiate(2, AssetServiceRig.Template, "ui"))!;
        _rig.Service.ReleaseInstance(2);
        return instance;
    }
}

/// <summary>
/// Filing N loads of a loaded text asset under one group and releasing the group, against filing and
/// clearing the same number of records in plain nested dictionaries; N = 1,000 and 10,000 show it is linear.
/// </summary>
[MemoryDiagnoser]
public class GroupReleaseBenchmarks
{
    private readonly Dictionary<int, Dictionary<string, List<object>>> _plain = [];
    private AssetServiceRig _rig = null!;
    private TextAsset _asset = null!;

    [Params(1_000, 10_000)]
    public int Records { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _rig = new AssetServiceRig(null);
        _asset = _rig.Wait(_rig.Service.LoadAsset<TextAsset>(9, AssetServiceRig.Text))!;
        LoadAndReleaseGroup();
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Baseline = true)]
    public int PlainRecords()
    {
        for (var i = 0; i < Records; i++)
        {
            if (!_plain.TryGetValue(1, out var byPath))
                _plain.Add(1, byPath = []);
            if (!byPath.TryGetValue(AssetServiceRig.Text, out var list))
                byPath.Add(AssetServiceRig.Text, list = []);
            list.Add(_asset);
        }
        var n = _plain[1][AssetServiceRig.Text].Count;
        _plain.Clear();
        return n;
    }

    [Benchmark]
    public int LoadAndReleaseGroup()
    {
        var service = _rig.Service;
        for (var i = 0; i < Records; i++)
            _rig.Wait(service.LoadAsset<TextAsset>(1, AssetServiceRig.Text));
        service.ReleaseAsset(1);
        return Records;
    }
}
