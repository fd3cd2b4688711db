using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Novaro.DevServer;

/// <summary>A request as the server saw it.</summary>
public sealed record SeenRequest(string Method, string PathAndQuery, string? Range);

/// <summary>
/// The loopback development server: on 127.0.0.1 only, it speaks what the client expects of its servers.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>The portal: POST "/v2/bootstrap/…" (endpoint, content, realms, notices, notices/ack, session, enroll);
/// each request is opened with the portal's X25519 key and each reply sealed back (<see cref="PortalHandlers"/>
/// replace a path's answer).</item>
/// <item>The content server at <see cref="ContentBaseUrl"/>: every file below <see cref="DevServerOptions.ContentFolder"/>
/// at "/cdn" + the content path, with HEAD, GET and single byte ranges (206 with Content-Range, 416 when
/// unsatisfiable). The app-package records "app/&lt;channel&gt;_apk.version", the packages and the iOS
/// manifests are files of that folder (<see cref="PublishAppPackage"/> writes them).</item>
/// <item>The public address lookups "/geo/1", "/geo/2", "/geo/3", and "/connectivity" answering 204.</item>
/// <item><see cref="Faults"/>: a fault per route prefix (drop mid-body, truncate, corrupt a byte, stall, a status, ignore Range).</item>
/// </list>
/// Start in-process with <see cref="StartAsync"/>; <c>dotnet run --project tools/DevServer</c> runs it for people.
/// </remarks>
public sealed class DevServer : IAsyncDisposable, IDisposable
{
    public const string PortalPrefix = "/v2/bootstrap/";
    public const string ConnectivityPath = "/connectivity";

    private static readonly string[] s_geoPaths = ["/geo/1", "/geo/2", "/geo/3"];

    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stopping = new();
    private readonly DevServerOptions _options;
    private readonly ConcurrentDictionary<string, byte> _seenNonces = new();

    private DevServer(WebApplication app, DevServerOptions options, DevKeys keys)
    {
        _app = app;
        _options = options;
        Keys = keys;
        PortalHandlers = new ConcurrentDictionary<string, Func<PortalExchange, PortalAnswer>>(DefaultPortalHandlers(), StringComparer.Ordinal);
    }

    public DevKeys Keys { get; }

    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:port", no trailing "/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>The portal base address clients are configured with.</summary>
    public string PortalUrl => BaseUrl;

    /// <summary>The content-server base address clients are configured with (the portal's content path is appended to it).</summary>
    public string CdnBaseUrl => BaseUrl + "/cdn";

    /// <summary>Where the content folder's files are served: <see cref="CdnBaseUrl"/> + the content path.</summary>
    public string ContentBaseUrl => CdnBaseUrl + _options.ContentPath;

    public string ContentPath => _options.ContentPath;

    public string? ContentFolder => _options.ContentFolder;

    /// <summary>The three address-lookup services, first to third.</summary>
    public IReadOnlyList<string> GeoUrls => s_geoPaths.Select(p => BaseUrl + p).ToArray();

    public string ConnectivityUrl => BaseUrl + ConnectivityPath;

    public FaultSwitch Faults { get; } = new();

    /// <summary>Every request, in arrival order.</summary>
    public ConcurrentQueue<SeenRequest> Requests { get; } = new();

    /// <summary>Every portal request that opened, in arrival order.</summary>
    public ConcurrentQueue<PortalExchange> PortalExchanges { get; } = new();

    /// <summary>The business answer per portal path (for example "/v2/bootstrap/content"); replace one to change it.</summary>
    public ConcurrentDictionary<string, Func<PortalExchange, PortalAnswer>> PortalHandlers { get; }

    /// <summary>The answers of the three lookups; null gives the default record (the caller's address, Germany, DE).</summary>
    public string?[] GeoReplies { get; } = new string?[3];

    /// <summary>Where the build-settings override was written.</summary>
    public string SettingsOverridePath { get; private set; } = "";

