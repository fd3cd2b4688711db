using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Novaro.Engine.Tests.Net;

/// <summary>A request as the loopback server read it.</summary>
internal sealed record SeenRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>What the loopback server answers: a status, headers and a body, optionally broken off.</summary>
internal sealed record ScriptedReply(int Status, string Reason, byte[] Body)
{
    public Dictionary<string, string> Headers { get; init; } = [];

    /// <summary>Send only this many body bytes (after announcing the whole length), then close the connection.</summary>
    public int? DropAfter { get; init; }

    /// <summary>Send only this many body bytes, then hold the connection open without sending more.</summary>
    public int? StallAfter { get; init; }

    /// <summary>Announce no length: the body ends when the connection closes.</summary>
    public bool CloseDelimited { get; init; }

    public static ScriptedReply Ok(string body) => new(200, "OK", Encoding.UTF8.GetBytes(body));
}

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 for byte-level control of replies (dropped and stalled bodies). Each
/// connection serves one request and closes. Disposing it stops the listener and releases stalled replies.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<SeenRequest, ScriptedReply> _handler;
    private readonly Task _accepting;

    public LoopbackServer(Func<SeenRequest, ScriptedReply> handler)
    {
        _handler = handler;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public ConcurrentQueue<SeenRequest> Requests { get; } = new();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The accept loop ends by its listener being stopped.
        }
        _stop.Dispose();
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
            catch (Exception) when (_stop.IsCancellationRequested)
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
                var request = await ReadRequest(stream);
                Requests.Enqueue(request);
                var reply = _handler(request);
                var head = new StringBuilder();
                head.Append("HTTP/1.1 ").Append(reply.Status).Append(' ').Append(reply.Reason).Append("\r\n");
                if (!reply.CloseDelimited)
                    head.Append("Content-Length: ").Append(reply.Body.Length).Append("\r\n");
                head.Append("Connection: close\r\n");
                foreach (var (name, value) in reply.Headers)
                    head.Append(name).Append(": ").Append(value).Append("\r\n");
                head.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                if (request.Method == "HEAD")
                    return;
                var send = reply.DropAfter ?? reply.StallAfter ?? reply.Body.Length;
                await stream.WriteAsync(reply.Body.AsMemory(0, send), _stop.Token);
                await stream.FlushAsync(_stop.Token);
                if (reply.StallAfter is not null)
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                if (reply.DropAfter is not null)
                    client.Client.LingerState = new LingerOption(true, 0); // reset, not a clean close
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                // Shut down while serving.
            }
            catch (IOException)
            {
                // The client went away first.
            }
        }
    }

    private static async Task<SeenRequest> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0)
                throw new IOException("connection closed inside the request head");
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString([.. buffer]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body);
        return new SeenRequest(parts[0], parts[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
