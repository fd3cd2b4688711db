using System.Globalization;
using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;
using Novaro.DevServer;
using Novaro.Engine.Hosting;

namespace Novaro.Benchmarks;

/// <summary>
/// One 200 MB file over loopback from the dev server in 4 ranged parts: the chunked downloader (part files, driven by
/// the headless frame loop, then the merge into the target) against curl fetching the same four ranges with
/// <c>--parallel</c> into four files. Goal: at least 0.9× curl's throughput.
/// </summary>
public class ChunkDownloadBenchmarks
{
    private const long Size = 200L * 1024 * 1024;
    private const int Parts = 4;

    private string _folder = "";
    private DevServer.DevServer? _server;
    private HeadlessHost? _host;
    private string _url = "";
    private string[] _curlArgs = [];

    private string Target => Path.Combine(_folder, "out", "package.bin");

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "novaro-bench-chunks-" + Environment.ProcessId);
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(content);
        var bytes = new byte[Size];
        new Random(5).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(content, "package.bin"), bytes);
        _server = Task.Run(() => DevServer.DevServer.StartAsync(new DevServerOptions { ContentFolder = content, KeysFolder = Path.Combine(_folder, "keys") })).GetAwaiter().GetResult();
        _url = _server.ContentBaseUrl + "/package.bin";
        _host = new HeadlessHost(new EngineSettings { DataFolder = Path.Combine(_folder, "data") });

        var plan = ChunkDownloader.DownloadManager.Plan(Size, 0, Parts, Target);
        var args = new List<string> { "--silent", "--fail", "--parallel", "--parallel-max", Parts.ToString(CultureInfo.InvariantCulture) };
        foreach (var part in plan)
            args.AddRange(["-r", $"{part.StartByte}-{part.EndByte}", "-o", Path.Combine(_folder, "curl", "part" + part.ChunkIndex), _url]);
        _curlArgs = [.. args];
    }

    [IterationSetup]
    public void EmptyTargets()
    {
        foreach (var sub in new[] { "out", "curl" })
        {
            var path = Path.Combine(_folder, sub);
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
            Directory.CreateDirectory(path);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _server?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Chunked 200 MB, 4 ranges")]
    public int CurlParallelRanges() => Curl.Run(_curlArgs, Parts);

    [Benchmark]
    [BenchmarkCategory("Chunked 200 MB, 4 ranges")]
    [Goal(1.11)]
    public int ChunkedDownloader()
    {
        var manager = new ChunkDownloader.DownloadManager(null, 1, 1);
        var download = manager.StartDownload(_url, Target, Size, 0, Parts);
        var requests = _host!.Context.WebRequests;
        while (!download.IsCompleted)
        {
            _host.Step();
            if (requests.RunningCount > 0)
                requests.WaitForActivity(TimeSpan.FromMilliseconds(1));
        }
        return download.Result ? Parts : throw new InvalidOperationException("the chunked download failed");
    }
}
