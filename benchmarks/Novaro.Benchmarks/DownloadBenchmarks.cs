using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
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
    private WebApplication? _server;
    private string _baseUrl = "";
    private HeadlessHost? _host;
    private AssetPackage? _package;
    private string[] _curlArgs = [];

    private sealed class Remote(string root) : IRemoteServices
    {
        public string GetRemoteMainURL(string fileName) => root + "/" + fileName;

        public string GetRemoteFallbackURL(string fileName) => root + "/" + fileName;
    }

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

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _server = builder.Build();
        _server.MapGet("/{name}", (string name) =>
            NameRules.IsFileName(name) && File.Exists(Path.Combine(_served, name))
                ? Results.File(Path.Combine(_served, name), "application/octet-stream", enableRangeProcessing: true)
                : Results.NotFound());
        _server.StartAsync().GetAwaiter().GetResult();
        _baseUrl = _server.Urls.First();

        _host = new HeadlessHost(new EngineSettings { DataFolder = Path.Combine(_folder, "data") });
        AssetSystem.ResetForTests();
        _package = AssetSystem.CreatePackage("DefaultPackage");
        var init = _package.InitializeAsync(new HostParameters
        {
            ManifestPublicKey = SignedManifest.PublicKeyOf(key),
            BuiltinRoot = Path.Combine(_folder, "builtin"),
            CacheRoot = Path.Combine(_folder, "cache"),
            RemoteServices = new Remote(_baseUrl),
        });
        while (!init.IsDone)
            _host.Step();
        if (init.Status != OperationStatus.Succeeded)
            throw new InvalidOperationException(init.Error);

        var args = new List<string> { "--silent", "--fail", "--parallel", "--parallel-max", Parallel.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        foreach (var bundle in manifest.Bundles)
            args.AddRange(["-o", Path.Combine(_folder, "curl", bundle.Name), _baseUrl + "/" + bundle.Name]);
        _curlArgs = [.. args];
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
        _server?.StopAsync().GetAwaiter().GetResult();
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
