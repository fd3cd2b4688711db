using System.Text.Json;
using Novaro;
using Novaro.Engine.Assets;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;
using Novaro.Engine.Net;
using Novaro.Engine.Tasks;

namespace Corvane;

/// <summary>
/// The third step: the live portal and the content path it gives this device, the first content server holding
/// that path, the asset package initialised with the bundle unscrambler, a network check, the version gate, the
/// storage check and the content download, retried until it succeeds. Conditions the player can act on are
/// popups of the boot screen.
/// </summary>
public sealed class DownloadRes_InitTask : AInitTask
{
    public const string PopupTitle = "popup/hint";

    /// <summary>The override file of the content base address, honoured in developer channels only.</summary>
    public const string LocalCdnFile = "local_cdn.txt";

    public const int SlowNetworkMilliseconds = 2000;
    public const int PauseMilliseconds = 1000;
    public const long StorageBlameBytes = 20L * 1024 * 1024;

    /// <summary>The content tags downloaded at boot, in order.</summary>
    private static readonly string[] Tags = ["All", "dll"];

    /// <summary>The connectivity-check endpoint of the build settings (<c>connectivityUrl</c>): a GET answered quickly with 204. Empty: no probe (counts as fast).</summary>
    public static string ConnectivityUrl => AppConfig.connectivityCheckUrl ?? "";

    private readonly IStorageInfo _storage;

    /// <summary>A download step that learns the free storage from <paramref name="storage"/> (the data folder's when none).</summary>
    public DownloadRes_InitTask(IStorageInfo? storage = null) => _storage = storage ?? DataFolderStorage.Instance;

    public override async Task<bool> Run(InitUI initUI)
    {
        await initUI.FadeInMainContent();
        BootHooks.Track(100003);

        var portal = await ResAPIService.GetValidCdnUrlAsync();
        if (portal is null)
        {
            Log.Error("[DownloadRes] no portal answered");
            return false;
        }
        ResAPIService.ServerListUrl = portal;

        if (ReadLocalCdn() is { } local)
        {
            AppConfig.channelCdnUrl = local;
        }
        else
        {
            var path = ParseContentPath(await ResAPIService.SendHotfixAsync(AppConfig.currentPlatform, AppConfig.resVersion), out var why);
            if (path is null)
            {
                Log.Error("[DownloadRes] no content path: " + why);
                return false;
            }
            var server = await ResAPIService.GetResCdnUrlAsync(path);
            if (server is null)
            {
                Log.Error("[DownloadRes] no content server holds " + path);
                return false;
            }
            AppConfig.channelCdnUrl = server + path;
        }

        initUI.ShowTitleTips("loading/large_file_notice");
        initUI.ShowTips("Prepare Download Res...", 0, 0);
        // The asset service's settings carry the values: host mode, the unscrambler for the initialisation only.
        var parameters = new AssetPackageComponentConfig(null, null, 30, 30, 3, PlayMode.Host, new BundleDecryption());
        await AssetPackageEx.InitializeAsync(parameters.logger, parameters.playMode, AppConfig.channelCdnUrl, parameters.packages, parameters.decryptionServices);
        await NetworkCheck(initUI);

        if (!Define.IsEditorMode)
        {
            var app = AppConfig.appVersion ?? throw new InvalidOperationException("[DownloadRes] the build settings carry no app version");
            BootHooks.Track(100006);
            var server = await AssetPackageEx.UpdatePackageVersion(true, 60, 0);
            await UpdateManifestUntilDone(server, initUI);
            var content = new Novaro.Version(server);
            if (NeedsNewerApp(app, content))
            {
                await Popup(initUI, "login/checkNewVersion", "login/goUpdate");
                BootHooks.Track(200001);
                try
                {
                    await BootHooks.DownLoadApp(initUI, server);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    Log.Error("[DownloadRes] the app update failed: " + e.Message);
                }
                // The content on the server is not for this app: nothing of it may load.
                Log.Error($"[DownloadRes] the content {server} needs a newer app than {app}; boot stops after the app update was offered");
                return false;
            }
            AppConfig.resVersion = server;
        }

        BootHooks.Track(100007);
        var downloader = AssetPackageEx.CreateDownloader(Tags, parameters.maxDownload, parameters.retry, parameters.timeOut, 0);
        AssetSystem.SetDefaultPackage(AssetSystem.GetPackage("DefaultPackage"));
        initUI.StartBgCarousel();
        if (downloader.TotalDownloadCount == 0 || downloader.TotalDownloadBytes < 1)
        {
            initUI.StopBgCarousel();
            return true;
        }
        await CheckStorageBeforeDownload(downloader.TotalDownloadBytes, initUI, _storage);
        await IsWeakNetwork(initUI);
        await EndlessRetry(downloader, initUI, _storage);
        initUI.StopBgCarousel();
        return true;
    }

