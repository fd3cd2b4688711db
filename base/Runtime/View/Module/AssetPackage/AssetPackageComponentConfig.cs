using Novaro.Engine.Assets;

namespace Novaro;

/// <summary>The settings of <see cref="AssetPackageComponent"/>, also handed to the facade by the class-wide pass-throughs.</summary>
public sealed class AssetPackageComponentConfig
{
    public AssetPackageComponentConfig(
        Dictionary<string, int>? lruNameAndSize,
        Dictionary<string, int>? groupMaxActive,
        int maxDownload = 30,
        int timeOut = 30,
        int retry = 3,
        PlayMode playMode = PlayMode.Host,
        IDecryptionServices? decryptionServices = null,
        bool enableLruLog = false,
        IAssetLogger? logger = null,
        List<string>? packages = null,
        RedirectPath? redirectPath = null)
    {
        this.lruNameAndSize = lruNameAndSize ?? [];
        this.groupMaxActive = groupMaxActive ?? [];
        this.maxDownload = maxDownload;
        this.retry = retry;
        this.timeOut = timeOut;
        this.playMode = playMode;
        this.decryptionServices = decryptionServices;
        this.enableLruLog = enableLruLog;
        this.logger = logger ?? new DefaultAssetPackageLogger();
        this.packages = packages;
        this.redirectPath = redirectPath;
    }

    /// <summary>LRU group name → how many released instances it may park.</summary>
    public Dictionary<string, int> lruNameAndSize;

    /// <summary>LRU group name → cap of active instances (0 or less: none).</summary>
    public Dictionary<string, int> groupMaxActive;

    public int maxDownload;
    public int retry;

    /// <summary>Seconds.</summary>
    public int timeOut;

    public PlayMode playMode;
    public IDecryptionServices? decryptionServices;
    public bool enableLruLog;
    public IAssetLogger logger;
    public List<string>? packages;
    public RedirectPath? redirectPath;
}
