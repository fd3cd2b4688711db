using Novaro.Engine.Assets;

namespace GameUpdate;

/// <summary>What both dormant decryption services answer.</summary>
internal static class BundleDecryptionDefaults
{
    /// <summary>The bundle data begins this many bytes into the file.</summary>
    public const long k_FileOffset = 32;

    public const int k_ReadBufferSize = 1024;

    public static Stream Open(DecryptFileInfo fileInfo) =>
        new BundleStream(fileInfo.FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
}
