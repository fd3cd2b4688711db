using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Novaro.Tests.AssetFixtures;

/// <summary>What the test server does to one answer.</summary>
public enum Fault
{
    None,

    /// <summary>Announces the whole length, sends half, closes the connection.</summary>
    DropMidFile,

    /// <summary>Announces half the length and sends that half: a clean but short body.</summary>
    Truncate,

    /// <summary>Sends the whole file with some bytes changed.</summary>
    Corrupt,

    NotFound,

    ServerError,

    /// <summary>Sends half, then stops sending until <see cref="TestContentServer.ReleaseStalls"/> or shut-down.</summary>
    Stall,

    /// <summary>Answers a ranged request with the asked bytes, but a Content-Range naming a resource one byte longer.</summary>
    RangeOfOtherSize,

    /// <summary>Answers a ranged request with the whole file and status 200.</summary>
    IgnoreRange,
}

/// <summary>
/// A small HTTP/1.1 file server on 127.0.0.1 that the test starts and stops, serving a folder byte for byte,
/// with ranges, and with faults chosen per request. Every answer closes its connection.
/// </summary>
public sealed class TestContentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;
    private TaskCompletionSource _stallRelease = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public TestContentServer(string root)
    {
        Root = root;
        _listener.Start();
        _accepting = Task.Run(AcceptLoop);
    }

    public string Root { get; }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>Every request as "GET /file" plus " range=N" when it asked for a range, in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Chooses the fault for a request: (file name, how many requests of that file came before it, whether it asked for a range).</summary>
    public Func<string, int, bool, Fault> FaultFor { get; set; } = (_, _, _) => Fault.None;

    /// <summary>Counts answers that stalled.</summary>
    public int Stalls => Volatile.Read(ref _stalls);

    /// <summary>Bytes of the body sent before the last stall.</summary>
    public long StalledAfter { get; private set; }

    private int _stalls;
    private readonly ConcurrentDictionary<string, int> _counts = new();

    public int RequestsFor(string file) => _counts.GetValueOrDefault(file);

    public void ReleaseStalls() => Interlocked.Exchange(ref _stallRelease, new(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        ReleaseStalls();
        try
        {
            _accepting.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var (method, target, rangeFrom) = await ReadRequest(stream);
                if (method is null)
                    return;
                var path = target!.Split('?')[0].TrimStart('/');
                var file = Uri.UnescapeDataString(path);
                Requests.Enqueue($"{method} /{target}" + (rangeFrom is { } r ? $" range={r}" : ""));
                var index = _counts.AddOrUpdate(file, 1, (_, n) => n + 1) - 1;
                var fault = FaultFor(file, index, rangeFrom is not null);
                var full = Path.Combine(Root, file);
                if (fault == Fault.NotFound || file.Contains("..") || !File.Exists(full))
                {
                    await WriteHead(stream, "404 Not Found", 0, null);
                    return;
                }
                if (fault == Fault.ServerError)
                {
                    await WriteHead(stream, "500 Internal Server Error", 0, null);
                    return;
                }
                var bytes = await File.ReadAllBytesAsync(full);
                var from = rangeFrom is { } start && fault != Fault.IgnoreRange && start < bytes.Length ? start : 0;
                var body = bytes.AsMemory((int)from);
                var status = from > 0 ? "206 Partial Content" : "200 OK";
                var contentRange = from > 0 ? $"bytes {from}-{bytes.Length - 1}/{bytes.Length + (fault == Fault.RangeOfOtherSize ? 1 : 0)}" : null;
                switch (fault)
                {
                    case Fault.DropMidFile:
                        await WriteHead(stream, status, body.Length, contentRange);
                        await stream.WriteAsync(body[..(body.Length / 2)]);
                        client.Client.LingerState = new LingerOption(true, 0);
                        return;
                    case Fault.Truncate:
                        await WriteHead(stream, status, body.Length / 2, contentRange);
                        await stream.WriteAsync(body[..(body.Length / 2)]);
                        return;
                    case Fault.Corrupt:
                        var copy = body.ToArray();
                        copy[copy.Length / 2] ^= 0x5A;
                        await WriteHead(stream, status, copy.Length, contentRange);
                        await stream.WriteAsync(copy);
                        return;
                    case Fault.Stall:
                        await WriteHead(stream, status, body.Length, contentRange);
                        await stream.WriteAsync(body[..(body.Length / 2)]);
                        await stream.FlushAsync();
                        StalledAfter = body.Length / 2;
                        Interlocked.Increment(ref _stalls);
                        await Volatile.Read(ref _stallRelease).Task.WaitAsync(_stop.Token);
                        return;
                    default:
                        await WriteHead(stream, status, body.Length, contentRange);
                        if (method == "GET")
                            await stream.WriteAsync(body);
                        return;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private static async Task WriteHead(NetworkStream stream, string status, long length, string? contentRange)
    {
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(status).Append("\r\n");
        head.Append("Content-Length: ").Append(length).Append("\r\n");
        if (contentRange is not null)
            head.Append("Content-Range: ").Append(contentRange).Append("\r\n");
        head.Append("Content-Type: application/octet-stream\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
    }

    private static async Task<(string? Method, string? Target, long? RangeFrom)> ReadRequest(NetworkStream stream)
    {
        var buffer = new byte[8192];
        var used = 0;
        while (true)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(used));
            if (n == 0)
                return (null, null, null);
            used += n;
            var text = Encoding.ASCII.GetString(buffer, 0, used);
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0)
            {
                if (used == buffer.Length)
                    return (null, null, null);
                continue;
            }
            var lines = text[..end].Split("\r\n");
            var parts = lines[0].Split(' ');
            long? range = null;
            foreach (var line in lines.Skip(1))
            {
                if (line.StartsWith("Range:", StringComparison.OrdinalIgnoreCase))
                {
                    var value = line[6..].Trim();
                    if (value.StartsWith("bytes=", StringComparison.Ordinal) && long.TryParse(value[6..].TrimEnd('-'), out var from))
                        range = from;
                }
            }
            return (parts[0], parts.Length > 1 ? parts[1].TrimStart('/') : "", range);
        }
    }
}
