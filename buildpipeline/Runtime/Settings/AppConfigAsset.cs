using System.Text.Json;
using System.Text.Json.Serialization;
using Novaro.Engine.Platform;

namespace Novaro;

/// <summary>
/// The stored form of <see cref="AppConfig"/>: a JSON object with the settings' field names. Enumerations
/// may be given by name or number, and a number must name a member (a number that names nothing is refused
/// with the field's name); the version as "major.minor.patch" or as {"major", "miner", "patch"}.
/// Unknown fields are ignored and no field names a type.
/// </summary>
internal sealed class AppConfigAsset
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(), new VersionConverter() },
    };

    public string? channelName { get; set; }

    public string? appServer { get; set; }

    public string? runtimeAppServer { get; set; }

    public string? platform { get; set; }

    public string? resource_type { get; set; }

    /// <summary>The older name of <see cref="resource_type"/>; read when the newer name is absent.</summary>
    public string? client_env { get; set; }

    public string? appDisplayName { get; set; }

    public List<Language>? supportLanguages { get; set; }

    public Language? defaultLang { get; set; }

    public bool? internalWatermark { get; set; }

    public string? loginhttpServer { get; set; }

    public List<string>? serverListHttp { get; set; }

    public string? portalPublicKey { get; set; }

    public PaymentMode? paymentMode { get; set; }

    public string? gateCertPem { get; set; }

    public string? contentPublicKey { get; set; }

    public string? apphttpServer { get; set; }

    public List<string>? cdnServer { get; set; }

    public List<string>? ipLookupUrls { get; set; }

    public string? connectivityUrl { get; set; }

    public Version? version { get; set; }

    public static AppConfig Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        AppConfigAsset? asset;
        try
        {
            asset = JsonSerializer.Deserialize<AppConfigAsset>(json, s_options);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A converter that meets a token of the wrong kind reports it as an invalid operation.
            throw new FormatException("[AppConfig] " + e.Message, e);
        }
        if (asset is null)
            throw new FormatException("[AppConfig] the settings asset holds null instead of an object");
        asset.EnsureDefined();
        return asset.ToConfig();
    }

    /// <summary>Enumerations read as numbers are taken as they come; only members of the enumeration may stand.</summary>
    private void EnsureDefined()
    {
        Defined(nameof(paymentMode), paymentMode);
        Defined(nameof(defaultLang), defaultLang);
        if (supportLanguages is not null)
            for (var i = 0; i < supportLanguages.Count; i++)
                Defined($"{nameof(supportLanguages)}[{i}]", (Language?)supportLanguages[i]);
    }

    private static void Defined<T>(string field, T? value) where T : struct, Enum
    {
        if (value is { } v && !Enum.IsDefined(v))
            throw new FormatException($"[AppConfig] {field}: {Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)} names no {typeof(T).Name}");
    }

    private AppConfig ToConfig()
    {
        var config = new AppConfig();
        config.channelName = channelName ?? config.channelName;
        config.appServer = appServer ?? config.appServer;
        config.runtimeAppServer = runtimeAppServer ?? config.runtimeAppServer;
        config.platform = platform ?? config.platform;
        config.resource_type = resource_type ?? client_env ?? config.resource_type;
        config.appDisplayName = appDisplayName ?? config.appDisplayName;
        config.supportLanguages = supportLanguages ?? config.supportLanguages;
        config.defaultLang = defaultLang ?? config.defaultLang;
        config.internalWatermark = internalWatermark ?? config.internalWatermark;
        config.loginhttpServer = loginhttpServer ?? config.loginhttpServer;
        config.serverListHttp = serverListHttp ?? config.serverListHttp;
        config.portalPublicKey = portalPublicKey ?? config.portalPublicKey;
        config.paymentMode = paymentMode ?? config.paymentMode;
        config.gateCertPem = gateCertPem ?? config.gateCertPem;
        config.contentPublicKey = contentPublicKey ?? config.contentPublicKey;
#pragma warning disable CS0618 // Older assets still carry the obsolete field; it is read, not used.
        config.apphttpServer = apphttpServer ?? config.apphttpServer;
#pragma warning restore CS0618
        config.cdnServer = cdnServer ?? config.cdnServer;
        config.ipLookupUrls = ipLookupUrls ?? config.ipLookupUrls;
        config.connectivityUrl = connectivityUrl ?? config.connectivityUrl;
        config.version = version ?? config.version;
        return config;
    }

    /// <summary>Reads a version as "major.minor.patch" text or as an object of the three numbers; writes the text.</summary>
    private sealed class VersionConverter : JsonConverter<Version>
    {
        public override Version? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Null:
                    return null;
                case JsonTokenType.String:
                    try
                    {
                        return new Version(reader.GetString()!);
                    }
                    catch (Exception e) when (e is ArgumentException or FormatException)
                    {
                        throw new JsonException(e.Message, e);
                    }
                case JsonTokenType.StartObject:
                    var result = new Version();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        var field = reader.GetString();
                        reader.Read();
                        switch (field)
                        {
                            case "major":
                                result.major = reader.GetInt32();
                                break;
                            case "miner" or "minor":
                                result.miner = reader.GetInt32();
                                break;
                            case "patch":
                                result.patch = reader.GetInt32();
                                break;
                            default:
                                reader.Skip();
                                break;
                        }
                    }
                    return result;
                default:
                    throw new JsonException("a version is a \"major.minor.patch\" text or an object of major, miner and patch");
            }
        }

        public override void Write(Utf8JsonWriter writer, Version value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString());
    }
}
