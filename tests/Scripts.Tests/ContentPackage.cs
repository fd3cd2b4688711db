using Novaro.Engine.Assets;
using Novaro.Engine.Assets.Format;
using Novaro.Engine.Assets.Templates;
using Novaro.Tools.ContentBuilder;

namespace Corvane.Tests;

/// <summary>
/// A real content package made for a test: the given files built by the content builder (scrambled, signed) into a
/// temporary folder, and the package "DefaultPackage" initialised offline from its built-in copy.
/// </summary>
internal sealed class ContentPackage : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "corvane-content-" + Guid.NewGuid().ToString("N"));

    public ContentPackage(IReadOnlyDictionary<string, byte[]> files)
    {
        var content = Path.Combine(_folder, "content");
        foreach (var (path, bytes) in files)
        {
            var full = Path.Combine(content, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
        var key = SignedManifest.NewPrivateKey();
        Result = ContentPackageBuilder.Build(new BuildOptions
        {
            ContentFolder = content,
            OutputFolder = Path.Combine(_folder, "out"),
            Version = "1.0.0",
            PrivateKey = key,
            BuiltinTags = ["*"],
        });
        PublicKey = SignedManifest.PublicKeyOf(key);
        ResetAssetSystem();
        TemplateTypes.Register(typeof(Novaro.Engine.UI.Canvas).Assembly);
        TemplateTypes.Register(typeof(Novaro.Engine.Rendering.Camera).Assembly);
        TemplateTypes.Register(typeof(ContentPackage).Assembly);
    }

    public BuildResult Result { get; }

    public byte[] PublicKey { get; }

    public OfflineParameters Parameters => new()
    {
        ManifestPublicKey = PublicKey,
        BuiltinRoot = Path.Combine(Result.BuiltinFolder, PackageFileNames.BuiltinPackagesFolder),
        DecryptionServices = new Corvane.BundleDecryption(),
    };

    /// <summary>Initialises the layer's package offline, stepping <paramref name="host"/> until it is done.</summary>
    public void Initialise(LayerHost host)
    {
        var task = ResManager.Inst!.InitializeAssetPackageForOffline(Parameters);
        host.Pump(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
        if (ResManager.Inst.ResourcePackage.InitializeStatus != OperationStatus.Succeeded)
            throw new InvalidOperationException("the test package did not initialise");
    }

    public void Dispose()
    {
        ResetAssetSystem();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Forgets every package and allowed template type. The asset system is process-wide, and its reset is internal
    /// to the engine, so it is reached by name here.
    /// </summary>
    public static void ResetAssetSystem()
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static;
        typeof(AssetSystem).GetMethod("ResetForTests", flags)!.Invoke(null, null);
        typeof(TemplateTypes).GetMethod("ResetForTests", flags)!.Invoke(null, null);
    }

    /// <summary>A one-root template: <paramref name="name"/> with the given components JSON.</summary>
    public static byte[] Template(string name, string componentsJson = "[]", string childrenJson = "[]") =>
        System.Text.Encoding.UTF8.GetBytes($$"""{ "Roots": [ { "Id": 1, "Name": "{{name}}", "Components": {{componentsJson}}, "Children": {{childrenJson}} } ] }""");

    /// <summary>A tiny valid PCM wave file of <paramref name="samples"/> samples.</summary>
    public static byte[] Wave(int samples = 800)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8.ToArray());
        writer.Write(36 + samples * 2);
        writer.Write("WAVEfmt "u8.ToArray());
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(8000);
        writer.Write(16000);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8.ToArray());
        writer.Write(samples * 2);
        for (var i = 0; i < samples; i++)
            writer.Write((short)(i * 40));
        writer.Flush();
        return stream.ToArray();
    }
}
