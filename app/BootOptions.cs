using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;

namespace Novaro.App;

/// <summary>
/// The app's own switches, taken off the command line before the engine reads the rest: where boot finds its
/// servers (development builds only: a release build takes its servers from its built-in settings alone), the
/// answer to the first-run language picker, and whether the run ends once boot has handed over.
/// </summary>
public sealed class BootOptions
{
    /// <summary>Lay a settings file over the built-in build settings.</summary>
    public static readonly CommandLineOption SettingsOption =
        new("--settings", "FILE", null, true, "lay a settings file over the built-in build settings (the dev server writes one)");

    /// <summary>The portals to try, in order.</summary>
    public static readonly CommandLineOption PortalOption =
        new("--portal", "URL[,URL]", null, true, "the portals to try, in order");

    /// <summary>The content servers to try, in order.</summary>
    public static readonly CommandLineOption ContentServerOption =
        new("--cdn", "URL[,URL]", null, true, "the content servers to try, in order");

    /// <summary>The portal's public key.</summary>
    public static readonly CommandLineOption PortalKeyOption =
        new("--portal-key", "B64", null, true, "the portal's X25519 public key");

    /// <summary>The content manifests' public key.</summary>
    public static readonly CommandLineOption ContentKeyOption =
        new("--content-key", "B64", null, true, "the content manifests' Ed25519 public key");

    /// <summary>The network check's endpoint.</summary>
    public static readonly CommandLineOption ConnectivityOption =
        new("--connectivity", "URL", null, true, "the network check's endpoint (a GET answered with 204)");

    /// <summary>The answer to the first-run language picker.</summary>
    public static readonly CommandLineOption LanguageOption =
        new("--language", "en|zh", null, false, "answers the first-run language picker");

    /// <summary>End the run once boot has handed over.</summary>
    public static readonly CommandLineOption ExitAfterBootOption =
        new("--exit-after-boot", null, null, false, "exit once boot handed over to the game; 3 when it did not");

    /// <summary>Boot popups answer themselves.</summary>
    public static readonly CommandLineOption AnswerPopupsOption =
        new("--answer-popups", null, null, true, "boot popups answer their first button by themselves");

    /// <summary>The free storage reported to the download step.</summary>
    public static readonly CommandLineOption FreeSpaceOption =
        new("--free-space", "BYTES", null, true, "report this much free storage to the download step");

    /// <summary>The boot screen skips its logo sequence.</summary>
    public static readonly CommandLineOption SkipLogosOption =
        new("--skip-logos", null, null, true, "the boot screen skips its logo sequence (for runs that are not about it)");

    /// <summary>The boot's switches, in usage order; the app appends them to the engine's.</summary>
    public static readonly IReadOnlyList<CommandLineOption> Options =
    [
        SettingsOption, PortalOption, ContentServerOption, PortalKeyOption, ContentKeyOption, ConnectivityOption,
        LanguageOption, ExitAfterBootOption, AnswerPopupsOption, FreeSpaceOption, SkipLogosOption,
    ];

    public string? SettingsFile { get; private init; }

    public List<string>? Portals { get; private init; }

    public List<string>? ContentServers { get; private init; }

    public string? PortalKey { get; private init; }

    public string? ContentKey { get; private init; }

    public string? ConnectivityUrl { get; private init; }

    /// <summary>End the run once boot has handed over (<c>--exit-after-boot</c>).</summary>
    public bool ExitAfterBoot => Boot.Unattended;

    /// <summary>What the boot screen and the runner are handed: the answers a player would give, and the free storage.</summary>
    public BootSettings Boot { get; private init; } = BootSettings.Default;

