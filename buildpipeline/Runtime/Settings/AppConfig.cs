using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;

namespace Novaro;

/// <summary>
/// The build settings: one JSON settings asset named "AppConfig" in the built-in resources, read once per
/// process on first use of <see cref="appConfig"/> and cached. Besides the asset's fields it carries two
/// values of the run that boot writes: <see cref="channelCdnUrl"/> and <see cref="resVersion"/>.
/// </summary>
/// <remarks>
/// Main thread only. The asset is read with <see cref="AppConfigAsset"/>: fixed field names, no type names
/// from content. The setters <see cref="SetAppServer"/>, <see cref="SetRuntimeAppServer"/> and
/// <see cref="SetCDNServer"/> change only the cached object, never the asset.
/// </remarks>
public sealed class AppConfig
{
    /// <summary>The name of the settings asset in the built-in resources.</summary>
    public const string AssetName = "AppConfig";

    private static AppConfig? _appConfig;

    private static readonly string[] _resourceTypeOptions =
    [
        "android_cn_dev", "android_cn_release", "android_en", "android_jp", "android_all", "android_all_dev",
        "ios_cn_dev", "ios_cn_release", "ios_en", "ios_jp", "ios_all", "editor_all", "windows_all", "macos_all",
    ];

    private AAppChannel? _appChannel;

    [AppChannelDropdown]
    public string channelName = "";

    public string appServer = "";

    public string runtimeAppServer = "";

    /// <summary>Platform text sent to the portal in the resource request.</summary>
    public string platform = "";

    /// <summary>Resource type sent to the portal; one of <see cref="resourceTypeOptions"/>. Assets may also store it as "client_env".</summary>
    public string resource_type = "";

    public string appDisplayName = "Vellumar";

    public List<Language> supportLanguages =
        [Language.ChineseSimplified, Language.ChineseTraditional, Language.Japanese];

    public Language defaultLang = Language.ChineseSimplified;

    public bool internalWatermark;

    public string loginhttpServer = "";

    /// <summary>Portal base addresses, tried in order.</summary>
    public List<string> serverListHttp = [];

    /// <summary>The portal's X25519 public key: Base64 of 32 bytes. A deployment setting; no key is built in.</summary>
    public string portalPublicKey = "";

    public PaymentMode paymentMode;

    /// <summary>
    /// The Ed25519 public key that content manifests are signed for: Base64 of 32 bytes. A deployment setting
    /// (the content builder prints it next to the private key it made); no key is built in.
    /// </summary>
    public string contentPublicKey = "";

    /// <summary>The gate certificate in PEM form. A deployment setting; no certificate is built in.</summary>
    public string gateCertPem = "";

    [Obsolete("The app HTTP server is no longer used; kept so older settings assets still read.")]
    public string apphttpServer = "";

    /// <summary>Content-server base addresses, tried in order.</summary>
    public List<string> cdnServer = [];

    /// <summary>The public address lookup services, first to third (absolute http or https addresses answering JSON). None built in.</summary>
    public List<string> ipLookupUrls = [];

    /// <summary>The network check's endpoint: a GET answered quickly with 204. Empty: no probe (the network counts as fast).</summary>
    public string connectivityUrl = "";

    /// <summary>The app's own version; none until the asset sets it.</summary>
    public Version? version;

    /// <summary>
    /// The loaded settings, read from the built-in resources on first use and cached. Fails with an
    /// <see cref="InvalidOperationException"/> when the asset is missing or unreadable; a later call tries again.
    /// </summary>
    public static AppConfig appConfig => _appConfig ??= LoadBuiltIn();

    /// <summary>The content base address of this run (server base + content path, or the local override); written during boot.</summary>
    public static string? channelCdnUrl { get; set; }

    /// <summary>The content version in use; none until boot or the asset service sets it.</summary>
    public static string? resVersion { get; set; }

    /// <summary>The valid values of <see cref="resource_type"/>, in order.</summary>
    public static IReadOnlyList<string> resourceTypeOptions => _resourceTypeOptions;

    public static AAppChannel? currentChannel => appConfig.appChannel;

    public static List<string> cdnServerUrl => appConfig.cdnServer;

    public static List<string> serverListHttpUrl => appConfig.serverListHttp;

    public static string appServerUrl => appConfig.appServer;

    public static string runtimeAppServerUrl => appConfig.runtimeAppServer;

#pragma warning disable CS0618 // The obsolete field is still answered by its accessor for older callers.
    public static string httpServerUrl => appConfig.apphttpServer;
#pragma warning restore CS0618

    public static string loginhttpServerUrl => appConfig.loginhttpServer;

    public static List<string> ipLookupServiceUrls => appConfig.ipLookupUrls;

    public static string connectivityCheckUrl => appConfig.connectivityUrl;

    public static string currentPlatform => appConfig.platform;

    public static string resourceType => appConfig.resource_type;

    /// <summary>The asset's languages; ChineseSimplified, ChineseTraditional and Japanese (a new list) when it names none.</summary>
    public static List<Language> supportedLanguages =>
        appConfig.supportLanguages is { Count: > 0 } list
            ? list
            : [Language.ChineseSimplified, Language.ChineseTraditional, Language.Japanese];

    /// <summary><see cref="defaultLang"/> when it is supported, else the first supported language.</summary>
    public static Language defaultLanguage
    {
        get
        {
            var supported = supportedLanguages;
            var preferred = appConfig.defaultLang;
            return supported.Contains(preferred) ? preferred : supported[0];
        }
    }

    public static bool showInternalWatermark => appConfig.internalWatermark;

    public static string portalServerPublicKey => appConfig.portalPublicKey;

