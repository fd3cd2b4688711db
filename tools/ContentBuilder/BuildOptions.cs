namespace Novaro.Tools.ContentBuilder;

/// <summary>What to build: one package version from one content folder.</summary>
public sealed class BuildOptions
{
    public required string ContentFolder { get; init; }

    /// <summary>Receives "remote/" (the files for the content servers) and "builtin/" (the files for the app's built-in resources).</summary>
    public required string OutputFolder { get; init; }

    public string PackageName { get; init; } = "DefaultPackage";

    public required string Version { get; init; }

    /// <summary>The 32-byte Ed25519 private key the manifest is signed with.</summary>
    public required byte[] PrivateKey { get; init; }

    /// <summary>Scrambles every bundle with the bundle keystream.</summary>
    public bool Scramble { get; init; } = true;

    /// <summary>The tags whose bundles ship inside the app (listed in "BuildinFileManifest" and copied to "builtin/"); "*" means all.</summary>
    public IReadOnlyCollection<string> BuiltinTags { get; init; } = [];

    /// <summary>The JSON tag map; null: "tags.json" in the content folder when it exists, else every bundle gets "All".</summary>
    public string? TagsFile { get; init; }
}
