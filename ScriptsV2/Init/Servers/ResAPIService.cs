using System.Text;
using System.Text.Json;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Net;
using Novaro.Engine.Tasks;

namespace Novaro;

/// <summary>
/// The boot's view of its servers: the first live portal of the build settings' list, the content path the portal
/// gives this device, and the first content server holding that path. Probes run one after another.
/// </summary>
/// <remarks>
/// Main thread only. Reports go straight to the engine console. Addresses must be absolute http or https URLs (a
/// request refuses any other, which fails the awaitable). A content path that came from a server is used only when it
/// is a plain absolute path (see <see cref="IsPlainPath"/>), so a server can never move a probe to another host.
/// </remarks>
public static class ResAPIService
{
    /// <summary>The file whose presence makes a content server live for a path.</summary>
    public const string ProbeFile = "/PackageManifest_DefaultPackage.version";

    private const int PortalTimeoutSeconds = 8;
    private const int ContentProbeTimeoutSeconds = 5;

    /// <summary>The base address of the live portal; "" until the content download step stores it.</summary>
    public static string ServerListUrl = "";

    /// <summary>The first address of the portal list whose sealed endpoint post answers any text, or none.</summary>
    public static async Task<string?> GetValidCdnUrlAsync()
    {
        foreach (var url in AppConfig.serverListHttpUrl)
        {
            var (live, address) = await CheckCdnUrlAsync(url);
            if (live)
                return address;
        }
        EngineConsole.Error("[PATH] 所有 PATH 地址均不可用");
        return null;
    }

    /// <summary>Asks the live portal for this device's content path; answers the opened reply text, or none.</summary>
    public static Task<string?> SendHotfixAsync(string? platform, string? version)
    {
        var device = DeviceInfoHelper.GetDeviceInfo();
        var request = new ServerResourceReq
        {
            platform = platform ?? "",
            device_id = device.DeviceId,
            device_name = device.DeviceName,
            device_model = device.DeviceModel,
            device_type = device.DeviceType,
            operating_system = device.OperatingSystem,
            os_family = device.OSFamily,
            version = version ?? "",
            resource_type = AppConfig.resourceType ?? "",
        };
        return PostAsync("/resource/url", JsonSerializer.Serialize(request, ServerJson.Options), useServerListUrl: true);
    }

    /// <summary>
    /// The first content-server base address of the build settings whose HEAD of base + <paramref name="path"/> +
    /// <see cref="ProbeFile"/> succeeds, or none.
    /// </summary>
    /// <exception cref="ArgumentException">The path is not a plain absolute path.</exception>
    public static async Task<string?> GetResCdnUrlAsync(string? path)
    {
        if (!IsPlainPath(path))
            throw new ArgumentException("the content path is not a plain absolute path: " + path, nameof(path));
        foreach (var url in AppConfig.cdnServerUrl)
        {
            var (live, address) = await CheckResCdnUrlAsync(url, path!);
            if (live)
                return address;
        }
        EngineConsole.Error("[PATH] CDN所有 PATH 地址均不可用");
        return null;
    }

    /// <summary>
    /// True for a path that can follow a base address without changing its host: it begins with "/", and holds no
    /// "//", no "." or ".." segment, no "\", "?", "#", "@", white space or control characters. Each segment is
    /// judged as a server reads it, percent-decoded: "%2e%2e" is a ".." segment, and a segment that decodes to a
    /// separator ("%2f", "%5c") is refused.
    /// </summary>
    public static bool IsPlainPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path[0] != '/' || path.Contains("//", StringComparison.Ordinal))
            return false;
        return path.Split('/').All(segment =>
        {
            var decoded = Uri.UnescapeDataString(segment);
            return decoded is not ("." or "..") && !decoded.Contains('/') && !HasUnsafeCharacter(segment) && !HasUnsafeCharacter(decoded);
        });
    }

    private static bool HasUnsafeCharacter(string text) =>
        text.Any(c => c is '\\' or '?' or '#' or '@' || char.IsWhiteSpace(c) || char.IsControl(c));

    private static async Task<(bool Live, string Url)> CheckCdnUrlAsync(string url)
    {
        var reply = await PortalClient.PostAsync(url, PortalClient.EndpointPath, "{}", null, PortalTimeoutSeconds);
        return (reply is not null, url);
    }

    private static async Task<(bool Live, string Url)> CheckResCdnUrlAsync(string url, string path)
    {
        using var request = WebRequest.Head(url + path + ProbeFile);
        request.TimeoutSeconds = ContentProbeTimeoutSeconds;
        request.Send();
        while (!request.IsDone)
            await FrameTasks.NextFrame();
        return (request.Result == WebRequestResult.Success, url);
    }

    private static async Task<string?> PostAsync(string path, string jsonBody, bool useServerListUrl = false)
    {
        if (PortalClient.TryMapPath(path, out var mapped))
            return await PortalClient.PostAsync(ServerListUrl, mapped, jsonBody, null, PortalTimeoutSeconds);
        var address = (useServerListUrl ? ServerListUrl : AppConfig.loginhttpServerUrl) + path;
        using var request = WebRequest.Post(address, Encoding.UTF8.GetBytes(jsonBody), "application/json");
        request.Send();
        while (!request.IsDone)
            await FrameTasks.NextFrame();
        if (request.Result == WebRequestResult.Success)
            return request.Text ?? "";
        EngineConsole.Error("HTTP ERROR " + request.Error);
        return null;
    }

    /// <summary>For tests: a plain post (unmapped path) through the same code.</summary>
    internal static Task<string?> PostForTest(string path, string jsonBody, bool useServerListUrl) => PostAsync(path, jsonBody, useServerListUrl);
}
