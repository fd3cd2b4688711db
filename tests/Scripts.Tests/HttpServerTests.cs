/*
 * Sends real HTTP requests from HttpServer to a loopback server inside the test process and checks
 * the bytes sent, the parsed reply, and the null answer and logged error on failure. Requests
 * advance with the host's frames, so Run pumps the host until the task ends and then awaits it.
 * Most tests script the server's reply with Ok or a ScriptedReply and build the address with Url.
 * One test has protoc decode the same bodies, so that the encoding is not judged by the client's
 * own parser alone, and ProtocFactAttribute skips it where protoc is missing.
 */
using Corvane.Proto;
using Google.Protobuf;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Tests.Net;

namespace Corvane.Tests;

public sealed class HttpServerTests : IDisposable
{
    private readonly LayerHost _host = new();

    public void Dispose()
    {
        // The timeout is static and one test sets it to a second, so it is put back before it can
        // reach the next test.
        HttpServer.TimeoutSeconds = 0;
        _host.Dispose();
    }

    /// <summary>
    /// The package length does not fit in 32 bits, so a field or parser that cut it down would
    /// break the comparison. A new object is built on each call, and tests compare by value.
    /// </summary>
    private static VersionConfig SampleConfig() => new()
    {
        AppPackageUrl = "http://127.0.0.1/app.apk",
        AppPackageLength = 123456789012,
        Sections =
        {
            new ConfigSection { Name = "Base", Values = { ["Version"] = "1.2.3", ["CacheAddress"] = "c" } },
            new ConfigSection { Name = "Data", Values = { ["Count"] = "0" } },
        },
    };

    private async Task<T> Run<T>(Task<T> task)
    {
        // Awaiting at once would hang, as nothing else steps the frames the request needs. Once
        // pumped, the await gives the result or rethrows the task's exception.
        _host.Pump(() => task.IsCompleted);
        return await task;
    }

    [Fact]
    public async Task A_post_sends_exactly_the_encoded_request_and_parses_the_reply()
    {
        var reply = SampleConfig();
        using var server = new LoopbackServer(_ => Ok(reply.ToByteArray()));
        var query = new VersionQuery { Platform = "Linux", AppVersion = "1.0.0", ResVersion = 7 };

        var answer = await Run(HttpServer.OnPost<VersionQuery, VersionConfig>(Url(server, "/version?token=t"), query));

        Assert.Equal(reply, answer);
        var request = Assert.Single(server.Requests.ToArray());
        Assert.Equal("POST", request.Method);
        Assert.Equal("application/octet-stream", request.Headers["Content-Type"]);
        Assert.Equal(query.ToByteArray(), request.Body);
        // The bytes were already compared; parsing them back shows that the server side can read
        // the same query from them.
        Assert.Equal(query, VersionQuery.Parser.ParseFrom(request.Body));
    }

