using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Base.GameUpdate;
using Novaro;
using Novaro.Engine.Android;
using Novaro.Engine.Hosting;
using Novaro.Engine.Net;
using Novaro.Engine.Platform;
using Novaro.Engine.Tasks;

namespace Corvane;

/// <summary>
/// Gets a newer app package to the device. Android (and every platform but iOS): the record
/// "/app/&lt;channel&gt;_apk.version" of the content base, a resumable ranged download into the data folder retried
/// until it succeeds, a size and hash check, then the SDK's Java installer. iOS: the first over-the-air manifest that
/// answers on the content servers is opened through the system's install link (else an install page), and the app quits
/// half a second later unless its signing kind is unknown.
/// </summary>
/// <remarks>
/// Main thread only; every wait resumes in the frame loop. A ranged request answered with 200 restarts the file from
/// its first byte (the engine's web request replaces the file's content then), a 206 that does not continue the file
/// discards it, a transfer that brings no byte for <see cref="StallSeconds"/> is stopped (keeping what arrived), and a
/// package whose size or SHA-256 differs from its record is deleted and fetched again, never installed.
/// </remarks>
public static class GameApp
{
    public const string InstallerClass = "com.ridorar.sdkbase.comm.StaticUtils";

    /// <summary>Seconds on the real-time clock without a new byte after which a package transfer counts as stalled.</summary>
    internal static double StallSeconds { get; set; } = 30;

    /// <summary>How many downloaded packages may fail their check before the update gives up.</summary>
    internal const int MaxVerifyFailures = 3;

    /// <summary>The manifest probe (<see cref="_UrlReachable"/>); tests answer it themselves, since the probes go over https.</summary>
    internal static Func<string, Task<bool>> Reachable { get; set; } = _UrlReachable;

    private static readonly string[] s_manifestNames = ["manifest.plist", "manifest.xml"];

    private const string ItmsPrefix = "itms-services://?action=download-manifest&url=";

    public static async Task DownLoadApp(IInitUIProgress? initUI, string? newVersion)
    {
        initUI?.Report(0);
        var channelCdnUrl = AppConfig.channelCdnUrl ?? "";
        var engine = EngineContext.Current;
        if (engine.Application.Platform == DevicePlatform.IOS)
        {
            await _IOSForceUpdate(channelCdnUrl, newVersion);
            return;
        }
        var record = await ReadRecord(channelCdnUrl + "/app/" + AppConfig.currentChannel?.name + "_apk.version");
        var total = record.ApkTotalBytes;
        var url = JoinUnderBase(channelCdnUrl, record.ApkDownLoadUrl);
        var savePath = Path.Combine(engine.Application.DataFolder, PackageFileName(url));

        var offset = GetApkFileOffset(savePath);
        if (total < offset)
        {
            File.Delete(savePath);
            offset = 0;
        }
        SDKUtils.TrackEvent(200002);
        for (var failures = 0; ; failures++)
        {
            if (offset >= total)
                initUI?.Report(1);
            else
            {
                while (!await LoadApp(initUI, url, savePath, total, offset))
                {
                }
            }
            if (Verify(savePath, record))
                break;
            File.Delete(savePath);
            offset = 0;
            if (failures + 1 >= MaxVerifyFailures)
                throw new InvalidDataException("the app package does not match its record after " + MaxVerifyFailures + " downloads");
        }
        SDKUtils.TrackEvent(200003);
        installApp(savePath);
    }

