namespace Novaro.Engine.Assets.Format;

/// <summary>One bundle file of a package: an uncompressed zip whose entries are the assets' files, stored
/// scrambled when <see cref="Scrambled"/> is set.</summary>
public sealed class ManifestBundle
{
    /// <summary>The bundle's file name (checked with <see cref="NameRules.IsFileName"/>).</summary>
    public string Name { get; set; } = "";

    /// <summary>The stored file's length in bytes.</summary>
    public long Size { get; set; }

    /// <summary>SHA-256 of the stored (scrambled) file, 64 lower-case hex digits.</summary>
    public string Sha256 { get; set; } = "";

    /// <summary>CRC-32 of the stored file, eight lower-case hex digits.</summary>
    public string Crc32 { get; set; } = "";

    /// <summary>The download tags the bundle belongs to.</summary>
    public List<string> Tags { get; set; } = [];

    public bool Scrambled { get; set; }
}