    [ProtocFact]
    public async Task Bodies_both_ways_decode_with_an_independent_decoder()
    {
        var reply = SampleConfig();
        using var server = new LoopbackServer(_ => Ok(reply.ToByteArray()));
        var query = new VersionQuery { Platform = "Linux", AppVersion = "1.0.0", ResVersion = 7 };
        Assert.NotNull(await Run(HttpServer.OnPost<VersionQuery, VersionConfig>(Url(server, "/version"), query)));

        // The raw decoder prints field numbers in place of names, so these checks pin the numbers
        // on the wire: platform 1, app version 2, resource version 3.
        var sent = DecodeRaw(Assert.Single(server.Requests.ToArray()).Body);
        Assert.Contains("1: \"Linux\"", sent, StringComparison.Ordinal);
        Assert.Contains("2: \"1.0.0\"", sent, StringComparison.Ordinal);
        Assert.Contains("3: 7", sent, StringComparison.Ordinal);
        var answered = DecodeRaw(reply.ToByteArray());
        Assert.Contains("3: 123456789012", answered, StringComparison.Ordinal);
        Assert.Contains("1: \"Base\"", answered, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_get_parses_the_reply_and_an_empty_body_is_a_message_of_defaults()
    {
        // The first request gets the full sample and the second an empty body. In protobuf zero
        // bytes are a valid message with every field at its default, so the second answer must be
        // a message and not null.
        var bodies = new Queue<byte[]>([SampleConfig().ToByteArray(), []]);
        using var server = new LoopbackServer(_ => Ok(bodies.Dequeue()));

        Assert.Equal(SampleConfig(), await Run(HttpServer.OnGet<VersionConfig>(Url(server, "/config"))));
        var empty = await Run(HttpServer.OnGet<VersionConfig>(Url(server, "/config")));
        Assert.NotNull(empty);
        Assert.Equal(new VersionConfig(), empty);
        Assert.All(server.Requests, r => Assert.Equal("GET", r.Method));
    }

    [Fact]
    public async Task A_body_that_is_not_a_message_is_a_failure_logged_without_the_query()
    {
        // The status is 200, so the request itself succeeds and the failure comes from parsing the
        // body.
        using var server = new LoopbackServer(_ => Ok([0x0A, 0xFF, 0x01]));
        using var console = EngineConsole.Capture();
        var answer = await Run(HttpServer.OnGet<VersionConfig>(Url(server, "/config?token=secret")));
        Assert.Null(answer);
        var error = Assert.Single(console.OfKind(ConsoleEntryKind.Error)).Message;
        // The address is logged up to the question mark. This prefix is the one for an exception,
        // which differs from the one for a failed request in the tests below.
        Assert.StartsWith("[服务端]: 请求异常: " + Url(server, "/config") + " -> ", error, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public async Task An_http_error_answers_null_and_logs_the_request_error_without_the_query(int status)
    {
        // The body is a well-formed config, so a null answer shows that the status decides and the
        // body is not used.
        using var server = new LoopbackServer(_ => new ScriptedReply(status, "Error", SampleConfig().ToByteArray()));
        using var console = EngineConsole.Capture();
        var answer = await Run(HttpServer.OnPost<VersionQuery, VersionConfig>(Url(server, "/version?session=abc#frag"), new VersionQuery()));
        Assert.Null(answer);
        var error = Assert.Single(console.OfKind(ConsoleEntryKind.Error)).Message;
        Assert.StartsWith("[服务端]: 请求失败: " + Url(server, "/version") + " -> ", error, StringComparison.Ordinal);
        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), error, StringComparison.Ordinal);
        Assert.DoesNotContain("abc", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_on_the_frame_clock()
    {
        using var server = new LoopbackServer(_ => new ScriptedReply(200, "OK", new byte[10]) { StallAfter = 0 });
        HttpServer.TimeoutSeconds = 1;
        using var console = EngineConsole.Capture();
        var task = HttpServer.OnGet<VersionConfig>(Url(server, "/slow?k=v"));
        // Waits until the server has seen the request, so that the frames stepped next are spent
        // on a request in flight. An early end of the task stops the wait as well.
        _host.Pump(() => server.Requests.Count == 1 || task.IsCompleted);
        // One second of frames at the headless step, and a few more for the poll to see it.
        _host.Step(70);
        Assert.True(task.IsCompleted);
        Assert.Null(await task);
        Assert.StartsWith("[服务端]: 请求失败: " + Url(server, "/slow") + " -> ", Assert.Single(console.OfKind(ConsoleEntryKind.Error)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_refused_connection_answers_null()
    {
        int port;
        // Opening a server and disposing it yields a port on which nothing listens any more, so
        // the connection is refused.
        using (var probe = new LoopbackServer(_ => Ok([])))
            port = probe.Port;
        using var console = EngineConsole.Capture();
        Assert.Null(await Run(HttpServer.OnGet<VersionConfig>($"http://127.0.0.1:{port}/gone")));
        Assert.Single(console.OfKind(ConsoleEntryKind.Error));
    }

    [Theory]
    [InlineData("http://h/p?token=1", "http://h/p")]
    [InlineData("http://h/p#x?y", "http://h/p")]
    [InlineData("http://h/p", "http://h/p")]
    [InlineData("", "")]
    public void Logged_urls_lose_their_query(string url, string expected) => Assert.Equal(expected, HttpServer.LoggableUrl(url));

    private static ScriptedReply Ok(byte[] body) =>
        new(200, "OK", body) { Headers = { ["Content-Type"] = "application/octet-stream" } };

    private static string Url(LoopbackServer server, string pathAndQuery) => server.BaseUrl + pathAndQuery;

    /// <summary>The bytes as protoc's raw decoder reads them, knowing nothing of our message classes.</summary>
    private static string DecodeRaw(byte[] body)
    {
        // Protoc is not null here, because the one test that calls this is skipped when it was not
        // found. The body goes in through standard input.
        var result = Novaro.App.Tests.ChildProcess.Run(new() { Program = ProtocFactAttribute.Protoc!, Arguments = ["--decode_raw"], Input = body });
        Assert.True(result.ExitCode == 0, result.Errors);
        return result.Output;
    }
}

/// <summary>A fact that needs protoc on the PATH, skipped with the reason when it is missing.</summary>
public sealed class ProtocFactAttribute : FactAttribute
{
    /// <summary>
    /// Takes the first PATH folder that holds protoc, or null if none does. Empty entries are
    /// dropped because they would turn into a bare "protoc", looked up in the current folder.
    /// </summary>
    public static readonly string? Protoc = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
        .Where(dir => dir.Length > 0)
        .Select(dir => Path.Combine(dir, "protoc"))
        .FirstOrDefault(File.Exists);

    public ProtocFactAttribute()
    {
        // A set Skip makes the test runner report the test as skipped with this text; left null,
        // the test runs.
        if (Protoc is null)
            Skip = "protoc is not on the PATH: bodies are checked only against the client's own parser";
    }
}
