namespace Novaro.Engine.Assets.Format;

/// <summary>One asset of a package: where it is found and what it is.</summary>
public sealed class ManifestAsset
{
    /// <summary>A short name to load it by; empty when it has none.</summary>
    public string Address { get; set; } = "";

    /// <summary>The asset's path, with extension ("Assets/Res/UI/login.json"); also its entry name in the bundle.</summary>
    public string Path { get; set; } = "";

    /// <summary>The name of the bundle that holds it.</summary>
    public string Bundle { get; set; } = "";

    /// <summary>One of <see cref="AssetKind"/>.</summary>
    public string Kind { get; set; } = "";
}
