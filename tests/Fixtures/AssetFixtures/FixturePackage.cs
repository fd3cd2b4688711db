using Novaro.Engine.Assets.Format;
using Novaro.Tools.ContentBuilder;

namespace Novaro.Tests.AssetFixtures;

/// <summary>
/// The test content package: the fixture content folder (templates, a sprite, tables, a sound, a scene) plus
/// the tiny code module, built by the content builder into a folder of the caller's.
/// </summary>
public static class FixturePackage
{
    public const string ModuleLocation = "TinyModule.dll";

    /// <summary>The fixture content as copied beside the test assembly.</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "AssetContent");

    /// <summary>A built package and the key pair it was signed with.</summary>
    public sealed record Built(BuildResult Result, byte[] PrivateKey, byte[] PublicKey, string Content)
    {
        public string Remote => Result.RemoteFolder;

        public string Builtin => Result.BuiltinFolder;

        public PackageManifest Manifest => Result.Manifest;
    }

    /// <summary>
    /// Copies the content to <paramref name="folder"/>/content (letting <paramref name="edit"/> change it), adds
    /// the code module, and builds it into <paramref name="folder"/>/out.
    /// </summary>
    public static Built Build(string folder, string version = "1.0.0", bool scramble = true, string[]? builtinTags = null,
        byte[]? privateKey = null, Action<string>? edit = null, string packageName = "DefaultPackage")
    {
        var content = Path.Combine(folder, "content-" + version);
        CopyFolder(ContentFolder, content);
        var dll = Path.Combine(content, "Assets", "Res", "DLL");
        Directory.CreateDirectory(dll);
        File.Copy(typeof(TinyModule.Entry).Assembly.Location, Path.Combine(dll, "TinyModule.dll.bytes"), overwrite: true);
        edit?.Invoke(content);
        var key = privateKey ?? SignedManifest.NewPrivateKey();
        var result = ContentPackageBuilder.Build(new BuildOptions
        {
            ContentFolder = content,
            OutputFolder = Path.Combine(folder, "out-" + version),
            PackageName = packageName,
            Version = version,
            PrivateKey = key,
            Scramble = scramble,
            BuiltinTags = builtinTags ?? [],
        });
        return new Built(result, key, SignedManifest.PublicKeyOf(key), content);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
