/*
 * Exercises WebRequest from start to end against a scripted loopback server, inside a headless
 * host that the tests step frame by frame. A transfer runs in the background, but its outcome
 * becomes visible only when a frame polls it, so tests send a request and then pump frames until a
 * condition holds. Server replies that stall or drop after a set number of bytes make aborts,
 * time-outs and cut connections repeatable. Several tests also check what is left of the download
 * file after each kind of ending.
 */
using System.Runtime.InteropServices;
using System.Text;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;
using Novaro.Engine.Net;
using Novaro.Engine.Tests.Platform;

namespace Novaro.Engine.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly HeadlessHost _host;

    public WebRequestTests() => _host = _temp.Host();

    /// <summary>
    /// The host goes first, since its shut-down ends running requests that may still hold files in
    /// the temporary folder.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _temp.Dispose();
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; between frames waits (bounded) for network
    /// activity, so the frames do not outrun the loopback transfer.</summary>
    private Task Pump(Func<bool> condition, string name, int maxFrames = 2000) =>
        _host.RunUntil(() =>
        {
            // Checked before waiting, so a condition that already holds costs no delay.
            if (condition())
                return true;
            // The wait is capped at 20 ms, so the default 2000 frames allow about 40 s of waiting
            // before the run gives up.
            _host.Context.WebRequests.WaitForActivity(TimeSpan.FromMilliseconds(20));
            // Activity alone is not success: a frame has to run and poll before the condition can
            // change, so it is checked again on the next round.
            return false;
        }, maxFrames, name);

    private Task Finish(WebRequest request) => Pump(() => request.IsDone, "request done");

    [Fact]
    public async Task Get_buffers_the_body_and_sends_the_headers_set()
    {
        using var server = new LoopbackServer(_ => new ScriptedReply(200, "OK", "hello"u8.ToArray()) { Headers = { ["X-Reply"] = "yes" } });
        using var request = WebRequest.Get(server.BaseUrl + "/a/b?c=1");
        request.SetHeader("X-One", "1");
        request.SetHeader("x-one", "2"); // same name, replaced
        request.Send();
        await Finish(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("hello", request.Text);
        Assert.Equal(5, request.DownloadedBytes);
        // The server sent "X-Reply"; the lookup ignores case.
        Assert.Equal("yes", request.GetResponseHeader("x-reply"));
        var seen = Assert.Single(server.Requests);
        Assert.Equal(("GET", "/a/b?c=1", "2"), (seen.Method, seen.Path, seen.Headers["X-One"]));
    }

    [Fact]
    public async Task Head_reads_status_and_headers_without_a_body()
    {
        using var server = new LoopbackServer(_ => ScriptedReply.Ok("0123456789"));
        using var request = WebRequest.Head(server.BaseUrl + "/x");
        request.Send();
        await Finish(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        // The server announces the length of the body it would have sent and then sends none, so
        // the header says 10 while no bytes are counted.
        Assert.Equal("10", request.GetResponseHeader("Content-Length"));
        Assert.Equal(0, request.DownloadedBytes);
        Assert.Equal("HEAD", Assert.Single(server.Requests).Method);
    }

    [Fact]
    public async Task Post_uploads_the_raw_body_with_its_content_type()
    {
        // Answering with the body in upper case shows that the reply was made from the bytes that
        // were uploaded.
        using var server = new LoopbackServer(r => ScriptedReply.Ok(Encoding.UTF8.GetString(r.Body).ToUpperInvariant()));
        var body = Encoding.UTF8.GetBytes("{\"k\":\"v\"}");
        using var request = WebRequest.Post(server.BaseUrl + "/p", body, "application/json");
        request.SetHeader("Authorization", "Bearer t");
        request.Send();
        await Finish(request);

        Assert.Equal("{\"K\":\"V\"}", request.Text);
        var seen = Assert.Single(server.Requests);
        Assert.Equal(body, seen.Body);
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
        Assert.Equal("Bearer t", seen.Headers["Authorization"]);
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    [InlineData(403, "Forbidden")]
    public async Task An_error_status_is_a_protocol_error_that_keeps_the_body(int status, string reason)
    {
        using var server = new LoopbackServer(_ => new ScriptedReply(status, reason, Encoding.UTF8.GetBytes("why")));
        using var request = WebRequest.Get(server.BaseUrl + "/");
        request.Send();
        await Finish(request);

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(status, request.ResponseCode);
        // The error text is put together from the status and reason, while the body stays readable
        // through Text.
        Assert.Equal($"HTTP/1.1 {status} {reason}", request.Error);
        Assert.Equal("why", request.Text);
    }

    [Theory]
    [InlineData(200, false, "the reply announces 1001 bytes, more than the 1000 this request keeps in memory")]
    [InlineData(200, true, "the reply is longer than the 1000 bytes this request keeps in memory")]
    [InlineData(500, false, "the reply announces 1001 bytes, more than the 1000 this request keeps in memory")]
    [InlineData(500, true, "the reply is longer than the 1000 bytes this request keeps in memory")]
    public async Task A_buffered_reply_past_its_limit_fails_saying_so_and_keeps_nothing(int status, bool closeDelimited, string error)
    {
        // One byte over the limit of 1000. With a Content-Length the request can refuse on the
        // announcement; a close-delimited reply gives no length, so the excess shows only while
        // reading. The two paths have different messages.
        using var server = new LoopbackServer(_ => new ScriptedReply(status, "Any", new byte[1001]) { CloseDelimited = closeDelimited });
        using var request = WebRequest.Post(server.BaseUrl + "/big", [1]);
        request.MaxReplyBytes = 1000;
        request.Send();
        await Finish(request);

        // The limit outranks the status: a 500 that is too long reports DataProcessingError, not
        // ProtocolError.
        Assert.Equal((WebRequestResult.DataProcessingError, error), (request.Result, request.Error));
        Assert.Null(request.Data);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_reply_of_exactly_the_limit_is_kept(bool closeDelimited)
    {
        using var server = new LoopbackServer(_ => new ScriptedReply(200, "OK", new byte[1000]) { CloseDelimited = closeDelimited });
        using var request = WebRequest.Get(server.BaseUrl + "/edge");
        request.MaxReplyBytes = 1000;
        request.Send();
        await Finish(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(1000, request.Data!.Length);
        // Never sent; it only shows that a limit set on one request does not carry over to the
        // next.
        using var fresh = WebRequest.Get(server.BaseUrl);
        Assert.Equal(WebRequest.DefaultMaxReplyBytes, fresh.MaxReplyBytes);
    }

    /// <summary>
    /// Whether a 200 appends or replaces depends on the request having sent a Range header. The
    /// scripted replies carry no Content-Range, so the 206 row appends without one.
    /// </summary>
    public static TheoryData<int, string?, string, string> FileCases => new()
    {
        // status, Range header sent, body, file content afterwards (the file starts as "OLD")
        { 206, "bytes=3-", "NEW", "OLDNEW" },
        { 200, null, "NEW", "OLDNEW" },
        { 200, "bytes=3-", "WHOLE", "WHOLE" }, // the range was ignored: the reply is the whole resource
        { 404, "bytes=3-", "missing", "OLD" }, // an error page is never written into the file
        { 500, null, "oops", "OLD" },
    };

    [Theory]
    [MemberData(nameof(FileCases))]
    public async Task A_file_download_appends_only_what_belongs_to_the_file(int status, string? range, string body, string expected)
    {
        using var server = new LoopbackServer(_ => new ScriptedReply(status, "R", Encoding.UTF8.GetBytes(body)));
        var path = _temp.File("target.bin");
        File.WriteAllText(path, "OLD");
        using var request = WebRequest.Get(server.BaseUrl + "/f");
        request.DownloadToFile(path);
        if (range is not null)
            request.SetHeader("Range", range);
        request.Send();
        await Finish(request);

        Assert.Equal(expected, File.ReadAllText(path));
        Assert.Null(request.Data);
        // Received bytes are counted even when an error page is kept out of the file. The bodies
        // are ASCII, so their string length equals their byte count.
        Assert.Equal(body.Length, request.DownloadedBytes);
    }

    [Fact]
    public async Task A_file_download_to_a_missing_folder_is_a_data_processing_error()
    {
        using var server = new LoopbackServer(_ => ScriptedReply.Ok("x"));
        using var request = WebRequest.Get(server.BaseUrl + "/f");
        // The folder is not created on demand, and the failure arrives as a result instead of an
        // exception from Send.
        request.DownloadToFile(_temp.File("no/such/folder/f.bin"));
        request.Send();
        await Finish(request);

        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.StartsWith("cannot write the download file", request.Error);
    }

    [Fact]
    public async Task Abort_ends_at_once_and_deletes_the_target_file()
    {
        var body = new byte[100_000];
        // The server sends 1000 of 100,000 bytes and then holds the connection, so the transfer is
        // certain to be under way when it is aborted.
        using var server = new LoopbackServer(_ => new ScriptedReply(200, "OK", body) { StallAfter = 1000 });
        var path = _temp.File("partial.bin");
        using var request = WebRequest.Get(server.BaseUrl + "/big");
        request.DownloadToFile(path);
        request.Send();
        await Pump(() => request.DownloadedBytes == 1000, "bytes arrived");
        Assert.True(File.Exists(path));

        request.Abort();

        // No frame runs between the abort and these checks: state, file and running count must all
        // be settled when Abort returns.
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(WebRequest.AbortedError, request.Error);
        Assert.False(File.Exists(path));
        Assert.Equal(0, _host.Context.WebRequests.RunningCount);
    }

    /// <summary>
    /// Creates a named pipe and returns 0 on success. The call exists only on Unix-like systems,
    /// and its one caller is skipped elsewhere.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// The target is a named pipe that nobody reads, so the transfer blocks opening it and cannot end, as a
    /// transfer stuck in a lookup, a connect or a slow disk would. The abort returns all the same, and the
    /// transfer, once the pipe is read, writes nothing more and removes the target as it ends.
    /// </summary>
    [PipeOpenFact]
    public async Task Abort_does_not_wait_for_a_transfer_that_cannot_end()
    {
        using var server = new LoopbackServer(_ => new ScriptedReply(200, "OK", new byte[4000]));
        var path = _temp.File("stuck.pipe");
        // The mode is octal: "600" in base 8 is 384, read and write for the owner only.
        Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8)));
        // Other threads, such as the runtime's diagnostics thread, may already be waiting in a
        // pipe open, so the test looks for a rise above this count and not for a fixed number.
        var openingBefore = PipeOpenFactAttribute.ThreadsOpeningAPipe();
        using var request = WebRequest.Get(server.BaseUrl + "/stuck");
        request.DownloadToFile(path);
        request.Send();
        await Pump(() => PipeOpenFactAttribute.ThreadsOpeningAPipe() > openingBefore, "the transfer blocked opening the pipe");

        using (var console = EngineConsole.Capture())
        {
            request.Abort();
            Assert.True(request.IsDone);
            Assert.Equal(WebRequest.AbortedError, request.Error);
            // IsDone and TransferEnded are separate: the caller has its answer while the
            // background transfer is still blocked in its open.
            Assert.False(request.TransferEnded);
            Assert.Empty(console.Entries);
        }

        // Let the transfer through its open: it finds the request stopped and ends without writing.
        var reader = Task.Run(() =>
        {
            // Opening the read end releases the transfer's blocked open. It can itself block until
            // a writer is there, so it runs on a pool thread while the frames go on.
            using var pipe = new FileStream(path, FileMode.Open, FileAccess.Read);
            return pipe.ReadByte();
        });
        await Pump(() => reader.IsCompleted, "the transfer opening the pipe");
        // ReadByte gives -1 at the end of the stream, so the writer closed the pipe without
        // sending a single byte.
        Assert.Equal(-1, await reader);
        // The transfer itself removes the target on its way out, so the file can be checked only
        // after it has ended.
        await Pump(() => request.TransferEnded, "transfer ended");
        Assert.False(File.Exists(path));
    }

    [Fact]
    public async Task Abort_keeping_the_file_leaves_what_arrived()
    {
        using var server = new LoopbackServer(_ => new ScriptedReply(200, "OK", new byte[100_000]) { StallAfter = 700 });
        var path = _temp.File("resumable.bin");
        using var request = WebRequest.Get(server.BaseUrl + "/big");
        request.DownloadToFile(path);
        request.Send();
        await Pump(() => request.DownloadedBytes == 700, "bytes arrived");

        request.Abort(keepFile: true);

        Assert.Equal((true, WebRequest.AbortedError), (request.IsDone, request.Error));
        // All 700 bytes counted before the abort must be on disk, so that a later request can
        // resume from the file's length.
        Assert.Equal(700, new FileInfo(path).Length);
    }

    [Fact]
    public async Task The_time_out_runs_on_the_frame_clock_and_keeps_the_file()
    {
        using var server = new LoopbackServer(_ => new ScriptedReply(200, "OK", new byte[5000]) { StallAfter = 10 });
        var path = _temp.File("slow.bin");
        using var request = WebRequest.Get(server.BaseUrl + "/slow");
        request.DownloadToFile(path);
        request.TimeoutSeconds = 1;
        request.Send();
        await Pump(() => request.DownloadedBytes == 10, "bytes arrived");
        // Taken once the bytes have arrived, which is some frames after Send, so part of the
        // one-second time-out may already be used up. That is why the range below starts at 0.5
        // and not at 1.
        var sentAt = _host.Context.Loop.Clock.RealTimeSinceStartup;

        // No waiting now: the frames alone advance the clock past the time-out.
        var frames = await _host.RunUntil(() => request.IsDone, 200);

        Assert.InRange(_host.Context.Loop.Clock.RealTimeSinceStartup - sentAt, 0.5, 1.1);
        // More than one frame shows that the request was still running when the wait began.
        Assert.True(frames > 1);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(WebRequest.TimeoutError, request.Error);
        Assert.Equal(10, new FileInfo(path).Length);
    }

    [Fact]
    public async Task A_body_cut_short_is_a_connection_error()
    {
        // The server announces 10,000 bytes, sends 4000 and resets the connection, so the end
        // cannot pass for a complete reply.
        using var server = new LoopbackServer(_ => new ScriptedReply(200, "OK", new byte[10_000]) { DropAfter = 4000 });
        using var request = WebRequest.Get(server.BaseUrl + "/cut");
        request.Send();
        await Finish(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // Only the presence of an error text is checked; its wording is not pinned here.
        Assert.False(string.IsNullOrEmpty(request.Error));
        // The 4000 bytes that did arrive are not offered as data.
        Assert.Null(request.Data);
    }

    [Fact]
    public async Task A_refused_connection_is_a_connection_error()
    {
        int port;
        // Starting and disposing a server yields a port that was free a moment ago and now has no
        // listener of its own.
        using (var closed = new LoopbackServer(_ => ScriptedReply.Ok("")))
            port = closed.Port;
        using var request = WebRequest.Get($"http://127.0.0.1:{port}/");
        request.Send();
        await Finish(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // No reply was received, so the response code stays 0.
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public async Task Results_surface_only_at_the_poll_and_awaiters_resume_on_the_main_thread()
    {
        using var server = new LoopbackServer(_ => ScriptedReply.Ok("done"));
        using var request = WebRequest.Get(server.BaseUrl + "/");
        request.Send();
        // Starts awaiting before the request completes, so the continuation is pending when the
        // poll publishes the result.
        var resumed = AwaitOn(request.Completion);
        // Waits for the transfer without stepping a frame, for at most 500 × 20 ms = 10 s. Pumping
        // here would poll the result and defeat the checks below.
        for (var i = 0; i < 500 && !request.TransferEnded; i++)
            _host.Context.WebRequests.WaitForActivity(TimeSpan.FromMilliseconds(20));
        Assert.True(request.TransferEnded);

        Assert.False(request.IsDone); // the transfer ended, but no frame has polled yet
        Assert.Null(request.Text);
        // A single frame is enough, because its EarlyUpdate stage holds the poll step.
        _host.Step();
        Assert.True(request.IsDone);
        Assert.Equal("done", request.Text);
        // Completion and resumption are separate steps of the loop, so the awaiter is given up to
        // three frames to continue.
        await _host.RunUntil(() => resumed.IsCompleted, 3);
        Assert.Equal(_host.Context.MainThreadId, await resumed);

        static async Task<int> AwaitOn(Task t)
        {
            await t;
            // Read after the await, so it names the thread the continuation resumed on, not the
            // one that called.
            return Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void The_poll_step_runs_at_early_update()
    {
        // The stage matters to callers: a result polled here is visible to the Update steps of the
        // same frame.
        Assert.Contains("WebRequests.Poll", _host.Context.Loop.StepNames(FrameStage.EarlyUpdate));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/relative/path")]
    [InlineData("127.0.0.1:80/x")]
    [InlineData("")]
    public void Only_absolute_http_and_https_urls_are_accepted(string url)
    {
        Assert.Throws<ArgumentException>(() => WebRequest.Get(url));
    }

    [Theory]
    [InlineData("X-A", "v\r\nX-Injected: 1")]
    [InlineData("X-A\n", "v")]
    public void Header_line_breaks_are_refused(string name, string value)
    {
        // Never sent, so nothing needs to listen at this address. A line break in a name or value
        // would end the header early and let the rest be read as another one.
        using var request = WebRequest.Get("http://127.0.0.1:1/");
        Assert.Throws<ArgumentException>(() => request.SetHeader(name, value));
    }

    [Fact]
    public async Task A_request_cannot_be_changed_or_sent_twice_once_sent()
    {
        using var server = new LoopbackServer(_ => ScriptedReply.Ok("x"));
        using var request = WebRequest.Get(server.BaseUrl + "/");
        request.Send();
        Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Throws<InvalidOperationException>(() => request.SetHeader("A", "b"));
        // Lets the accepted request run to its end, so that the refused calls are seen not to have
        // disturbed it.
        await Finish(request);
    }

    [Fact]
    public async Task Engine_shut_down_stops_running_requests_and_keeps_their_files()
    {
        using var server = new LoopbackServer(_ => new ScriptedReply(200, "OK", new byte[5000]) { StallAfter = 100 });
        var path = _temp.File("kept.bin");
        // Not in a using declaration, because the request has to outlive the host and is disposed
        // by hand at the end.
        var request = WebRequest.Get(server.BaseUrl + "/");
        request.DownloadToFile(path);
        request.Send();
        await Pump(() => request.DownloadedBytes == 100, "bytes arrived");

        // The class's Dispose will call this again, so disposing the host twice has to be
        // harmless.
        _host.Dispose();

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // Shut-down keeps the partial file, as a time-out does, whereas a plain Abort deletes it.
        Assert.Equal(100, new FileInfo(path).Length);
        request.Dispose();
    }
}
