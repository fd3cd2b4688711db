using System.Diagnostics;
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
/// A first run's download of the sample content from Kestrel on 127.0.0.1, as boot does it: a new package in host
/// mode over an empty cache, the version request, the manifest update (its signature checked) and the downloader for
/// "All" and "dll" (30 at once, each bundle hashed and renamed in), driven by the headless frame loop; against curl
/// fetching the same files (version file, manifest and every bundle) with <c>--parallel</c>. Goal: at most 1.5×
/// curl's time.
/// </summary>
/// <remarks>Needs the sample content: <c>content/build.sh</c> (or <c>./run.sh</c>) builds it.</remarks>
public class SampleDownloadBenchmarks
{
    private const int Parallel = 30;

    private string _folder = "";
    private string _remote = "";
    private string _publicKey = "";
    private WebApplication? _server;
    private string _baseUrl = "";
    private HeadlessHost? _host;
    private string[] _curlArgs = [];
    private int _files;

    private sealed class Remote(string root) : IRemoteServices
    {
        public string GetRemoteMainURL(string fileName) => root + "/" + fileName;

        public string GetRemoteFallbackURL(string fileName) => root + "/" + fileName;
    }

    [GlobalSetup]
    public void Setup()
    {
        var root = FindRoot();
        _remote = Path.Combine(root, "content", "out", "package", "remote");
        if (!File.Exists(Path.Combine(_remote, "PackageManifest_DefaultPackage.version")))
            Process.Start("bash", Path.Combine(root, "content", "build.sh"))!.WaitForExit();
        _publicKey = File.ReadAllText(Path.Combine(root, ".devkeys", "content-signing.key.pub")).Trim();
        _folder = Directory.CreateTempSubdirectory("novaro-bench-sample-download-").FullName;

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _server = builder.Build();
        _server.MapGet("/{name}", (string name) =>
            NameRules.IsFileName(name) && File.Exists(Path.Combine(_remote, name))
                ? Results.File(Path.Combine(_remote, name), "application/octet-stream", enableRangeProcessing: true)
                : Results.NotFound());
        _server.StartAsync().GetAwaiter().GetResult();
        _baseUrl = _server.Urls.First();
        _host = new HeadlessHost(new EngineSettings { DataFolder = Path.Combine(_folder, "data") });

        var args = new List<string> { "--silent", "--fail", "--parallel", "--parallel-max", Parallel.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        foreach (var file in Directory.EnumerateFiles(_remote))
        {
            var name = Path.GetFileName(file);
            args.AddRange(["-o", Path.Combine(_folder, "curl", name), _baseUrl + "/" + name]);
            _files++;
        }
        _curlArgs = [.. args];
    }

    [IterationSetup]
    public void EmptyTargets()
    {
        foreach (var sub in new[] { "cache", "curl", "builtin" })
        {
            var path = Path.Combine(_folder, sub);
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
        }
        Directory.CreateDirectory(Path.Combine(_folder, "curl"));
        Directory.CreateDirectory(Path.Combine(_folder, "builtin"));
        AssetSystem.ResetForTests();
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
    [BenchmarkCategory("First-run download of the sample content")]
    public int Curl() => Infrastructure.Curl.Run(_curlArgs, _files);

    [Benchmark]
    [BenchmarkCategory("First-run download of the sample content")]
    [Goal(1.5)]
    public int FirstRunDownload()
    {
        var package = AssetSystem.CreatePackage("DefaultPackage");
        Run(package.InitializeAsync(new HostParameters
        {
            ManifestPublicKey = Convert.FromBase64String(_publicKey),
            BuiltinRoot = Path.Combine(_folder, "builtin"),
            CacheRoot = Path.Combine(_folder, "cache"),
            RemoteServices = new Remote(_baseUrl),
        }));
        var version = package.RequestPackageVersionAsync();
        Run(version);
        Run(package.UpdatePackageManifestAsync(version.PackageVersion));
        var downloader = package.CreateResourceDownloader(["All", "dll"], Parallel, 3, 60);
        downloader.BeginDownload();
        Run(downloader);
        return downloader.CurrentDownloadCount + 2;
    }

    private void Run(AssetOperation operation)
    {
        while (!operation.IsDone)
        {
            _host!.Step();
            Thread.Sleep(1);
        }
        if (operation.Status != OperationStatus.Succeeded)
            throw new InvalidOperationException(operation.Error);
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Novaro.sln")))
                return dir.FullName;
        throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }
}