    /// <summary>Starts a server on 127.0.0.1 (a free port unless <see cref="DevServerOptions.Port"/> says otherwise).</summary>
    public static async Task<DevServer> StartAsync(DevServerOptions? options = null)
    {
        options ??= new DevServerOptions();
        if (!options.ContentPath.StartsWith('/') || options.ContentPath.Length < 2 || options.ContentPath.EndsWith('/'))
            throw new ArgumentException("the content path begins with \"/\" and does not end with one", nameof(options));
        var keys = DevKeys.LoadOrCreate(options.KeysFolder);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 1 << 20;
            k.Listen(IPAddress.Loopback, options.Port);
        });
        var app = builder.Build();
        var server = new DevServer(app, options, keys);
        server.Map(app);
        options.Routes?.Invoke(app);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(address).Port;
        server.WriteSettingsOverride();
        return server;
    }

    /// <summary>
    /// Writes an app package and its record into the content folder: "app/<paramref name="fileName"/>" and
    /// "app/<paramref name="channel"/>_apk.version" with <c>ApkDownLoadUrl</c>, <c>ApkTotalBytes</c> and, unless
    /// <paramref name="withHash"/> is false, <c>ApkSha256</c> (lower-case hex).
    /// </summary>
    public void PublishAppPackage(string channel, byte[] package, string? fileName = null, bool withHash = true, long? announcedBytes = null)
    {
        var folder = Path.Combine(RequireContentFolder(), "app");
        Directory.CreateDirectory(folder);
        fileName ??= channel + ".apk";
        File.WriteAllBytes(Path.Combine(folder, fileName), package);
        var record = new JsonObject
        {
            ["ApkDownLoadUrl"] = "/app/" + fileName,
            ["ApkTotalBytes"] = announcedBytes ?? package.LongLength,
        };
        if (withHash)
            record["ApkSha256"] = Convert.ToHexStringLower(SHA256.HashData(package));
        File.WriteAllText(Path.Combine(folder, channel + "_apk.version"), record.ToJsonString());
    }

    /// <summary>Writes a file below the content folder (folders made as needed).</summary>
    public void PublishFile(string relativePath, byte[] bytes)
    {
        var path = ResolveContent(relativePath) ?? throw new ArgumentException("the path leaves the content folder", nameof(relativePath));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public async ValueTask DisposeAsync()
    {
        if (_stopping.IsCancellationRequested)
            return;
        _stopping.Cancel();
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(grace.Token);
        await _app.DisposeAsync();
        _stopping.Dispose();
    }

    /// <summary>Stops the server, blocking; safe on a thread with a frame-drained synchronization context.</summary>
    public void Dispose() => Task.Run(async () => await DisposeAsync()).GetAwaiter().GetResult();

    private void Map(WebApplication app)
    {
        app.Use(async (context, next) =>
        {
            var range = context.Request.Headers.Range.ToString();
            Requests.Enqueue(new SeenRequest(context.Request.Method, context.Request.Path + context.Request.QueryString, range.Length == 0 ? null : range));
            if (_options.LogRequests)
                Console.WriteLine($"{context.Request.Method} {context.Request.Path}{(range.Length == 0 ? "" : " " + range)}");
            await next(context);
        });
        app.MapPost(PortalPrefix + "{**rest}", Portal);
        app.MapMethods("/cdn/{**rest}", [HttpMethods.Get, HttpMethods.Head], Content);
        app.MapMethods(ConnectivityPath, [HttpMethods.Get, HttpMethods.Head], async context =>
        {
            var fault = Faults.Take(context.Request.Path);
            if (await ReplyWriter.TryAnswerStatus(context, fault))
                return;
            context.Response.StatusCode = StatusCodes.Status204NoContent;
        });
        for (var i = 0; i < s_geoPaths.Length; i++)
        {
            var index = i;
            app.MapGet(s_geoPaths[i], context => Geo(context, index));
        }
    }

    private async Task Portal(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        var fault = Faults.Take(path);
        if (await ReplyWriter.TryAnswerStatus(context, fault))
            return;
        if (!PortalHandlers.TryGetValue(path, out var handler))
        {
            await ReplyWriter.Text(context, 404, "{\"code\":404,\"msg\":\"no such portal path\"}", "application/json");
            return;
        }
        string body;
        using (var reader = new StreamReader(context.Request.Body, Encoding.UTF8))
            body = await reader.ReadToEndAsync(context.RequestAborted);
        var exchange = PortalEnvelope.Open(Keys, path, body, context.Request.Headers.Authorization.FirstOrDefault(), out var why);
        if (exchange is null)
        {
            await ReplyWriter.Text(context, 400, JsonSerializer.Serialize(new { code = 400, msg = why }), "application/json");
            return;
        }
        if (Math.Abs(DateTimeOffset.UtcNow.ToUnixTimeSeconds() - exchange.T) > _options.RequestWindowSeconds)
        {
            await ReplyWriter.Text(context, 400, "{\"code\":400,\"msg\":\"the request's time stamp is out of the window\"}", "application/json");
            return;
        }
        if (!_seenNonces.TryAdd(exchange.R, 0))
        {
            await ReplyWriter.Text(context, 400, "{\"code\":400,\"msg\":\"the request was seen before\"}", "application/json");
            return;
        }
        PortalExchanges.Enqueue(exchange);
        var answer = handler(exchange);
        var text = answer.Sealed ? PortalEnvelope.Seal(exchange, answer.Text) : answer.Text;
        context.Response.StatusCode = answer.Status;
        context.Response.ContentType = "application/json";
        await ReplyWriter.Body(context, Encoding.UTF8.GetBytes(text), fault, _stopping.Token);
    }

    private Dictionary<string, Func<PortalExchange, PortalAnswer>> DefaultPortalHandlers() => new()
    {
        [PortalPrefix + "endpoint"] = _ => new PortalAnswer("{\"code\":0,\"data\":{\"time\":" + DateTimeOffset.UtcNow.ToUnixTimeSeconds() + "}}"),
        [PortalPrefix + "content"] = ContentReply,
        [PortalPrefix + "realms"] = _ => new PortalAnswer("{\"code\":0,\"data\":[{\"id\":1,\"name\":\"Loopback\",\"status\":1}]}"),
        [PortalPrefix + "notices"] = _ => new PortalAnswer("{\"code\":0,\"data\":[]}"),
        [PortalPrefix + "notices/ack"] = _ => new PortalAnswer("{\"code\":0}"),
        [PortalPrefix + "session"] = _ => new PortalAnswer("{\"code\":0,\"data\":{\"session_id\":\"" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) + "\"}}"),
        [PortalPrefix + "enroll"] = _ => new PortalAnswer("{\"code\":0}"),
    };

    /// <summary>The content-path reply: {code, data {env_type, resource_type, url}}, the resource type echoed from the request.</summary>
    private PortalAnswer ContentReply(PortalExchange exchange)
    {
        string? resourceType = null;
        try
        {
            using var doc = JsonDocument.Parse(exchange.BusinessJson);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("resource_type", out var rt) && rt.ValueKind == JsonValueKind.String)
                resourceType = rt.GetString();
        }
        catch (JsonException)
        {
            // A business text that is not JSON still gets the content path.
        }
        var reply = new JsonObject
        {
            ["code"] = 0,
            ["data"] = new JsonObject { ["env_type"] = "dev", ["resource_type"] = resourceType ?? "", ["url"] = _options.ContentPath },
        };
        return new PortalAnswer(reply.ToJsonString());
    }

    private async Task Content(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        var fault = Faults.Take(path);
        if (await ReplyWriter.TryAnswerStatus(context, fault))
            return;
        var prefix = "/cdn" + _options.ContentPath + "/";
        var file = path.StartsWith(prefix, StringComparison.Ordinal) && _options.ContentFolder is not null
            ? ResolveContent(Uri.UnescapeDataString(path[prefix.Length..]))
            : null;
        if (file is null || !File.Exists(file))
        {
            await ReplyWriter.Text(context, 404, "not found");
            return;
        }
        await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        var length = stream.Length;
        var response = context.Response;
        response.ContentType = "application/octet-stream";
        response.Headers.AcceptRanges = "bytes";
        var range = fault?.Kind == FaultKind.IgnoreRange ? null : ByteRange.Parse(context.Request.Headers.Range.ToString(), length);
        if (range is { Satisfiable: false })
        {
            response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
            response.Headers.ContentRange = $"bytes */{length}";
            response.ContentLength = 0;
            return;
        }
        var bodyFault = fault?.Kind == FaultKind.IgnoreRange ? null : fault;
        if (range is { } r)
        {
            response.StatusCode = StatusCodes.Status206PartialContent;
            response.Headers.ContentRange = $"bytes {r.First}-{r.Last}/{length}";
            stream.Position = r.First;
            await ReplyWriter.Body(context, stream, r.Last - r.First + 1, bodyFault, _stopping.Token);
            return;
        }
        response.StatusCode = StatusCodes.Status200OK;
        await ReplyWriter.Body(context, stream, length, bodyFault, _stopping.Token);
    }

    private async Task Geo(HttpContext context, int index)
    {
        var fault = Faults.Take(context.Request.Path);
        if (await ReplyWriter.TryAnswerStatus(context, fault))
            return;
        var ip = context.Connection.RemoteIpAddress?.ToString() ?? "127.0.0.1";
        var text = GeoReplies[index] ?? index switch
        {
            0 => JsonSerializer.Serialize(new { ip, country = "Germany", country_iso = "DE" }),
            1 => JsonSerializer.Serialize(new { ip, country = "DE" }),
            _ => JsonSerializer.Serialize(new { ip, country = "Germany", cc = "DE" }),
        };
        context.Response.StatusCode = 200;
        context.Response.ContentType = "application/json";
        await ReplyWriter.Body(context, Encoding.UTF8.GetBytes(text), fault, _stopping.Token);
    }

    /// <summary>
    /// A path below the content folder, or null when the relative path would leave it: by "." or ".." segments, or by
    /// a symbolic link (of a file or of a folder on the way) that resolves outside the folder. Links that stay inside
    /// are followed.
    /// </summary>
    private string? ResolveContent(string relative)
    {
        if (relative.Length == 0 || relative.Contains('\0') || Path.IsPathRooted(relative))
            return null;
        var segments = relative.Split('/', '\\');
        if (segments.Any(s => s is "" or "." or ".."))
            return null;
        var root = RealPath(Path.GetFullPath(RequireContentFolder()));
        var full = root is null ? null : RealPath(Path.Combine([root, .. segments]));
        if (root is null || full is null)
            return null;
        var rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// <paramref name="path"/> with every symbolic link on it replaced by what it points to, as the file system would
    /// walk it; the parts that do not exist yet are kept as written. Null for a loop of links.
    /// </summary>
    private static string? RealPath(string path)
    {
        const int MaxLinks = 40;
        var links = 0;
        var full = Path.GetFullPath(path);
        var done = Path.GetPathRoot(full)!;
        var left = new Queue<string>(Segments(full[done.Length..]));
        while (left.Count > 0)
        {
            var part = left.Dequeue();
            if (part == ".")
                continue;
            if (part == "..")
            {
                done = Path.GetDirectoryName(done) ?? done;
                continue;
            }
            var next = Path.Combine(done, part);
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                done = next;
                continue;
            }
            if (++links > MaxLinks)
                return null;
            // The link's target is walked in place of the link (a relative one from the link's folder), then the rest.
            if (Path.IsPathRooted(target))
                done = Path.GetPathRoot(target)!;
            left = new Queue<string>([.. Segments(Path.IsPathRooted(target) ? target[done.Length..] : target), .. left]);
        }
        return done;

        static string[] Segments(string text) => text.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
    }

    private string RequireContentFolder() =>
        _options.ContentFolder ?? throw new InvalidOperationException("the server was started without a content folder");

    /// <summary>
    /// Writes the build-settings override: a JSON object with the settings' own field names (serverListHttp, cdnServer,
    /// loginhttpServer, portalPublicKey, contentPublicKey) plus ipLookupUrls and connectivityUrl, for the client to lay
    /// over its built-in settings.
    /// </summary>
    private void WriteSettingsOverride()
    {
        var settings = new JsonObject
        {
            ["serverListHttp"] = new JsonArray(PortalUrl),
            ["cdnServer"] = new JsonArray(CdnBaseUrl),
            ["loginhttpServer"] = BaseUrl,
            ["portalPublicKey"] = Keys.PortalPublicBase64,
            ["contentPublicKey"] = Keys.ManifestPublicBase64,
            ["ipLookupUrls"] = new JsonArray([.. GeoUrls.Select(u => (JsonNode)u)]),
            ["connectivityUrl"] = ConnectivityUrl,
        };
        SettingsOverridePath = Path.GetFullPath(_options.SettingsOverridePath ?? Path.Combine(Keys.Folder, "AppConfig.override.json"));
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsOverridePath)!);
        File.WriteAllText(SettingsOverridePath, settings.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
