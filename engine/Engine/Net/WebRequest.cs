using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;

namespace Novaro.Engine.Net;

/// <summary>
/// One HTTP exchange (GET, HEAD or POST with a raw body) over the process's shared <see cref="HttpClient"/>,
/// polled by the frame loop.
/// </summary>
/// <remarks>
/// <para><b>Threads.</b> A request is made, configured, sent, read, aborted and disposed on the main thread.
/// The transfer runs on the thread pool; what it learns surfaces only when the engine's
/// <see cref="WebRequestPoller"/> polls at <see cref="Loop.FrameStage.EarlyUpdate"/>, so <see cref="IsDone"/>,
/// <see cref="Result"/>, <see cref="ResponseCode"/>, <see cref="Error"/> and <see cref="DownloadedBytes"/>
/// change only between frames, never while main-thread code looks at them.</para>
/// <para><b>Body.</b> By default the reply body goes to a buffer (<see cref="Data"/>, <see cref="Text"/>).
/// <see cref="DownloadToFile"/> streams it into a file instead, appended to what the file holds; only the
/// body of a 2xx reply is written there (an error page is never taken for file content), and a 200 reply to a
/// request that carries a "Range" header replaces the file's content, since such a reply is the whole
/// resource and appending it would corrupt the file. <see cref="Abort"/> deletes that file.</para>
/// <para><b>Time-out.</b> <see cref="TimeoutSeconds"/> is measured on the frame loop's real-time clock
/// (<see cref="Loop.FrameClock.RealTimeSinceStartup"/>) from the frame the request was sent, and checked at
/// every poll; a request still running then ends as a connection error "Request timeout". A time-out keeps
/// what was written to the target file, so a resumable download can go on from there.</para>
/// <para><b>Size.</b> A buffered reply may be at most <see cref="MaxReplyBytes"/> long: a longer one (announced or
/// as it arrives) ends the request as a <see cref="WebRequestResult.DataProcessingError"/> that says so, and what
/// had arrived is dropped. File mode has no such limit: the file holds the body, not memory.</para>
/// <para>The URL must be an absolute http or https address; any other text is refused when the request is
/// made.</para>
/// </remarks>
public sealed class WebRequest : IDisposable
{
    /// <summary>Error text of a request ended by <see cref="Abort"/>.</summary>
    public const string AbortedError = "Request aborted";

    /// <summary>Error text of a request ended by its time-out.</summary>
    public const string TimeoutError = "Request timeout";

    /// <summary>The default of <see cref="MaxReplyBytes"/>: 8 MiB, far above any portal reply or small package file.</summary>
    public const long DefaultMaxReplyBytes = 8L * 1024 * 1024;

    private const int ReadBufferBytes = 128 * 1024;

    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly byte[]? _body;
    private string? _filePath;
    private CancellationTokenSource? _cancel;
    private Task? _transfer;
    private TaskCompletionSource? _completion;
    private WebRequestPoller? _poller;
    private double _sentAt;
    private bool _disposed;

    // Written by the transfer, read by the poll.
    private long _liveBytes;
    private long _liveCode;
    private volatile Outcome? _outcome;
    private volatile int _stopReason;
    private Dictionary<string, string>? _liveHeaders;

    // The target file, shared by the transfer (which opens and writes it) and a stop on the main thread (which
    // closes it, and deletes it on abort). Each write holds the gate, so once a stop has closed the file no
    // late chunk lands in it, and a stop waits at most for one chunk's write, never for the network.
    private readonly object _fileGate = new();
    private FileStream? _file;
    private bool _fileClosed;
    private bool _fileReleasedByStop;

    // Surfaced on the main thread.
    private byte[]? _data;
    private Dictionary<string, string>? _responseHeaders;