    /// <summary>The content needs a newer app when its (major, minor) is above the app's, compared in that order.</summary>
    public static bool NeedsNewerApp(Novaro.Version app, Novaro.Version content) =>
        content.major != app.major ? content.major > app.major : content.miner > app.miner;

    /// <summary>
    /// The content path of the portal's reply: none when the reply is missing, does not parse, has no path, or the
    /// path is not a plain path under the server's address (it must start with "/", with no "..", scheme or host).
    /// </summary>
    public static string? ParseContentPath(string? reply, out string why)
    {
        if (string.IsNullOrWhiteSpace(reply))
        {
            why = "the portal gave no reply";
            return null;
        }
        ResPathResp? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<ResPathResp>(reply);
        }
        catch (JsonException e)
        {
            why = "the portal's reply does not parse: " + e.Message;
            return null;
        }
        var path = parsed?.data?.url;
        if (string.IsNullOrEmpty(path))
        {
            why = "the portal's reply holds no content path";
            return null;
        }
        if (!ResAPIService.IsPlainPath(path))
        {
            why = "the content path is not a plain path: " + path;
            return null;
        }
        why = "";
        return path;
    }

    /// <summary>The trimmed text of "local_cdn.txt" in developer channels when it is an http or https address; else none.</summary>
    internal static string? ReadLocalCdn()
    {
        var file = Path.Combine(EngineContext.Current.Application.DataFolder, LocalCdnFile);
        if (!File.Exists(file))
            return null;
        if (!IsDeveloperChannel(out var unknownChannel))
        {
            EngineConsole.Warning(unknownChannel is null
                ? $"[DownloadRes] {LocalCdnFile} is ignored outside developer channels"
                : $"[DownloadRes] {LocalCdnFile} is ignored: the build's channel is unknown ({unknownChannel})");
            return null;
        }
        var text = File.ReadAllText(file).Trim();
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
            return text;
        EngineConsole.Warning($"[DownloadRes] {LocalCdnFile} holds no http or https address; it is ignored");
        return null;
    }

    /// <summary>Whether the build's channel is a developer one; <paramref name="unknown"/> says why when no channel of that name exists.</summary>
    private static bool IsDeveloperChannel(out string? unknown)
    {
        unknown = null;
        try
        {
            return AppConfig.currentChannel?.IsDev == true;
        }
        catch (ArgumentException e)
        {
            unknown = e.Message;
            return false;
        }
    }

    private static async Task UpdateManifestUntilDone(string server, InitUI initUI)
    {
        string? local;
        try
        {
            local = AssetPackageEx.GetLocalVersion(0);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            local = null;
        }
        if (string.Equals(local, server, StringComparison.Ordinal))
            return;
        for (var attempt = 1; ; attempt++)
        {
            bool updated;
            try
            {
                updated = await AssetPackageEx.UpdateManifest(server, true, 30, 0);
            }
            catch (AssetOperationException e)
            {
                Log.Error("[DownloadRes] the manifest update failed: " + e.Message);
                updated = false;
            }
            if (updated)
            {
                if (attempt > 1)
                    Log.Info($"[DownloadRes] the manifest of {server} arrived on attempt {attempt}");
                return;
            }
            Log.Warning($"[DownloadRes] the manifest update to {server} failed (attempt {attempt}); it is tried again once the popup is answered");
            await Popup(initUI, "login/downloadErrorAndCheckNet", "login/confirm");
        }
    }

    internal static async Task NetworkCheck(InitUI initUI)
    {
        BootHooks.Track(100004);
        while (true)
        {
            if (EngineContext.Current.Application.InternetReachability != InternetReachability.NotReachable)
            {
                if (!await IsWeakNetwork(initUI))
                    return;
            }
            else
            {
                BootHooks.Track(100005);
                await Popup(initUI, "network/noconnect", "popup/submit_or_cancel_Tex");
            }
            await FrameTasks.Delay(PauseMilliseconds);
        }
    }

    private static async Task WarmUpNetwork()
    {
        if (ConnectivityUrl.Length == 0)
            return;
        try
        {
            using var request = WebRequest.Get(ConnectivityUrl);
            request.TimeoutSeconds = 3;
            request.Send();
            await request.Completion;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A warm-up failure tells nothing; the probe that follows decides.
        }
    }

    internal static async Task<bool> IsWeakNetwork(InitUI initUI)
    {
        await WarmUpNetwork();
        if (ConnectivityUrl.Length == 0)
            return false;
        double elapsedMs;
        try
        {
            var clock = EngineContext.Current.Loop.Clock;
            var start = clock.Time;
            using var request = WebRequest.Get(ConnectivityUrl);
            request.TimeoutSeconds = 5;
            request.Send();
            while (!request.IsDone)
                await FrameTasks.YieldTo(FrameStage.Update);
            if (request.Result != WebRequestResult.Success)
                return false;
            elapsedMs = (clock.Time - start) * 1000;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error("[WeakNetwork] 检测失败: " + e.Message);
            return false;
        }
        if (elapsedMs <= SlowNetworkMilliseconds)
            return false;
        // The popup waits outside the probe's guard: an unanswerable popup ends the step, it is no failed probe.
        Log.Warning($"[DownloadRes] the network is slow: the connectivity check took {elapsedMs:0} ms");
        await Popup(initUI, "network/common_error", "popup/submit_or_cancel_Tex");
        return true;
    }

    /// <summary>Completes once the free space exceeds <paramref name="needBytes"/> (equal is not enough); until then the player is told and the app quits.</summary>
    internal static async Task CheckStorageBeforeDownload(long needBytes, InitUI initUI, IStorageInfo storage)
    {
        BootHooks.Track(100102);
        while (storage.FreeBytes() is var free && free <= needBytes)
        {
            Log.Warning($"[DownloadRes] not enough free storage: {free} bytes free, more than {needBytes} needed; the app quits after the popup");
            await Popup(initUI, "loading/run_out_of_memory", "popup/submit");
            BootHooks.Track(100103);
            EngineContext.Current.Application.Quit();
            // On the desktop quitting ends the loop at the end of this frame; nothing else may run meanwhile.
            await FrameTasks.NextFrame();
        }
    }

    private static async Task EndlessRetry(ResourceDownloaderOperation downloader, InitUI initUI, IStorageInfo storage)
    {
        BootHooks.Track(100008);
        var clock = EngineContext.Current.Loop.Clock;
        for (var attempt = 1; ; attempt++)
        {
            var t0 = clock.Time;
            var total = SizeUtils.GetSize(downloader.TotalDownloadBytes);
            var progress = new Progress(p =>
            {
                var elapsed = (float)(clock.Time - t0);
                var speed = elapsed > 0 ? (long)(downloader.CurrentDownloadBytes / elapsed) : 0;
                initUI.Report(p, SizeUtils.GetSize(speed) + "/s", SizeUtils.GetSize(downloader.CurrentDownloadBytes) + "/" + total, "Download Res");
            });
            bool done;
            string? why = null;
            try
            {
                done = await AssetPackageEx.Download(downloader, progress);
            }
            catch (AssetOperationException e)
            {
                why = e.Message;
                done = false;
            }
            if (done)
            {
                if (attempt > 1)
                    Log.Info($"[DownloadRes] the content download succeeded on attempt {attempt}");
                BootHooks.Track(100009);
                return;
            }
            why ??= downloader.Error.Length > 0 ? downloader.Error : "no reason given";
            Log.Warning($"[DownloadRes] download attempt {attempt} failed: {why}; it is tried again once the popup is answered");
            await AfterFailedAttempt(initUI, storage);
        }
    }

    /// <summary>The popup after a failed download attempt: the network wording with at least 20 MiB free, else the storage wording.</summary>
    internal static Task AfterFailedAttempt(InitUI initUI, IStorageInfo storage)
    {
        if (storage.FreeBytes() >= StorageBlameBytes)
        {
            BootHooks.Track(100101);
            return Popup(initUI, "login/downloadErrorAndCheckNet", "login/confirm");
        }
        return Popup(initUI, "loading/run_out_of_memory", "popup/submit");
    }

    private static Task<bool> Popup(InitUI initUI, string content, string button) =>
        initUI.Popup(PopupTitle, content, button, edgeClose: true);

    private sealed class Progress(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }
}
