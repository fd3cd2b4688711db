using System.Globalization;
using System.Text;
using Novaro.Engine.Net;
using Novaro.Engine.Tasks;

namespace Novaro;

/// <summary>
/// The portal's paths and the one sealed post. <see cref="PostAsync"/> seals a business JSON for the portal's
/// X25519 key (from the build settings), posts it, polls the web request once per frame and opens the sealed reply.
/// </summary>
/// <remarks>
/// Main thread only. Every handled failure is logged with <see cref="Log.Error(string)"/> and answers none; the
/// bearer token, keys and secrets are never logged. The request URL is the base address (trailing "/" removed)
/// followed by the portal path, and must keep the base address's scheme, host and port.
/// </remarks>
public static class PortalClient
{
    public const string EndpointPath = "/v2/bootstrap/endpoint";
    public const string NoticesPath = "/v2/bootstrap/notices";
    public const string NoticesAckPath = "/v2/bootstrap/notices/ack";
    public const string SessionPath = "/v2/bootstrap/session";
    public const string EnrollPath = "/v2/bootstrap/enroll";

    /// <summary>Older paths that callers still use, to the portal paths (exact, case-sensitive).</summary>
    private static readonly Dictionary<string, string> _pathMap = new(StringComparer.Ordinal)
    {
        ["/api/domain"] = EndpointPath,
        ["/server/list"] = "/v2/bootstrap/realms",
        ["/resource/url"] = "/v2/bootstrap/content",
        ["/api/popup/list"] = NoticesPath,
        ["/api/popup/read"] = NoticesAckPath,
    };

    private static byte[]? _serverPublic;
    private static string? _serverPublicSource;

    /// <summary>True and the portal path when <paramref name="oldPath"/> is one of the older paths.</summary>
    public static bool TryMapPath(string? oldPath, out string v2Path)
    {
        if (oldPath is not null && _pathMap.TryGetValue(oldPath, out var mapped))
        {
            v2Path = mapped;
            return true;
        }
        v2Path = "";
        return false;
    }

    /// <summary>
    /// Seals <paramref name="businessJson"/>, posts it to <paramref name="baseUrl"/> + <paramref name="v2Path"/>
    /// and answers the opened reply text, or none on any handled failure (each logged).
    /// </summary>
    /// <exception cref="ArgumentException">The address is not an absolute http or https URL, or the path would
    /// change its host (the awaitable fails with it, as with any address the web request refuses).</exception>
    public static async Task<string?> PostAsync(string? baseUrl, string v2Path, string? businessJson, string? bearerToken = null, int timeoutSeconds = 8)
    {
        if (string.IsNullOrEmpty(baseUrl))
        {
            Log.Error("[Portal] " + v2Path + " 未指定 Portal 地址（探活尚未完成？）");
            return null;
        }
        var key = GetServerPublicKey();
        if (key is null)
            return null;
        PortalCrypto.Session session;
        string envelope;
        try
        {
            session = PortalCrypto.NewSession(key, v2Path);
            envelope = PortalCrypto.EncryptRequest(session, businessJson);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.Security.Cryptography.CryptographicException)
        {
            Log.Error("[Portal] " + v2Path + " 请求加密失败: " + ex.Message);
            return null;
        }

        using var request = WebRequest.Post(RequestUrl(baseUrl, v2Path), Encoding.UTF8.GetBytes(envelope));
        request.SetHeader("Content-Type", "application/json");
        if (!string.IsNullOrEmpty(bearerToken))
            request.SetHeader("Authorization", "Bearer " + bearerToken);
        request.TimeoutSeconds = timeoutSeconds;
        request.Send();
        while (!request.IsDone)
            await FrameTasks.NextFrame();

        var body = request.Data is null ? null : request.Text;
        if (request.Result == WebRequestResult.Success)
        {
            var opened = PortalCrypto.DecryptResponse(session, body);
            if (opened is not null)
                return opened;
            Log.Error("[Portal] " + v2Path + " 响应不是加密壳或解密失败: " + Truncate(body));
            return null;
        }
        // The portal may seal its error replies too.
        var openedError = PortalCrypto.DecryptResponse(session, body);
        Log.Error(string.Format(CultureInfo.InvariantCulture, "[Portal] {0} HTTP {1} {2} {3}",
            v2Path, request.ResponseCode, request.Error, Truncate(openedError ?? body)));
        return null;
    }

    /// <summary>The base address without its trailing "/", then the path; refused when the path would reach another host.</summary>
    private static string RequestUrl(string baseUrl, string v2Path)
    {
        var url = baseUrl.TrimEnd('/') + v2Path;
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var root) || !Uri.TryCreate(url, UriKind.Absolute, out var full)
            || !v2Path.StartsWith('/') || v2Path.StartsWith("//", StringComparison.Ordinal)
            || !string.Equals(root.GetLeftPart(UriPartial.Authority), full.GetLeftPart(UriPartial.Authority), StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("the portal path must begin with \"/\" and keep the portal's address", nameof(v2Path));
        return url;
    }

    /// <summary>The 32-byte portal key decoded from the build settings, cached while the setting's text is unchanged.</summary>
    private static byte[]? GetServerPublicKey()
    {
        var text = AppConfig.portalServerPublicKey;
        if (string.IsNullOrEmpty(text))
        {
            Log.Error("[Portal] 渠道配置缺少 portalPublicKey");
            return null;
        }
        if (_serverPublic is not null && string.Equals(_serverPublicSource, text, StringComparison.Ordinal))
            return _serverPublic;
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text.Trim());
        }
        catch (FormatException)
        {
            Log.Error("[Portal] portalPublicKey 不是合法 Base64");
            return null;
        }
        if (bytes.Length != 32)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[Portal] portalPublicKey 长度应为 32 字节，实际 {0}", bytes.Length));
            return null;
        }
        _serverPublic = bytes;
        _serverPublicSource = text;
        return bytes;
    }

    /// <summary>The text cut for logs: empty for none; the first <paramref name="max"/> characters and "…" when longer.</summary>
    internal static string Truncate(string? s, int max = 200)
    {
        if (string.IsNullOrEmpty(s))
            return "";
        return s.Length > max ? string.Concat(s.AsSpan(0, max), "…") : s;
    }
}
