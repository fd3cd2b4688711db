using BenchmarkDotNet.Attributes;
using Novaro.Engine.Assets;
using Novaro.Engine.Assets.Format;
using Novaro.Engine.Hosting;
using Novaro.Tools.ContentBuilder;

namespace Novaro.Benchmarks;

/// <summary>
/// 10,000 load-and-release cycles of an asset that is already loaded (by address: location lookup, shared load
/// lookup, a new handle and its release), against a dictionary lookup with a reference count kept beside it.
/// </summary>
public class CachedAssetLoadBenchmarks
{
    private const int Cycles = 10_000;

    private readonly Dictionary<string, object> _table = [];
    private readonly Dictionary<string, int> _counts = [];
    private string _folder = "";
    private HeadlessHost? _host;
    private AssetPackage? _package;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "novaro-bench-load-" + Environment.ProcessId);
        var content = Path.Combine(_folder, "content", "Assets", "Res", "Config");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "items.json"), "{\"list\": [1, 2, 3]}");
        var key = SignedManifest.NewPrivateKey();
        var built = ContentPackageBuilder.Build(new BuildOptions
        {
            ContentFolder = Path.Combine(_folder, "content"), OutputFolder = Path.Combine(_folder, "out"),
            Version = "1.0.0", PrivateKey = key, BuiltinTags = ["*"],
        });
        _host = new HeadlessHost(new EngineSettings { DataFolder = Path.Combine(_folder, "data") });
        AssetSystem.ResetForTests();
        _package = AssetSystem.CreatePackage("DefaultPackage");
        var init = _package.InitializeAsync(new OfflineParameters
        {
            ManifestPublicKey = SignedManifest.PublicKeyOf(key),
            BuiltinRoot = Path.Combine(built.BuiltinFolder, PackageFileNames.BuiltinPackagesFolder),
            DecryptionServices = new Corvane.BundleDecryption(),
        });
        while (!init.IsDone)
            _host.Step();
        var first = _package.LoadAssetSync<TextAsset>("items");
        if (first.Status != OperationStatus.Succeeded)
            throw new InvalidOperationException(first.LastError);
        _table["items"] = first.AssetObject!;
        _counts["items"] = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AssetSystem.ResetForTests();
        _host?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Cycles)]
    [BenchmarkCategory("Cached asset load and release")]
    public int DictionaryWithCount()
    {
        var found = 0;
        for (var i = 0; i < Cycles; i++)
        {
            if (_table.TryGetValue("items", out var asset) && asset is not null)
            {
                _counts["items"]++;
                found++;
                _counts["items"]--;
            }
        }
        return found;
    }

    [Benchmark(OperationsPerInvoke = Cycles)]
    [BenchmarkCategory("Cached asset load and release")]
    public int PackageLoadAndRelease()
    {
        var found = 0;
        for (var i = 0; i < Cycles; i++)
        {
            var handle = _package!.LoadAssetSync<TextAsset>("items");
            if (handle.AssetObject is not null)
                found++;
            handle.Release();
        }
        return found;
    }
}
