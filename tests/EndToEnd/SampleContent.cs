using Novaro.Tools.ContentBuilder;

namespace Novaro.EndToEnd.Tests;

/// <summary>
/// Packs the sample game as content/build.sh does: the six logic modules (code and symbols), the framework modules'
/// metadata and the assets, signed with a key of the test's own. A variant may change the staged files first.
/// </summary>
internal sealed class SampleContent
{
    public static readonly string[] Modules = ["Model.Config", "Model.Novaro.Friend", "Model", "View.Novaro.Friend", "View", "Dynamic.SDK"];
    private static readonly string[] s_metadata = ["Novaro.Engine", "Novaro.Engine.Assets", "AssetPackage.Custom", "Novaro.Model"];

    private SampleContent(string remote, string publicKey)
    {
        Remote = remote;
        PublicKey = publicKey;
    }

    /// <summary>The servable folder.</summary>
    public string Remote { get; }

    /// <summary>The manifest key the client must trust (Base64).</summary>
    public string PublicKey { get; }

    public static string RepositoryRoot { get; } = FindRoot();

    public static SampleContent Build(string folder, byte[] key, string version, Action<string>? change = null)
    {
        var stage = Path.Combine(folder, "stage");
        CopyFolder(Path.Combine(RepositoryRoot, "content", "assets"), stage);
        Directory.CreateDirectory(Path.Combine(stage, "dll"));
        Directory.CreateDirectory(Path.Combine(stage, "aot"));
        foreach (var module in Modules)
        {
            var bin = Path.Combine(RepositoryRoot, "content", "modules", module, "bin", Configuration, "net10.0");
            File.Copy(Path.Combine(bin, module + ".dll"), Path.Combine(stage, "dll", module + ".dll.bytes"));
            File.Copy(Path.Combine(bin, module + ".pdb"), Path.Combine(stage, "dll", module + ".pdb.bytes"));
        }
        foreach (var module in s_metadata)
            File.Copy(Path.Combine(AppContext.BaseDirectory, module + ".dll"), Path.Combine(stage, "aot", module + ".dll.bytes"));
        change?.Invoke(stage);
        var result = ContentPackageBuilder.Build(new BuildOptions
        {
            ContentFolder = stage, OutputFolder = Path.Combine(folder, "package"), Version = version, PrivateKey = key,
        });
        return new SampleContent(result.RemoteFolder, SigningKey.PublicKeyText(key));
    }

    /// <summary>A copy of the servable folder in <paramref name="folder"/>, changed by <paramref name="change"/>; signed for the same key.</summary>
    public SampleContent Copy(string folder, Action<string> change)
    {
        CopyFolder(Remote, folder);
        change(folder);
        return new SampleContent(folder, PublicKey);
    }

    public static byte[] NewKey(string folder) => SigningKey.LoadOrCreate(Path.Combine(folder, "signing.key"), create: true);

    /// <summary>The public key text of a new signing key made in <paramref name="folder"/>.</summary>
    public static string NewKeyText(string folder)
    {
        Directory.CreateDirectory(folder);
        return SigningKey.PublicKeyText(NewKey(folder));
    }

    /// <summary>The remote file of the bundle that holds the logic modules.</summary>
    public string ModuleBundle => Path.Combine(Remote, "dll");

    private static string Configuration =>
        AppContext.BaseDirectory.Split(Path.DirectorySeparatorChar).Contains("Release") ? "Release" : "Debug";

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Novaro.sln")))
                return dir.FullName;
        throw new InvalidOperationException("the repository root (Novaro.sln) is not above " + AppContext.BaseDirectory);
    }
}
