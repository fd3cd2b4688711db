using Novaro.Engine.Assets;

namespace GameUpdate;

/// <summary>The same as <see cref="FileOffsetDecryption"/>, under the name the stream variant was filed under. Nothing constructs it.</summary>
public sealed class FileStreamDecryption : IDecryptionServices
{
    public long LoadFromFileOffset(DecryptFileInfo fileInfo) => BundleDecryptionDefaults.k_FileOffset;

    public byte[] LoadFromMemory(DecryptFileInfo fileInfo) => throw new NotImplementedException("LoadFromMemory");

    public Stream LoadFromStream(DecryptFileInfo fileInfo) => BundleDecryptionDefaults.Open(fileInfo);

    public int GetManagedReadBufferSize() => BundleDecryptionDefaults.k_ReadBufferSize;
}
