using Novaro.Engine.Assets;

namespace GameUpdate;

/// <summary>Opens bundles stored 32 bytes into their files through a <see cref="BundleStream"/>. Nothing constructs it.</summary>
public sealed class FileOffsetDecryption : IDecryptionServices
{
    public long LoadFromFileOffset(DecryptFileInfo fileInfo) => BundleDecryptionDefaults.k_FileOffset;

    public byte[] LoadFromMemory(DecryptFileInfo fileInfo) => throw new NotImplementedException("LoadFromMemory");

    public Stream LoadFromStream(DecryptFileInfo fileInfo) => BundleDecryptionDefaults.Open(fileInfo);

    public int GetManagedReadBufferSize() => BundleDecryptionDefaults.k_ReadBufferSize;
}
