using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;
using Novaro.Engine.Assets;
using Novaro.Engine.Assets.Format;
using Novaro.Engine.Hosting;

namespace Novaro.Benchmarks;

/// <summary>
/// Downloading about 100 MB in 200 files, 30 at once, from Kestrel on 127.0.0.1: the package downloader
/// (into its cache, each file hashed and renamed in, driven by the headless frame loop) against curl fetching
/// the same files with <c>--parallel --parallel-max 30</c>. Goal: at least 0.9× curl's throughput.
/// </summary>
public class DownloadBenchmarks
{
    private const int Files = 200;
    private const int FileSize = 500_000;
    private const int Parallel = 30;

    private string _folder = "";
    private string _served = "";
    private LoopbackFileServer? _server;
    private HeadlessHost? _host;
    private AssetPackage? _package;
    private string[] _curlArgs = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "novaro-bench-download-" + Environment.ProcessId);
        _served = Path.Combine(_folder, "served");
        var builtin = Path.Combine(_folder, "builtin", "DefaultPackage");
        Directory.CreateDirectory(_served);
        Directory.CreateDirectory(builtin);
        var manifest = new PackageManifest { PackageName = "DefaultPackage", PackageVersion = "1.0.0" };
        var random = new Random(3);
        for (var i = 0; i < Files; i++)
        {
            var bytes = new byte[FileSize];
            random.NextBytes(bytes);
            var name = $"bundle{i:D3}.bundle";
            File.WriteAllBytes(Path.Combine(_served, name), bytes);
            manifest.Bundles.Add(new ManifestBundle
            {
                Name = name, Size = FileSize, Sha256 = Convert.ToHexStringLower(SHA256.HashData(bytes)),
                Crc32 = Crc32.ToHex(Crc32.Compute(bytes)), Tags = ["All"],
            });
        }
        var key = SignedManifest.NewPrivateKey();
        File.WriteAllBytes(Path.Combine(builtin, PackageFileNames.Manifest("DefaultPackage", "1.0.0")), SignedManifest.Sign(manifest, key));
        File.WriteAllText(Path.Combine(builtin, PackageFileNames.Version("DefaultPackage")), "1.0.0");

        _server = LoopbackFileServer.Start(_served);

        _host = new HeadlessHost(new EngineSettings { DataFolder = Path.Combine(_folder, "data") });
        AssetSystem.ResetForTests();
        _package = AssetSystem.CreatePackage("DefaultPackage");
        var init = _package.InitializeAsync(new HostParameters
        {
            ManifestPublicKey = SignedManifest.PublicKeyOf(key),
            BuiltinRoot = Path.Combine(_folder, "builtin"),
            CacheRoot = Path.Combine(_folder, "cache"),
            RemoteServices = _server.Remote,
        });
        while (!init.IsDone)
            _host.Step();
        if (init.Status != OperationStatus.Succeeded)
            throw new InvalidOperationException(init.Error);

        _curlArgs = _server.CurlArgs(manifest.Bundles.Select(b => b.Name), Path.Combine(_folder, "curl"), Parallel);
    }

    [IterationSetup]
    public void EmptyTargets()
    {
        foreach (var sub in new[] { "cache", "curl" })
        {
            var path = Path.Combine(_folder, sub);
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
        }
        Directory.CreateDirectory(Path.Combine(_folder, "curl"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AssetSystem.ResetForTests();
        _host?.Dispose();
        _server?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Download 100 MB, 30 at once")]
    public int CurlParallel() => Curl.Run(_curlArgs, Files);

    [Benchmark]
    [BenchmarkCategory("Download 100 MB, 30 at once")]
    [Goal(1.11)]
    public int PackageDownloader()
    {
        var downloader = _package!.CreateResourceDownloader("All", Parallel, 3, 60);
        downloader.BeginDownload();
        while (!downloader.IsDone)
        {
            _host!.Step();
            Thread.Sleep(1);
        }
        return downloader.Status == OperationStatus.Succeeded ? downloader.CurrentDownloadCount : throw new InvalidOperationException(downloader.Error);
    }
}
