using Novaro.Engine.Assets;

namespace Novaro;

/// <summary>One row of the facade's reference table: a location loaded as one type, its package handle and the references given out.</summary>
public sealed class RefEntry
{
    public string Path = "";

    public AssetHandle? Handle;

    public int RefCount;
}
