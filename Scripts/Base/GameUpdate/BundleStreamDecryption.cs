using Novaro.Engine.Assets;

namespace GameUpdate;

/// <summary>
/// What both dormant decryption services answer: the bundle data begins 32 bytes into its file, it is read through a
/// <see cref="BundleStream"/> in reads of 1024 bytes, and it cannot be opened from memory.
/// </summary>
public abstract class BundleStreamDecryption : IDecryptionServices
{
    public const long k_FileOffset = 32;
    public const int k_ReadBufferSize = 1024;

    public long LoadFromFileOffset(DecryptFileInfo fileInfo) => k_FileOffset;

    public byte[] LoadFromMemory(DecryptFileInfo fileInfo) => throw new NotImplementedException("LoadFromMemory");

    public Stream LoadFromStream(DecryptFileInfo fileInfo) =>
        new BundleStream(fileInfo.FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);

    public int GetManagedReadBufferSize() => k_ReadBufferSize;
}
