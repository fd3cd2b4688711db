using System.Net;
using System.Net.Http.Headers;
using BenchmarkDotNet.Attributes;
using Corvane;
using Corvane.Proto;
using Google.Protobuf;
using Novaro.Engine.Hosting;

namespace Novaro.Benchmarks;

/// <summary>
/// One protocol-buffer round trip over loopback through the older layer's client (encode, web request polled by the
/// frame loop, parse), against a bare <see cref="HttpClient"/> post of the same bytes to the same server. The client
/// runs inside a headless engine stepped until the answer arrives, as a game would.
/// </summary>
[MemoryDiagnoser]
public class HttpServerBenchmarks
{
    private readonly HttpClient _bare = new(new SocketsHttpHandler { UseCookies = false });
    private HttpListener? _listener;
    private CancellationTokenSource? _stop;
    private HeadlessHost? _host;
    private string _url = "";
    private VersionQuery _query = new();
    private byte[] _queryBytes = [];

    [GlobalSetup]
    public void Setup()
    {
        var reply = new VersionConfig
        {
            AppPackageUrl = "http://127.0.0.1/app.apk",
            AppPackageLength = 1 << 20,
            Sections = { new ConfigSection { Name = "Base", Values = { ["Version"] = "1.2.3" } } },
        }.ToByteArray();
        var port = FreePort();
        _url = $"http://127.0.0.1:{port}/version";
        _listener = new HttpListener();
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _stop = new CancellationTokenSource();
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception)
                {
                    return;
                }
                await context.Request.InputStream.CopyToAsync(Stream.Null);
                context.Response.ContentType = HttpServer.k_ContentType;
                context.Response.ContentLength64 = reply.Length;
                await context.Response.OutputStream.WriteAsync(reply);
                context.Response.Close();
            }
        });
        _query = new VersionQuery { Platform = "Linux", AppVersion = "1.0.0", ResVersion = 7 };
        _queryBytes = _query.ToByteArray();
        _host = new HeadlessHost(new EngineSettings { HeadlessStepSeconds = 0.001 });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _stop?.Cancel();
        _listener?.Stop();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public async Task<int> BareHttpClientPost()
    {
        using var content = new ByteArrayContent(_queryBytes);
        content.Headers.ContentType = new MediaTypeHeaderValue(HttpServer.k_ContentType);
        // Off the engine's main-thread context (installed by the host in set-up), which only frames drain.
        using var response = await _bare.PostAsync(_url, content).ConfigureAwait(false);
        var body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        return body.Length;
    }

    [Benchmark]
    public long ClientRoundTrip()
    {
        var task = HttpServer.OnPost<VersionQuery, VersionConfig>(_url, _query);
        // Frames wait for network activity between them, as a paced game would not spin either.
        for (var frames = 0; !task.IsCompleted && frames < 100_000; frames++)
        {
            _host!.Step();
            if (!task.IsCompleted)
                _host.Context.WebRequests.WaitForActivity(TimeSpan.FromMilliseconds(5));
        }
        return task.Result!.AppPackageLength;
    }

    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
