using System.Text.Json.Nodes;
using Novaro.Engine.Assets;
using Novaro.Engine.Assets.Format;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Hosting;
using Novaro.Tools.ContentBuilder;

namespace Novaro.View.Tests.Assets;

/// <summary>
/// The test content package (templates, sprites, a configuration table, English and Chinese language
/// tables), built once per test process by the content builder into the built-in packages of a resources
/// folder of its own, whose build settings carry the signing key. Tests load it through the real facade in
/// offline mode; packages live for the whole process, so every test shares the one package.
/// </summary>
internal static class ContentFixture
{
    public const string Panel = "panel";
    public const string Other = "other";
    public const string Icon = "icon";
    public const string Table = "rewardcategory";

    /// <summary>
    /// Locations each loaded by one test only. A location already loaded in the process answers at once,
    /// so only these can be caught in flight.
    /// </summary>
    public const string LateIcon = "late_icon";
    public const string LatePooled = "late_pooled";
    public const string LateUnpooled = "late_unpooled";
    public const string LateOwnerGone = "late_owner_gone";
    public const string LateReusedLoader = "late_reused_loader";
    public const string LateReusedIcon = "late_reused_icon";

    private static readonly Lazy<string> s_resources = new(Build);

    /// <summary>Settings of a host that reads the fixture's resources folder.</summary>
    public static EngineSettings Settings() => new() { ResourcesFolder = s_resources.Value };

    /// <summary>
    /// Registers the view module, initialises the default package offline (once per process: offline
    /// packages read their built-in bundles unscrambled) and allows the tests' template components.
    /// </summary>
    public static async Task Initialize(HeadlessHost host)
    {
        EventSystem.Instance.Add(typeof(AssemblyMarker).Assembly);
        TemplateTypes.Register(typeof(ContentFixture).Assembly);
        var init = AssetPackageEx.InitializeAsync(null, PlayMode.Offline, "");
        for (var i = 0; !init.IsCompleted && i < 200_000; i++)
        {
            host.Step();
            if ((i & 63) == 63)
                Thread.Yield();
        }
        await init;
    }

    private static string Build()
    {
        var folder = Directory.CreateTempSubdirectory("novaro-view-content-").FullName;
        var key = SignedManifest.NewPrivateKey();
        var result = ContentPackageBuilder.Build(new BuildOptions
        {
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "Content"),
            OutputFolder = Path.Combine(folder, "out"),
            Version = "1.0.0",
            PrivateKey = key,
            Scramble = false,
            BuiltinTags = ["*"],
        });
        var resources = Path.Combine(folder, "res");
        Copy(result.BuiltinFolder, resources);
        var appConfig = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "AppConfig.json")))!;
        appConfig["contentPublicKey"] = Convert.ToBase64String(SignedManifest.PublicKeyOf(key));
        File.WriteAllText(Path.Combine(resources, "AppConfig.json"), appConfig.ToJsonString());
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", "LocalizeConfig_BuildIn_Category.json"),
            Path.Combine(resources, "LocalizeConfig_BuildIn_Category.json"));
        return resources;
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