    /// <summary>One ranged attempt from the file's current length; true when the file is complete or the request succeeded.</summary>
    public static async Task<bool> LoadApp(IInitUIProgress? initUI, string apkDownLoadUrl, string savePath, long ApkTotalBytes, long startfile)
    {
        var offset = GetApkFileOffset(savePath);
        if (offset >= ApkTotalBytes)
            return true;
        var clock = EngineContext.Current.Loop.Clock;
        using var request = WebRequest.Get(apkDownLoadUrl);
        request.DownloadToFile(savePath);
        request.SetHeader("Range", string.Format(CultureInfo.InvariantCulture, "bytes={0}-", offset));
        request.Send();
        var started = clock.Time;
        var lastBytes = 0L;
        var lastProgress = clock.RealTimeSinceStartup;
        var frames = 0;
        while (!request.IsDone)
        {
            frames++;
            if (frames % 5 == 0 && initUI is not null)
            {
                var received = offset + request.DownloadedBytes;
                var seconds = clock.Time - started;
                var speed = seconds > 0 ? (long)((GetApkFileOffset(savePath) - startfile) / seconds) : 0;
                initUI.Report((float)received / ApkTotalBytes, SizeUtils.GetSize(speed) + "/s",
                    SizeUtils.GetSize(received) + "/" + SizeUtils.GetSize(ApkTotalBytes), "Download Apk");
            }
            if (request.DownloadedBytes != lastBytes)
                (lastBytes, lastProgress) = (request.DownloadedBytes, clock.RealTimeSinceStartup);
            else if (clock.RealTimeSinceStartup - lastProgress > StallSeconds)
            {
                request.Abort(keepFile: true); // the bytes that arrived are good; the next attempt resumes after them
                break;
            }
            await FrameTasks.NextFrame();
        }
        if (request.Result == WebRequestResult.Success && ContinuesFile(request, offset, savePath))
            return true;
        Log.Error(string.Format(CultureInfo.InvariantCulture, " failed: {0} (Code: {1})", request.Error, request.ResponseCode));
        await FrameTasks.Delay(200);
        return false;
    }

    public static long GetApkFileOffset(string apkPath) => File.Exists(apkPath) ? new FileInfo(apkPath).Length : 0;

    /// <summary>Hands the package to the SDK's Java installer; false (logged) when the call fails.</summary>
    public static bool installApp(string apkPath)
    {
        try
        {
            JavaBridge.CallStatic(InstallerClass, "InstallApk", JavaBridge.CurrentActivity, apkPath);
            return true;
        }
        catch (JavaException ex)
        {
            Log.Error("[GameApp] InstallApk failed: " + ex.Message);
            return false;
        }
    }

    /// <summary>The iOS path: probe the manifests, open the install link or page, quit 500 ms later unless unsigned.</summary>
    public static async Task _IOSForceUpdate(string? channelCdnUrl, string? newVersion)
    {
        var kind = IOSSigningInfo.Kind;
        var bases = _OtaCdnBases();
        var dir = string.IsNullOrEmpty(channelCdnUrl) ? null : _ForceHttps(channelCdnUrl).TrimEnd('/');
        string? suffix = null;
        if (dir is not null)
        {
            foreach (var b in bases)
            {
                if (!dir.StartsWith(b, StringComparison.OrdinalIgnoreCase))
                    continue;
                if (dir.Length == b.Length)
                {
                    suffix = "";
                    break;
                }
                if (dir[b.Length] == '/')
                {
                    suffix = dir[b.Length..];
                    break;
                }
            }
        }
        var candidates = new List<string>();
        if (kind == IOSSigningKind.Enterprise && !string.IsNullOrEmpty(newVersion))
        {
            foreach (var b in bases)
                _AddCandidate(candidates, b + "/" + string.Format(CultureInfo.InvariantCulture, "Enterprise/iOS/{0}", newVersion));
        }
        _AddCandidate(candidates, dir);
        if (!string.IsNullOrEmpty(suffix))
        {
            foreach (var b in bases)
                _AddCandidate(candidates, b + suffix);
        }
        var baseUrl = candidates.Count > 0 ? candidates[0] : "";
        string? manifest = null;
        foreach (var candidate in candidates)
        {
            foreach (var name in s_manifestNames)
            {
                if (await Reachable(candidate + "/" + name))
                {
                    manifest = candidate + "/" + name;
                    baseUrl = candidate;
                    break;
                }
            }
            if (manifest is not null)
                break;
        }
        var app = EngineContext.Current.Application;
        app.OpenUrl(manifest is not null ? ItmsPrefix + Uri.EscapeDataString(manifest) : baseUrl + "/install.html");
        if (kind != IOSSigningKind.Unknown)
        {
            await FrameTasks.Delay(500);
            app.Quit();
        }
    }

    /// <summary>The configured content bases, trimmed, without trailing "/", forced to https, without empties and repeats.</summary>
    public static List<string> _OtaCdnBases()
    {
        var bases = new List<string>();
        foreach (var entry in AppConfig.cdnServerUrl ?? [])
        {
            if (string.IsNullOrEmpty(entry))
                continue;
            var cleaned = _ForceHttps(entry.Trim().TrimEnd('/'));
            if (cleaned.Length > 0 && !bases.Contains(cleaned))
                bases.Add(cleaned);
        }
        return bases;
    }