    private WebRequest(WebMethod method, string url, byte[]? body, string? contentType)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("a web request needs an absolute http or https URL", nameof(url));
        Method = method;
        Uri = uri;
        Url = url;
        _body = body;
        if (contentType is not null)
            SetHeader("Content-Type", contentType);
    }

    /// <summary>A GET of <paramref name="url"/>.</summary>
    public static WebRequest Get(string url) => new(WebMethod.Get, url, null, null);

    /// <summary>A HEAD of <paramref name="url"/>: status and headers only, no body.</summary>
    public static WebRequest Head(string url) => new(WebMethod.Head, url, null, null);

    /// <summary>A POST of <paramref name="url"/> with <paramref name="body"/> sent as it is (a raw upload).
    /// The array is not copied: do not change it until the request is done.</summary>
    public static WebRequest Post(string url, byte[] body, string? contentType = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        return new(WebMethod.Post, url, body, contentType);
    }

    public WebMethod Method { get; }

    /// <summary>The URL as given.</summary>
    public string Url { get; }

    public Uri Uri { get; }

    /// <summary>Seconds the request may take on the frame loop's real-time clock; 0, the default, means no limit.</summary>
    public int TimeoutSeconds
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            field = value;
        }
    }

    /// <summary>The most body bytes the request keeps in buffer mode (see the remarks); set before
    /// <see cref="Send"/>. Defaults to <see cref="DefaultMaxReplyBytes"/>.</summary>
    public long MaxReplyBytes
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            EnsureNotSent();
            field = value;
        }
    } = DefaultMaxReplyBytes;

    /// <summary>True once <see cref="Send"/> was called.</summary>
    public bool IsSent { get; private set; }

    /// <summary>True once the request has ended, whatever the outcome; set by the frame loop's poll (or by <see cref="Abort"/>).</summary>
    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; }

    /// <summary>The reply's HTTP status, from the poll after its headers arrived; 0 before, or when no reply came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Why the request failed, or null: a connection failure's message, "HTTP/1.1 404 Not Found" for an
    /// error status, <see cref="TimeoutError"/> or <see cref="AbortedError"/>.</summary>
    public string? Error { get; private set; }

    /// <summary>Body bytes received so far (all of them, whether buffered, written to the file or not kept),
    /// as of the last poll.</summary>
    public long DownloadedBytes { get; private set; }

    /// <summary>The reply body once done, in buffer mode; null in file mode, for HEAD, or before the end.</summary>
    public byte[]? Data => _data;

    /// <summary><see cref="Data"/> decoded as UTF-8, or null without a body.</summary>
    public string? Text => _data is null ? null : Encoding.UTF8.GetString(_data);

    /// <summary>The file the body goes to, or null in buffer mode.</summary>
    public string? FilePath => _filePath;

    /// <summary>Sets a request header (replacing an earlier value of the same name). Values may not hold line breaks.</summary>
    public void SetHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        EnsureNotSent();
        if (name.AsSpan().IndexOfAny('\r', '\n') >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException("a header may not contain a line break", nameof(value));
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
    }

    /// <summary>The value set for a request header, or null.</summary>
    public string? GetRequestHeader(string name) =>
        _headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>A reply header (values of a repeated header joined by ", "), or null; available once done.</summary>
    public string? GetResponseHeader(string name) =>
        _responseHeaders is not null && _responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Streams the reply body into <paramref name="path"/>, appended to what the file already holds
    /// (the file is made when the first 2xx reply arrives). <see cref="Abort"/> deletes the file.</summary>
    public void DownloadToFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        EnsureNotSent();
        _filePath = Path.GetFullPath(path);
    }

    /// <summary>
    /// Completes (never fails) once the request is done: at the frame loop's poll that finds it done, or in
    /// <see cref="Abort"/>; its awaiters resume after that, never inside it. Callers may await this instead of
    /// checking <see cref="IsDone"/> each frame.
    /// </summary>
    public Task Completion
    {
        get
        {
            if (_completion is null)
            {
                _completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                if (IsDone)
                    _completion.SetResult();
            }
            return _completion.Task;
        }
    }

    /// <summary>Starts the request. Needs a running engine; main thread only.</summary>
    public void Send()
    {
        ThreadSafety.EnsureMainThread();
        ObjectDisposedException.ThrowIf(_disposed, this);
        EnsureNotSent();
        var engine = EngineContext.Current;
        IsSent = true;
        if (IsDone) // aborted before it was sent
            return;
        _poller = engine.WebRequests;
        _sentAt = engine.Loop.Clock.RealTimeSinceStartup;
        _cancel = new CancellationTokenSource();
        _poller.Add(this);
        _transfer = Task.Run(() => TransferAsync(_cancel.Token));
    }

    /// <summary>
    /// Ends a running request at once, without waiting for the transfer: <see cref="IsDone"/> is true on return,
    /// with the connection error <see cref="AbortedError"/>; in file mode the target file is closed, nothing more
    /// is written to it, and it has been deleted (unless <paramref name="keepFile"/>: then what arrived stays, for a
    /// resumable download). A transfer that had not opened the file yet deletes it as it ends. Does nothing to a
    /// request that is already done. Main thread only.
    /// </summary>
    public void Abort(bool keepFile = false)
    {
        ThreadSafety.EnsureMainThread();
        if (IsDone)
            return;
        if (!IsSent)
        {
            Finish(WebRequestResult.ConnectionError, 0, AbortedError, null, null);
            return;
        }
        Stop(keepFile ? StopReason.AbortKeepingFile : StopReason.Abort);
        Surface(_outcome ?? new Outcome(WebRequestResult.ConnectionError, AbortedError, null));
    }

    /// <summary>Releases the request; one still running is aborted first (see <see cref="Abort"/>).</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        if (IsSent && !IsDone)
            Abort();
        _disposed = true;
        _data = null;
        // A stopped transfer may still be on its way out and reading the token: its source goes once it has ended.
        if (_cancel is { } cancel)
        {
            if (_transfer is { IsCompleted: false } transfer)
                transfer.ContinueWith(static (_, state) => ((CancellationTokenSource)state!).Dispose(), cancel, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            else
                cancel.Dispose();
        }
        _cancel = null;
    }

    /// <summary>True once the transfer has ended, before the poll surfaces it (for tests).</summary>
    internal bool TransferEnded => _outcome is not null;

    /// <summary>Surfaces what the transfer learned; answers true once the request is done. Main thread, from the poller.</summary>
    internal bool Poll(double now)
    {
        if (IsDone)
            return true;
        DownloadedBytes = Interlocked.Read(ref _liveBytes);
        ResponseCode = Interlocked.Read(ref _liveCode);
        if (_outcome is { } outcome)
        {
            Surface(outcome);
            return true;
        }
        if (TimeoutSeconds > 0 && now - _sentAt >= TimeoutSeconds)
        {
            Stop(StopReason.Timeout);
            Surface(_outcome ?? new Outcome(WebRequestResult.ConnectionError, TimeoutError, null));
            return true;
        }
        return false;
    }

    /// <summary>Cancels the transfer without deleting anything: the engine is shutting down. Main thread.</summary>
    internal void StopForShutdown()
    {
        if (IsDone)
            return;
        Stop(StopReason.Shutdown);
        Surface(_outcome ?? new Outcome(WebRequestResult.ConnectionError, AbortedError, null));
    }

    /// <summary>
    /// Cancels the transfer and closes the target file (deleting it on abort) without waiting for the transfer
    /// to end: a transfer stuck in a name lookup, a connect or a slow file is left to end on its own, and what it
    /// learns then is dropped. Main thread.
    /// </summary>
    private void Stop(StopReason reason)
    {
        _stopReason = (int)reason;
        try
        {
            _cancel?.Cancel();
        }
        catch (AggregateException ex)
        {
            EngineConsole.Exception(ex);
        }
        lock (_fileGate)
        {
            _fileClosed = true;
            if (_file is not { } file)
                return;
            _file = null;
            _fileReleasedByStop = true;
            file.Dispose();
            if (reason == StopReason.Abort)
                DeleteTarget();
        }
    }

    private void Surface(Outcome outcome)
    {
        DownloadedBytes = Interlocked.Read(ref _liveBytes);
        ResponseCode = Interlocked.Read(ref _liveCode);
        Finish(outcome.Result, ResponseCode, outcome.Error, outcome.Data, Volatile.Read(ref _liveHeaders));
    }

    private void Finish(WebRequestResult result, long code, string? error, byte[]? data, Dictionary<string, string>? headers)
    {
        IsDone = true;
        Result = result;
        ResponseCode = code;
        Error = error;
        _data = data;
        _responseHeaders = headers;
        _poller?.Remove(this);
        _completion?.TrySetResult();
    }

    private void EnsureNotSent()
    {
        if (IsSent)
            throw new InvalidOperationException("the request was already sent");
    }

    private async Task TransferAsync(CancellationToken cancel)
    {
        var wroteFile = false;
        Outcome outcome;
        try
        {
            using var message = BuildMessage();
            var completion = Method == WebMethod.Head ? HttpCompletionOption.ResponseContentRead : HttpCompletionOption.ResponseHeadersRead;
            using var response = await SharedHttp.Client.SendAsync(message, completion, cancel).ConfigureAwait(false);
            Interlocked.Exchange(ref _liveCode, (long)response.StatusCode);
            Volatile.Write(ref _liveHeaders, CollectHeaders(response));
            var success = response.IsSuccessStatusCode;
            byte[]? data = null;
            string? writeError = null;
            if (Method != WebMethod.Head)
            {
                var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
                await using (stream.ConfigureAwait(false))
                {
                    if (_filePath is null)
                        data = await ReadToBufferAsync(stream, response.Content.Headers.ContentLength, cancel).ConfigureAwait(false);
                    else if (success)
                    {
                        var replace = response.StatusCode == HttpStatusCode.OK && GetRequestHeader("Range") is not null;
                        wroteFile = true;
                        writeError = await ReadToFileAsync(stream, _filePath, replace, cancel).ConfigureAwait(false);
                    }
                    else
                        await DrainAsync(stream, cancel).ConfigureAwait(false);
                }
            }
            outcome = writeError is not null ? new Outcome(WebRequestResult.DataProcessingError, writeError, null)
                : success ? new Outcome(WebRequestResult.Success, null, data)
                : new Outcome(WebRequestResult.ProtocolError, StatusLine(response), data);
        }
        catch (ReplyTooLargeException tooLarge)
        {
            outcome = new Outcome(WebRequestResult.DataProcessingError, tooLarge.Message, null);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            outcome = new Outcome(WebRequestResult.ConnectionError, (StopReason)_stopReason == StopReason.Timeout ? TimeoutError : AbortedError, null);
        }
        catch (Exception ex)
        {
            // Refused or dropped connections, bodies cut short, protocol violations: the request failed, the frame goes on.
            outcome = new Outcome(WebRequestResult.ConnectionError, ex.Message, null);
        }
        // A stop that came before the file was open left the delete to the transfer.
        lock (_fileGate)
        {
            if ((StopReason)_stopReason == StopReason.Abort && wroteFile && !_fileReleasedByStop)
                DeleteTarget();
        }
        _outcome = outcome;
        ActivityHappened();
    }

    private HttpRequestMessage BuildMessage()
    {
        var method = Method switch
        {
            WebMethod.Get => HttpMethod.Get,
            WebMethod.Head => HttpMethod.Head,
            _ => HttpMethod.Post,
        };
        var message = new HttpRequestMessage(method, Uri) { Version = HttpVersion.Version11 };
        if (_body is not null)
            message.Content = new ByteArrayContent(_body);
        foreach (var (name, value) in _headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value))
                continue;
            // Content headers belong to the body; a bodiless request has none to carry.
            if (message.Content is not null && !string.Equals(name, "Content-Length", StringComparison.OrdinalIgnoreCase))
                message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private async Task<byte[]> ReadToBufferAsync(Stream stream, long? announced, CancellationToken cancel)
    {
        var limit = MaxReplyBytes;
        if (announced > limit)
            throw new ReplyTooLargeException($"the reply announces {announced} bytes, more than the {limit} this request keeps in memory");
        var capacity = announced is > 0 and < 64L * 1024 * 1024 ? (int)announced.Value : 0;
        using var buffer = new MemoryStream(capacity);
        var chunk = ArrayPool<byte>.Shared.Rent(ReadBufferBytes);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(chunk.AsMemory(0, ReadBufferBytes), cancel).ConfigureAwait(false)) > 0)
            {
                Received(read);
                if (buffer.Length + read > limit)
                    throw new ReplyTooLargeException($"the reply is longer than the {limit} bytes this request keeps in memory");
                buffer.Write(chunk, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return buffer.ToArray();
    }

    /// <summary>Appends the body to the file (or replaces its content); answers why the file could not be written, or null.</summary>
    private async Task<string?> ReadToFileAsync(Stream stream, string path, bool replace, CancellationToken cancel)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, replace ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "cannot write the download file: " + ex.Message;
        }
        lock (_fileGate)
        {
            if (_fileClosed)
            {
                file.Dispose();
                return null;
            }
            _file = file;
        }
        var chunk = ArrayPool<byte>.Shared.Rent(ReadBufferBytes);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(chunk.AsMemory(0, ReadBufferBytes), cancel).ConfigureAwait(false)) > 0)
            {
                lock (_fileGate)
                {
                    if (_fileClosed)
                        return null;
                    try
                    {
                        file.Write(chunk, 0, read);
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        return "cannot write the download file: " + ex.Message;
                    }
                }
                Received(read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
            lock (_fileGate)
            {
                // Unless a stop has taken it over already, the transfer closes its own file.
                if (ReferenceEquals(_file, file))
                    _file = null;
                file.Dispose();
            }
        }
        return null;
    }

    private async Task DrainAsync(Stream stream, CancellationToken cancel)
    {
        var chunk = ArrayPool<byte>.Shared.Rent(ReadBufferBytes);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(chunk.AsMemory(0, ReadBufferBytes), cancel).ConfigureAwait(false)) > 0)
                Received(read);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    private void Received(int count)
    {
        Interlocked.Add(ref _liveBytes, count);
        ActivityHappened();
    }

    private void ActivityHappened() => _poller?.Signal();

    private void DeleteTarget()
    {
        try
        {
            if (_filePath is not null)
                File.Delete(_filePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Warning("[WebRequest] cannot delete the aborted download " + _filePath + ": " + ex.Message);
        }
    }

    private static string StatusLine(HttpResponseMessage response) =>
        $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(response.Headers);
        Add(response.Content.Headers);
        return headers;

        void Add(HttpHeaders source)
        {
            foreach (var (name, values) in source.NonValidated)
                headers[name] = string.Join(", ", values);
        }
    }

    private enum StopReason
    {
        None = 0,
        Abort = 1,
        Timeout = 2,
        Shutdown = 3,
        AbortKeepingFile = 4,
    }

    private sealed record Outcome(WebRequestResult Result, string? Error, byte[]? Data);

    private sealed class ReplyTooLargeException(string message) : Exception(message);
}
