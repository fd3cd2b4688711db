using System.Globalization;
using BenchmarkDotNet.Attributes;
using Novaro.Benchmarks.Infrastructure;
using Novaro.DevServer;
using Novaro.Engine.Hosting;

namespace Novaro.Benchmarks;

/// <summary>
/// One 200 MB file over loopback from the dev server in 4 ranged parts: the chunked downloader (part files, driven by
/// the headless frame loop, then the merge into the target) against curl fetching the same four ranges with
/// <c>--parallel</c> into four part files, which are then joined into the target and deleted as the downloader joins
/// its own. Both sides write every byte twice: the part files are how an interrupted download resumes. Goal: no
/// slower than the reference.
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
    private string[] _curlParts = [];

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
        _curlParts = [.. plan.Select(part => Path.Combine(_folder, "curl", "package.bin.part" + part.ChunkIndex))];
        foreach (var part in plan)
            args.AddRange(["-r", $"{part.StartByte}-{part.EndByte}", "-o", _curlParts[part.ChunkIndex], _url]);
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
    public int CurlParallelRangesThenJoin()
    {
        var parts = Curl.Run(_curlArgs, Parts);
        using (var target = new FileStream(Path.Combine(_folder, "curl", "package.bin"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
        {
            foreach (var part in _curlParts)
            {
                using var source = new FileStream(part, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
                source.CopyTo(target, 1 << 20);
            }
            if (target.Length != Size)
                throw new InvalidOperationException($"the joined file holds {target.Length} bytes, not {Size}");
        }
        foreach (var part in _curlParts)
            File.Delete(part);
        return parts;
    }

    [Benchmark]
    [BenchmarkCategory("Chunked 200 MB, 4 ranges")]
    [Goal(1.0)]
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
