namespace Novaro.Engine.Assets;

/// <summary>Answers whether a bundle is delivered by the platform's own delivery (an app-store asset pack, say). Supplied by the game.</summary>
public interface IDeliveryQueryServices
{
    bool Query(string packageName, string fileName);

    /// <summary>The path of a delivered file; asked only for files <see cref="Query"/> said were delivered.</summary>
    string GetFilePath(string packageName, string fileName);
}