    /// <summary>
    /// Reads the boot switches from a command line parsed against a table that holds <see cref="Options"/>;
    /// <paramref name="noWindow"/> says no one can click the language picker.
    /// </summary>
    /// <exception cref="ArgumentException">A value does not parse.</exception>
    public static BootOptions FromCommandLine(CommandLineValues values, bool noWindow)
    {
        ArgumentNullException.ThrowIfNull(values);
        string? Value(CommandLineOption option) => values.Argument(option.Name);
        return new BootOptions
        {
            SettingsFile = Value(SettingsOption) is { } file ? Path.GetFullPath(file) : null,
            Portals = Value(PortalOption) is { } portals ? Urls(PortalOption.Name, portals) : null,
            ContentServers = Value(ContentServerOption) is { } cdn ? Urls(ContentServerOption.Name, cdn) : null,
            PortalKey = Value(PortalKeyOption),
            ContentKey = Value(ContentKeyOption),
            ConnectivityUrl = Value(ConnectivityOption) is { } connectivity ? Urls(ConnectivityOption.Name, connectivity)[0] : null,
            Boot = new BootSettings
            {
                PresetLanguage = Value(LanguageOption) is { } language ? LanguageOf(language) : null,
                PickerUnanswerable = noWindow,
                Unattended = values.Flag(ExitAfterBootOption),
                AnswerPopups = values.Flag(AnswerPopupsOption),
                SkipLogos = values.Flag(SkipLogosOption),
                Storage = Value(FreeSpaceOption) is not { } free ? DataFolderStorage.Instance
                    : long.TryParse(free, NumberStyles.None, CultureInfo.InvariantCulture, out var bytes) ? new FixedFreeStorage(bytes)
                    : throw new ArgumentException("--free-space takes a byte count"),
            },
        };
    }

    /// <summary>
    /// Lays the options over the build settings: first the settings file (the dev
    /// server's override: its portal, content servers, keys, address lookups and connectivity check), then the single
    /// switches.
    /// </summary>
    /// <exception cref="InvalidOperationException">The settings file cannot be read.</exception>
    public void Apply()
    {
        var config = AppConfig.appConfig;
        if (SettingsFile is { } file)
        {
            JsonObject json;
            try
            {
                json = JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? throw new InvalidOperationException($"{file} holds no settings object");
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                throw new InvalidOperationException($"the settings file {file} cannot be read: {e.Message}", e);
            }
            if (Strings(json["serverListHttp"]) is { } portals)
                config.serverListHttp = portals;
            if (Strings(json["cdnServer"]) is { } cdn)
                config.cdnServer = cdn;
            if (json["loginhttpServer"]?.GetValue<string>() is { } login)
                config.loginhttpServer = login;
            if (json["portalPublicKey"]?.GetValue<string>() is { } portalKey)
                config.portalPublicKey = portalKey;
            if ((json["contentPublicKey"] ?? json["manifestPublicKey"])?.GetValue<string>() is { } contentKey)
                config.contentPublicKey = contentKey;
            if (Strings(json["ipLookupUrls"]) is { } lookups)
                config.ipLookupUrls = lookups;
            if (json["connectivityUrl"]?.GetValue<string>() is { } connectivity)
                config.connectivityUrl = connectivity;
        }
        if (Portals is not null)
            config.serverListHttp = Portals;
        if (ContentServers is not null)
            config.cdnServer = ContentServers;
        if (PortalKey is not null)
            config.portalPublicKey = PortalKey;
        if (ContentKey is not null)
            config.contentPublicKey = ContentKey;
        if (ConnectivityUrl is not null)
            config.connectivityUrl = ConnectivityUrl;
        // Checked here, once the settings are final, so a key that cannot check a manifest is named at start-up.
        if (AppConfig.contentKeyProblem is { } keyProblem)
            Engine.Diagnostics.EngineConsole.Error("[App] " + keyProblem);
    }

    private static List<string> Urls(string name, string value)
    {
        var urls = value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        foreach (var url in urls)
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                throw new ArgumentException($"{name} takes http or https addresses; \"{url}\" is not one");
        return urls.Count > 0 ? urls : throw new ArgumentException($"{name} needs a value");
    }

    private static Language LanguageOf(string value) => value.ToLowerInvariant() switch
    {
        "en" or "english" => Engine.Platform.Language.English,
        "zh" or "cn" or "zh-cn" or "chinese" => Engine.Platform.Language.ChineseSimplified,
        _ => throw new ArgumentException($"--language takes en or zh, not \"{value}\""),
    };

    private static List<string>? Strings(JsonNode? node) =>
        node is JsonArray array ? array.Select(n => n?.GetValue<string>() ?? "").Where(s => s.Length > 0).ToList() : null;
}