    /// <summary>"http://" (any case) becomes "https://"; anything else is returned as it is.</summary>
    public static string _ForceHttps(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return url ?? "";
        return url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ? "https://" + url[7..] : url;
    }

    public static void _AddCandidate(List<string> list, string? dir)
    {
        if (!string.IsNullOrEmpty(dir) && !list.Contains(dir))
            list.Add(dir);
    }

    /// <summary>A HEAD with an 8-second time-out; true on success.</summary>
    public static async Task<bool> _UrlReachable(string url)
    {
        using var request = WebRequest.Head(url);
        request.TimeoutSeconds = 8;
        request.Send();
        while (!request.IsDone)
            await FrameTasks.NextFrame();
        return request.Result == WebRequestResult.Success;
    }

    private static async Task<GameAppVersion> ReadRecord(string url)
    {
        using var request = WebRequest.Get(url);
        request.Send();
        while (!request.IsDone)
            await FrameTasks.NextFrame();
        if (request.Result != WebRequestResult.Success)
            throw new InvalidOperationException($"the app-package record could not be read: {request.Error} (Code: {request.ResponseCode})");
        try
        {
            return JsonSerializer.Deserialize<GameAppVersion>(request.Text ?? "")
                ?? throw new InvalidDataException("the app-package record is empty");
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException("the app-package record does not parse: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// The content base followed by a record's relative location. The location must begin with a single "/" and hold
    /// no "@", "\", blanks, control characters or "." / ".." segments, and the result must keep the base's host.
    /// </summary>
    internal static string JoinUnderBase(string baseUrl, string? relative)
    {
        var path = relative?.Split('?', 2)[0];
        if (string.IsNullOrEmpty(path) || path[0] != '/' || path.StartsWith("//", StringComparison.Ordinal)
            || relative!.Any(c => c is '@' or '\\' || char.IsWhiteSpace(c) || char.IsControl(c))
            || path.Split('/').Any(s => s is "." or ".."))
            throw new InvalidDataException("the app-package record names an unusable location: " + relative);
        var url = baseUrl + relative;
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var root) || !Uri.TryCreate(url, UriKind.Absolute, out var full)
            || root.GetLeftPart(UriPartial.Authority) != full.GetLeftPart(UriPartial.Authority))
            throw new InvalidDataException("the app-package location leaves the content server: " + relative);
        return url;
    }

    /// <summary>The text after the URL's last "/" (a query part included); refused when it is no plain file name.</summary>
    internal static string PackageFileName(string url)
    {
        var name = url[(url.LastIndexOf('/') + 1)..];
        if (name.Length == 0 || name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new InvalidDataException("the app-package location names no file: " + url);
        return name;
    }

    /// <summary>
    /// A 206 must continue the file where it ended (see <see cref="ContentRange.Continues"/>); one that does not is
    /// discarded. The package's size is not held against the record here: <see cref="Verify"/> does that after the
    /// transfer, and bounds the attempts.
    /// </summary>
    private static bool ContinuesFile(WebRequest request, long offset, string savePath)
    {
        if (request.ResponseCode != 206)
            return true;
        var range = request.GetResponseHeader("Content-Range");
        if (ContentRange.Continues(range, offset))
            return true;
        Log.Error("[GameApp] the package server answered another range (" + range + ") than asked; the partial package is discarded");
        File.Delete(savePath);
        return false;
    }

    private static bool Verify(string savePath, GameAppVersion record)
    {
        var length = GetApkFileOffset(savePath);
        if (length != record.ApkTotalBytes)
        {
            Log.Error($"[GameApp] the package holds {length} bytes, its record says {record.ApkTotalBytes}; it is fetched again");
            return false;
        }
        if (string.IsNullOrEmpty(record.ApkSha256))
            return true;
        using var file = File.OpenRead(savePath);
        var hash = Convert.ToHexString(SHA256.HashData(file));
        if (string.Equals(hash, record.ApkSha256, StringComparison.OrdinalIgnoreCase))
            return true;
        Log.Error("[GameApp] the package's SHA-256 differs from its record; it is fetched again");
        return false;
    }
}
