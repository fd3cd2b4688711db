using Novaro.Engine.Assets;

namespace Novaro;

/// <summary>Class-wide pass-throughs to the asset-package facade, with the settings of <see cref="Instance"/>.</summary>
public sealed partial class AssetPackageComponent
{
    private static AssetPackageComponentConfig Settings =>
        (Instance ?? throw new InvalidOperationException(Tag + " no asset service has been woken"))._config!;

    /// <summary>Initialises the default package with the settings' logger, play mode, packages and decryption; the content address defaults to the run's.</summary>
    public static Task InitializeAsync(string? cdnURL = null)
    {
        var settings = Settings;
        return AssetPackageEx.InitializeAsync(settings.logger, settings.playMode, cdnURL ?? AppConfig.channelCdnUrl ?? string.Empty,
            settings.packages, settings.decryptionServices);
    }

    public static void SetStaticVersion(string? resVersion) => AppConfig.resVersion = resVersion;

    /// <summary>The version the default package runs now (read from the package).</summary>
    public static string GetStaticVersion() => AssetPackageEx.DEFAULT_PACKAGE.GetPackageVersion();

    /// <summary>
    /// Updates the package's manifest to the run's content version, asking the package for the newest version
    /// first when the run has none.
    /// </summary>
    /// <exception cref="InvalidOperationException">Outside the editor, no version is known ("AppVersion is null!").</exception>
    public static async Task<bool> UpdateManifest(bool autoSaveVersion = true, int packageIndex = 0, bool appendTimeTicks = true, int timeout = 60)
    {
        var settings = Settings;
        if (string.IsNullOrEmpty(AppConfig.resVersion))
            AppConfig.resVersion = await AssetPackageEx.UpdatePackageVersion(appendTimeTicks, timeout, packageIndex);
        if (!Define.IsEditorMode && string.IsNullOrEmpty(AppConfig.resVersion))
            throw new InvalidOperationException(Tag + " AppVersion is null!");
        return await AssetPackageEx.UpdateManifest(AppConfig.resVersion ?? string.Empty, autoSaveVersion, settings.timeOut, packageIndex);
    }

    public static ResourceDownloaderOperation CreateDownloader(string[] tags, int packageIndex = 0)
    {
        var settings = Settings;
        return AssetPackageEx.CreateDownloader(tags, settings.maxDownload, settings.retry, settings.timeOut, packageIndex);
    }

    public static ResourceDownloaderOperation CreateDownloader(string tag, int packageIndex = 0) => CreateDownloader([tag], packageIndex);

    /// <summary>0 when there is nothing to download, else the total byte count.</summary>
    public static long GetDownloadSize(ResourceDownloaderOperation downloader)
    {
        ArgumentNullException.ThrowIfNull(downloader);
        return downloader.TotalDownloadCount == 0 ? 0 : downloader.TotalDownloadBytes;
    }

    /// <summary>Runs the download to its end; true when it succeeded.</summary>
    public static Task<bool> Download(ResourceDownloaderOperation downloader, IProgress<float>? progress) =>
        AssetPackageEx.Download(downloader, progress);

    public static void UnLoadUnusedAssets() => AssetPackageEx.UnloadUnusedAssets(0);

    /// <summary>Copies a raw file out of the package; true when the copy succeeded.</summary>
    public static async Task<bool> CopyRawFile(string location, string copyPath, IProgress<float>? progress = null, int packageIndex = 0)
    {
        var handle = await AssetPackageEx.CopyRawFile(location, copyPath, progress, packageIndex);
        return handle.Status == OperationStatus.Succeeded;
    }
}