    public static string gateCertificatePem => appConfig.gateCertPem;

    /// <summary>The decoded <see cref="contentPublicKey"/>; null when it is empty or not Base64 of 32 bytes.</summary>
    public static byte[]? contentManifestKey
    {
        get
        {
            var text = appConfig.contentPublicKey;
            if (string.IsNullOrWhiteSpace(text))
                return null;
            var bytes = new byte[32];
            return Convert.TryFromBase64String(text.Trim(), bytes, out var written) && written == 32 ? bytes : null;
        }
    }

    /// <summary>
    /// Why the configured <see cref="contentPublicKey"/> cannot check content manifests (not Base64 of 32 bytes, or
    /// 32 bytes that are no Ed25519 public key), or null when it can or when none is configured (boot names a missing
    /// key where it first needs one). The app reads it once at start-up, so a bad key is named before the first
    /// download rather than as a refused manifest. Never shows the key.
    /// </summary>
    public static string? contentKeyProblem
    {
        get
        {
            if (string.IsNullOrWhiteSpace(appConfig.contentPublicKey))
                return null;
            var problem = contentManifestKey is not { } key ? "is not Base64 of 32 bytes"
                : Engine.Assets.Format.SignedManifest.PublicKeyProblem(key) is null ? null
                : "is 32 bytes but not a valid Ed25519 public key";
            return problem is null ? null : "the content key (contentPublicKey) " + problem + "; every content manifest will be refused";
        }
    }

    public static PaymentMode currentPaymentMode => appConfig.paymentMode;

    public static bool useWebCashier => appConfig.paymentMode == PaymentMode.WebCashier;

    public static Version? appVersion => appConfig.version;

    /// <summary>"{app version}:{content version}", for example 1.2.0:1.2.7; ends in ":" while the content version is unknown.</summary>
    public static string fullVersion => $"{appVersion}:{resVersion}";

    public static void SetAppServer(string server) => appConfig.appServer = server;

    public static void SetRuntimeAppServer(string server) => appConfig.runtimeAppServer = server;

    public static void SetCDNServer(List<string> servers) => appConfig.cdnServer = servers;

    /// <summary>
    /// The channel named by <see cref="channelName"/>, made once per settings object: the first class in
    /// the loaded modules (process order, then metadata order) whose <see cref="AppChannelNameAttribute"/>
    /// carries that name exactly. A class of that name that is not a concrete channel answers none and is
    /// not constructed.
    /// </summary>
    /// <exception cref="ArgumentException">
    /// "channel_name is null or empty" for an empty <see cref="channelName"/>; <see cref="channelName"/> +
    /// " is not a valid type" when no class carries it.
    /// </exception>
    public AAppChannel? appChannel
    {
        get
        {
            if (string.IsNullOrEmpty(channelName))
                throw new ArgumentException("channel_name is null or empty");
            if (_appChannel is not null)
                return _appChannel;
            var type = AppChannelLookup.Find(channelName, AppDomain.CurrentDomain.GetAssemblies())
                ?? throw new ArgumentException(channelName + " is not a valid type");
            // Only a concrete channel class is made: the settings name the class, so nothing else is constructed.
            _appChannel = typeof(AAppChannel).IsAssignableFrom(type) && !type.IsAbstract
                ? (AAppChannel)Activator.CreateInstance(type)!
                : null;
            return _appChannel;
        }
    }

    /// <summary>Copies every field of <paramref name="other"/> into this object, the cached channel included (lists are shared, not cloned).</summary>
    public void Copy(AppConfig other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _appChannel = other._appChannel;
        channelName = other.channelName;
        appServer = other.appServer;
        runtimeAppServer = other.runtimeAppServer;
        platform = other.platform;
        resource_type = other.resource_type;
        appDisplayName = other.appDisplayName;
        supportLanguages = other.supportLanguages;
        defaultLang = other.defaultLang;
        internalWatermark = other.internalWatermark;
        loginhttpServer = other.loginhttpServer;
        serverListHttp = other.serverListHttp;
        portalPublicKey = other.portalPublicKey;
        paymentMode = other.paymentMode;
        gateCertPem = other.gateCertPem;
        contentPublicKey = other.contentPublicKey;
#pragma warning disable CS0618 // Copy keeps every field, the obsolete one included.
        apphttpServer = other.apphttpServer;
#pragma warning restore CS0618
        cdnServer = other.cdnServer;
        ipLookupUrls = other.ipLookupUrls;
        connectivityUrl = other.connectivityUrl;
        version = other.version;
    }

    /// <summary>Reads settings from the text of a settings asset; fields the text leaves out keep their defaults.</summary>
    /// <exception cref="FormatException">The text is not a valid settings asset.</exception>
    public static AppConfig FromJson(string json) => AppConfigAsset.Parse(json);

    /// <summary>Installs <paramref name="config"/> as the loaded settings (null forgets them, so the next use reads the asset again).</summary>
    internal static void Use(AppConfig? config) => _appConfig = config;

    private static AppConfig LoadBuiltIn()
    {
        // Without a running engine (tools, for instance) the resources folder beside the application serves.
        var resources = EngineContext.CurrentOrNull?.Application.Resources
            ?? new Resources(new EngineSettings().ResolveResourcesFolder());
        var text = resources.LoadText(AssetName)
            ?? throw new InvalidOperationException($"[AppConfig] the settings asset \"{AssetName}\" is missing from the built-in resources");
        try
        {
            return FromJson(text);
        }
        catch (FormatException e)
        {
            throw new InvalidOperationException($"[AppConfig] the settings asset \"{AssetName}\" cannot be read: {e.Message}", e);
        }
    }
}
