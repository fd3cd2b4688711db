/*
 * Pins how AppConfig turns JSON into settings and how its static accessors answer from them.
 * Parsing tests call AppConfig.FromJson directly; accessor tests install an object through
 * AppConfig.Use; loading tests write AppConfig.json into a temporary folder and start a
 * HeadlessHost that reads its resources from there. The current settings and resVersion are
 * static, so the constructor and Dispose both reset them around a test, and a test that needs
 * particular settings must install them before it reads an accessor.
 */
using Novaro;
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;
using Version = Novaro.Version;

namespace Corvane.Model.Define.Tests.Settings;

public sealed class AppConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case gets a folder of its
    /// own and cannot see an AppConfig.json written by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("novaro-appconfig-").FullName;

    public AppConfigTests()
    {
        // With null installed, the next read of AppConfig.appConfig loads the built-in asset
        // again, which the loading tests below depend on.
        AppConfig.Use(null);
        AppConfig.resVersion = null;
    }

    public void Dispose()
    {
        // The statics outlive this instance, so they are cleared here too; otherwise classes that
        // run later would see these settings.
        AppConfig.Use(null);
        AppConfig.resVersion = null;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_fresh_settings_object_has_the_documented_defaults()
    {
        var c = new AppConfig();
        Assert.Equal("Vellumar", c.appDisplayName);
        // Literal values are compared on purpose: a changed default must also be changed here. The
        // same three languages return below as the fallback for an empty language list.
        Assert.Equal([Language.ChineseSimplified, Language.ChineseTraditional, Language.Japanese], c.supportLanguages);
        Assert.Equal(Language.ChineseSimplified, c.defaultLang);
        Assert.Equal(PaymentMode.Sdk, c.paymentMode);
        Assert.Equal("", c.channelName);
        Assert.Null(c.version);
        Assert.Equal(14, AppConfig.resourceTypeOptions.Count);
        Assert.Equal("macos_all", AppConfig.resourceTypeOptions[^1]);
    }

    [Fact]
    public void Reads_every_field_of_an_asset()
    {
        // Languages are given both as numbers and as names, and paymentMode as a name, so both
        // spellings are covered in one asset. unknownField holds a nested object to show that a
        // field the class lacks is skipped whole rather than refused.
        var c = AppConfig.FromJson("""
            {
              "channelName": "Dev_Android", "appServer": "a", "runtimeAppServer": "r", "platform": "android",
              "resource_type": "android_all_dev", "appDisplayName": "X", "supportLanguages": [10, "Japanese"],
              "defaultLang": 22, "internalWatermark": true, "loginhttpServer": "http://login",
              "serverListHttp": ["http://p1", "http://p2"], "portalPublicKey": "k", "paymentMode": "WebCashier",
              "gateCertPem": "-----BEGIN CERTIFICATE-----\r\nx\r\n-----END CERTIFICATE-----", "apphttpServer": "old",
              "cdnServer": ["http://c1"], "version": "1.2.0", "unknownField": {"nested": [1, 2]},
              "ipLookupUrls": ["http://g1", "http://g2", "http://g3"], "connectivityUrl": "http://check/204"
            }
            """);
        Assert.Equal(("Dev_Android", "a", "r", "android", "android_all_dev", "X"),
            (c.channelName, c.appServer, c.runtimeAppServer, c.platform, c.resource_type, c.appDisplayName));
        // The number 10 reads as English and the text "Japanese" as the same member that the
        // number 22 gives for defaultLang.
        Assert.Equal([Language.English, Language.Japanese], c.supportLanguages);
        Assert.Equal(Language.Japanese, c.defaultLang);
        Assert.True(c.internalWatermark);
        Assert.Equal(["http://p1", "http://p2"], c.serverListHttp);
        Assert.Equal(PaymentMode.WebCashier, c.paymentMode);
        Assert.Equal(["http://c1"], c.cdnServer);
        Assert.Equal(["http://g1", "http://g2", "http://g3"], c.ipLookupUrls);
        Assert.Equal("http://check/204", c.connectivityUrl);
        Assert.Equal(new Version(1, 2, 0), c.version);
    }

    /// <summary>
    /// client_env fills resource_type only when resource_type itself is absent: with both present,
    /// "ios_en" wins over "ios_jp". With neither, the result is an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("""{"client_env": "ios_jp"}""", "ios_jp")]
    [InlineData("""{"resource_type": "ios_en"}""", "ios_en")]
    [InlineData("""{"resource_type": "ios_en", "client_env": "ios_jp"}""", "ios_en")]
    [InlineData("""{}""", "")]
    public void The_resource_type_is_read_under_either_name(string json, string expected) =>
        Assert.Equal(expected, AppConfig.FromJson(json).resource_type);

    /// <summary>
    /// The second number is accepted under "miner", the spelling of the Version field, as well as
    /// under "minor". A piece left out counts as 0, so major 3 and minor 4 give 3.4.0, and an
    /// explicit null leaves the version null.
    /// </summary>
    [Theory]
    [InlineData("""{"version": {"major": 3, "miner": 4, "patch": 5}}""", "3.4.5")]
    [InlineData("""{"version": {"major": 3, "minor": 4}}""", "3.4.0")]
    [InlineData("""{"version": null}""", null)]
    public void A_version_may_be_stored_as_an_object(string json, string? expected) =>
        Assert.Equal(expected, AppConfig.FromJson(json).version?.ToString());

    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("""{"version": "1.2"}""")]
    [InlineData("""{"version": "1..3"}""")]
    [InlineData("""{"version": {"major": "x"}}""")]
    [InlineData("""{"paymentMode": "Cheque"}""")]
    [InlineData("""{"supportLanguages": "English"}""")]
    [InlineData("""{"$type": "System.IO.FileInfo", "channelName": 5}""")]
    public void A_malformed_asset_fails_as_a_format_error(string json)
    {
        // Assert.Throws matches the exact exception type, so JSON syntax errors, wrong value kinds
        // and the ArgumentOutOfRangeException that Version raises for "1.2" must all arrive as
        // FormatException.
        var e = Assert.Throws<FormatException>(() => AppConfig.FromJson(json));
        Assert.StartsWith("[AppConfig]", e.Message);
    }

    /// <summary>
    /// A number is checked against the enumeration's members instead of being cast blindly. For a
    /// list the message carries the zero-based index: in [22, -3] the 22 is valid, so the error
    /// names supportLanguages[1].
    /// </summary>
    [Theory]
    [InlineData("""{"paymentMode": 7}""", "[AppConfig] paymentMode: 7 names no PaymentMode")]
    [InlineData("""{"defaultLang": 9999}""", "[AppConfig] defaultLang: 9999 names no Language")]
    [InlineData("""{"supportLanguages": [22, -3]}""", "[AppConfig] supportLanguages[1]: -3 names no Language")]
    public void An_enumeration_number_that_names_nothing_is_refused_with_the_field_name(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => AppConfig.FromJson(json));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Static_accessors_answer_the_loaded_settings()
    {
        var c = new AppConfig
        {
            channelName = "Default",
            supportLanguages = [],
            defaultLang = Language.English,
            paymentMode = PaymentMode.WebCashier,
            version = new Version(1, 2, 0),
        };
        AppConfig.Use(c);

        // An empty list falls back to the three default languages. English is not among them, so
        // the configured default is dropped as well and the first of the three answers.
        Assert.Equal([Language.ChineseSimplified, Language.ChineseTraditional, Language.Japanese], AppConfig.supportedLanguages);
        Assert.Equal(Language.ChineseSimplified, AppConfig.defaultLanguage);
        Assert.True(AppConfig.useWebCashier);
        // The colon stays even while resVersion is null; only the part after it is empty.
        Assert.Equal("1.2.0:", AppConfig.fullVersion);
        AppConfig.resVersion = "1.2.7";
        Assert.Equal("1.2.0:1.2.7", AppConfig.fullVersion);
        Assert.IsType<DefaultChannel>(AppConfig.currentChannel);

        AppConfig.SetAppServer("http://app");
        AppConfig.SetRuntimeAppServer("http://runtime");
        AppConfig.SetCDNServer(["http://cdn"]);
        Assert.Equal(("http://app", "http://runtime"), (AppConfig.appServerUrl, AppConfig.runtimeAppServerUrl));
        Assert.Equal(["http://cdn"], AppConfig.cdnServerUrl);
    }

    /// <summary>
    /// A blank key counts as not configured and gives no problem. "AAAA" is well-formed Base64 but
    /// carries only 3 bytes, so it fails the length check; the last two rows pass that check and
    /// are refused as keys.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("not base64!", "is not Base64 of 32 bytes")]
    [InlineData("AAAA", "is not Base64 of 32 bytes")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=", "is 32 bytes but not a valid Ed25519 public key")]
    [InlineData("//////////////////////////////////////////8=", "is 32 bytes but not a valid Ed25519 public key")]
    public void A_configured_content_key_that_cannot_check_manifests_is_named(string key, string? problem)
    {
        AppConfig.Use(new AppConfig { contentPublicKey = key });

        if (problem is null)
            Assert.Null(AppConfig.contentKeyProblem);
        else
            Assert.Equal($"the content key (contentPublicKey) {problem}; every content manifest will be refused", AppConfig.contentKeyProblem);
    }

    [Fact]
    public void A_real_content_key_has_no_problem()
    {
        // The public key is derived from a newly made private key, so this covers the accepting
        // path without a key stored in the source.
        var key = Novaro.Engine.Assets.Format.SignedManifest.PublicKeyOf(Novaro.Engine.Assets.Format.SignedManifest.NewPrivateKey());
        AppConfig.Use(new AppConfig { contentPublicKey = Convert.ToBase64String(key) });
        Assert.Null(AppConfig.contentKeyProblem);
    }

    [Fact]
    public void The_default_language_is_kept_when_supported()
    {
        AppConfig.Use(new AppConfig { supportLanguages = [Language.English, Language.Japanese], defaultLang = Language.Japanese });
        Assert.Equal(Language.Japanese, AppConfig.defaultLanguage);
        // ChineseTraditional is not in the supported list, so the first entry, English, answers
        // instead.
        AppConfig.Use(new AppConfig { supportLanguages = [Language.English, Language.Japanese], defaultLang = Language.ChineseTraditional });
        Assert.Equal(Language.English, AppConfig.defaultLanguage);
    }

    [Fact]
    public void Loads_the_built_in_asset_once_and_caches_it()
    {
        File.WriteAllText(Path.Combine(_folder, "AppConfig.json"), """{"channelName": "Release_Windows", "client_env": "windows_all"}""");
        using var host = new HeadlessHost(new EngineSettings { ResourcesFolder = _folder });

        var first = AppConfig.appConfig;
        // The value comes from client_env in the file, so the alternative name also works through
        // the host's loading path.
        Assert.Equal("windows_all", AppConfig.resourceType);
        // The file is changed after the first read; getting the same object back proves that the
        // asset is not read again.
        File.WriteAllText(Path.Combine(_folder, "AppConfig.json"), """{"channelName": "Other"}""");
        Assert.Same(first, AppConfig.appConfig);
        Assert.Equal("Release_Windows", AppConfig.currentChannel!.name);
    }

    [Fact]
    public void A_missing_or_broken_built_in_asset_fails_clearly_and_is_read_again_later()
    {
        // The three stages share one host, so each later success or new error shows that the
        // failure before it was not cached.
        using var host = new HeadlessHost(new EngineSettings { ResourcesFolder = _folder });
        var missing = Assert.Throws<InvalidOperationException>(() => AppConfig.appConfig);
        Assert.Contains("\"AppConfig\" is missing", missing.Message);

        File.WriteAllText(Path.Combine(_folder, "AppConfig.json"), "{ broken");
        // A different accessor is used here, yet it triggers the same load. The parser's
        // FormatException is kept as the inner exception, so the cause of the failure is not lost.
        var broken = Assert.Throws<InvalidOperationException>(() => AppConfig.currentPlatform);
        Assert.IsType<FormatException>(broken.InnerException);

        File.WriteAllText(Path.Combine(_folder, "AppConfig.json"), """{"platform": "windows"}""");
        Assert.Equal("windows", AppConfig.currentPlatform);
    }

    [Fact]
    public void The_desktop_build_ships_a_default_channel_asset()
    {
        // Reads the asset from the test's output directory and parses it directly, so no host is
        // needed and the static settings stay untouched.
        var c = AppConfig.FromJson(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "AppConfig.json")));
        Assert.Equal("Default", c.channelName);
        Assert.IsType<DefaultChannel>(c.appChannel);
        Assert.Equal([Language.English, Language.ChineseSimplified], c.supportLanguages);
        Assert.NotNull(c.version);
    }
}
