using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;
using Novaro.Engine.Assets;
using Novaro.Engine.Hosting;

namespace Novaro.Benchmarks;

/// <summary>
/// A first run's download of the sample content from Kestrel on 127.0.0.1, as boot does it: a new package in host
/// mode over an empty cache, the version request, the manifest update (its signature checked) and the downloader for
/// "All" and "dll" (30 at once, each bundle hashed and renamed in), driven by the headless frame loop; against curl
/// fetching the same files (version file, manifest and every bundle) with <c>--parallel</c>. Goal: at most 1.5×
/// curl's time.
/// </summary>
/// <remarks>
/// <para>Needs the sample content: <c>content/build.sh</c> (or <c>./run.sh</c>) builds it.</para>
/// <para>Most of the time is spent between frames, not in the work. Each operation resumes its awaits at the
/// next frame's drain, so the four steps take 3, 3, 3 and 5 frames (the initialisation, the version, the
/// manifest, the download of the five bundles), and the loop here sleeps a millisecond (1.08 ms measured) between
/// frames, as a paced host would wait for its next frame: about 15 of the 18 ms. The work itself is about 4 ms;
/// curl's 12–17 ms (between runs) are mostly its own start.</para>
/// </remarks>
public class SampleDownloadBenchmarks
{
    private const int Parallel = 30;

    private string _folder = "";
    private string _remote = "";
    private string _publicKey = "";
    private LoopbackFileServer? _server;
    private HeadlessHost? _host;
    private string[] _curlArgs = [];
    private int _files;

    [GlobalSetup]
    public void Setup()
    {
        var root = FindRoot();
        _remote = Path.Combine(root, "content", "out", "package", "remote");
        if (!File.Exists(Path.Combine(_remote, "PackageManifest_DefaultPackage.version")))
            Process.Start("bash", Path.Combine(root, "content", "build.sh"))!.WaitForExit();
        _publicKey = File.ReadAllText(Path.Combine(root, ".devkeys", "content-signing.key.pub")).Trim();
        _folder = Directory.CreateTempSubdirectory("novaro-bench-sample-download-").FullName;

        _server = LoopbackFileServer.Start(_remote);
        _host = new HeadlessHost(new EngineSettings { DataFolder = Path.Combine(_folder, "data") });

        var names = Directory.EnumerateFiles(_remote).Select(Path.GetFileName).ToList();
        _files = names.Count;
        _curlArgs = _server.CurlArgs(names!, Path.Combine(_folder, "curl"), Parallel);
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
        _server?.Dispose();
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
            RemoteServices = _server!.Remote,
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
