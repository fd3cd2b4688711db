namespace Novaro.Engine.Assets.Format;

/// <summary>The file names of a package on the content servers, in the built-in folder and in the cache.</summary>
public static class PackageFileNames
{
    /// <summary>"PackageManifest_{package}.version": the newest version's text.</summary>
    public static string Version(string packageName) => $"PackageManifest_{packageName}.version";

    /// <summary>"PackageManifest_{package}_{version}.json": the signed manifest of that version.</summary>
    public static string Manifest(string packageName, string version) => $"PackageManifest_{packageName}_{version}.json";

    /// <summary>The built-in resource that lists the bundle files shipped inside the app.</summary>
    public const string BuildinFileManifest = "BuildinFileManifest";

    /// <summary>The folder, inside the built-in resources, that holds one folder per built-in package.</summary>
    public const string BuiltinPackagesFolder = "BuiltinPackages";
}
