using Novaro.Engine.Assets.Loading;
namespace Novaro.Engine.Assets;

/// <summary>A handle on a raw file of the package: its bytes as stored in the bundle, not interpreted.</summary>
public sealed class RawFileHandle : ProviderHandle
{
    internal RawFileHandle(AssetProvider provider) : base(provider)
    {
    }

    /// <summary>The file's bytes; null unless loaded and held. The array is shared: do not change it.</summary>
    public byte[]? GetRawFileData() => IsValid && Provider.Asset is RawFileData raw ? raw.Bytes : null;

    /// <summary>The file's bytes as UTF-8 text; null unless loaded and held.</summary>
    public string? GetRawFileText() => GetRawFileData() is { } bytes ? TextAsset.DecodeText(bytes) : null;
}
