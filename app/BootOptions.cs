using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvane;
using Novaro.Engine.Platform;

namespace Novaro.App;

/// <summary>
/// The app's own switches, taken off the command line before the engine reads the rest: where boot finds its
/// servers (development builds only: a release build takes its servers from its built-in settings alone), the
/// answer to the first-run language picker, and whether the run ends once boot has handed over.
/// </summary>
public sealed class BootOptions
{
    public const string Usage =
        "boot: [--settings FILE] [--portal URL[,URL]] [--cdn URL[,URL]] [--portal-key B64] [--content-key B64] [--connectivity URL] " +
        "[--language en|zh] [--exit-after-boot] [--answer-popups] [--free-space BYTES]";

    private static readonly string[] s_developmentOnly =
        ["--settings", "--portal", "--cdn", "--portal-key", "--content-key", "--connectivity", "--answer-popups", "--free-space"];

    public string? SettingsFile { get; private set; }

    public List<string>? Portals { get; private set; }

    public List<string>? ContentServers { get; private set; }

    public string? PortalKey { get; private set; }

    public string? ContentKey { get; private set; }

    public string? ConnectivityUrl { get; private set; }

    public Language? Language { get; private set; }

    public bool ExitAfterBoot { get; private set; }

    public bool AnswerPopups { get; private set; }

    public long? FreeSpace { get; private set; }

    /// <summary>Takes the boot switches out of <paramref name="args"/>; the rest is answered for the engine's settings.</summary>
    /// <exception cref="ArgumentException">A value is missing or does not parse, or a server switch is given to a release build.</exception>
    public static BootOptions Parse(string[] args, out string[] rest, bool developmentBuild)
    {
        var options = new BootOptions();
        var others = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string? inline = null;
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=', StringComparison.Ordinal) is > 2 and var eq)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            string Value()
            {
                var value = inline ?? (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null);
                return string.IsNullOrWhiteSpace(value) ? throw new ArgumentException($"{arg} needs a value") : value;
            }
            if (!developmentBuild && s_developmentOnly.Contains(arg))
                throw new ArgumentException($"{arg} is for development builds only; a release build uses its built-in settings");
            switch (arg)
            {
                case "--settings": options.SettingsFile = Path.GetFullPath(Value()); break;
                case "--portal": options.Portals = Urls(arg, Value()); break;
                case "--cdn": options.ContentServers = Urls(arg, Value()); break;
                case "--portal-key": options.PortalKey = Value(); break;
                case "--content-key": options.ContentKey = Value(); break;
                case "--connectivity": options.ConnectivityUrl = Urls(arg, Value())[0]; break;
                case "--language": options.Language = LanguageOf(Value()); break;
                case "--exit-after-boot": options.ExitAfterBoot = true; break;
                case "--answer-popups": options.AnswerPopups = true; break;
                case "--free-space":
                    options.FreeSpace = long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var bytes)
                        ? bytes : throw new ArgumentException("--free-space takes a byte count");
                    break;
                default:
                    others.Add(args[i]);
                    if (inline is null && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        others.Add(args[++i]);
                    break;
            }
        }
        rest = [.. others];
        return options;
    }

    /// <summary>
    /// Lays the options over the build settings and the boot chain's settings: first the settings file (the dev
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
        if (FreeSpace is { } free)
            DownloadRes_InitTask.FreeStorageBytes = () => free;
        InitUI.PresetLanguage = Language;
        InitUI.AutoAnswerPopups = AnswerPopups;
        InitUI.Unattended = ExitAfterBoot;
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
