namespace Novaro.Engine.Assets;

/// <summary>Answers whether a bundle file ships inside the app (in the built-in package folder). Supplied by the game.</summary>
public interface IBuildinQueryServices
{
    /// <param name="packageName">The package the bundle belongs to.</param>
    /// <param name="fileName">The bundle's file name.</param>
    /// <param name="fileCrc32">The bundle's CRC-32 from the manifest, as eight hex digits.</param>
    bool Query(string packageName, string fileName, string fileCrc32);
}
