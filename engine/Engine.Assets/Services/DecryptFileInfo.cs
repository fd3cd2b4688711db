namespace Novaro.Engine.Assets;

/// <summary>What a decryption service is told about the bundle to open.</summary>
/// <param name="BundleName">The bundle's name in the package manifest.</param>
/// <param name="FilePath">The full path of the stored bundle file.</param>
public sealed record DecryptFileInfo(string BundleName, string FilePath);
