using Novaro.Engine.Assets.Format;

namespace Novaro;

/// <summary>
/// The settings asset "BuildinFileManifest" of the built-in resources: the bundle files that ship inside
/// the app, one record {PackageName, FileName, FileCRC32} each. Written by the content builder.
/// </summary>
public sealed class BuildinFileManifest
{
    public const string AssetName = PackageFileNames.BuildinFileManifest;

    public List<BuildinFileRecord> BuildinFiles { get; set; } = [];
}
