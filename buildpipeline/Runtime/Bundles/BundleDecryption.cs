using Novaro.Engine.Assets;

namespace Corvane;

/// <summary>The decryption service that boot hands the asset package: scrambled bundles are read through
/// <see cref="XorBundleStream"/> with the seed of their name. Stateless.</summary>
public sealed class BundleDecryption : IDecryptionServices
{
    /// <summary>The size of each read the package makes of the stream.</summary>
    public const int ManagedReadBufferSize = 32768;

    /// <summary>0: the bundle starts at the first byte of the file.</summary>
    public long LoadFromFileOffset(DecryptFileInfo fileInfo) => 0;

    /// <summary>Not offered: bundles are read as streams.</summary>
    public byte[] LoadFromMemory(DecryptFileInfo fileInfo) =>
        throw new NotImplementedException("bundles are unscrambled as streams; load them through LoadFromStream");

    /// <summary>A new unscrambling stream over the bundle file. A missing file fails here.</summary>
    public Stream LoadFromStream(DecryptFileInfo fileInfo)
    {
        ArgumentNullException.ThrowIfNull(fileInfo);
        return new XorBundleStream(fileInfo.FilePath, BundleCipher.Seed(fileInfo.BundleName));
    }

    public int GetManagedReadBufferSize() => ManagedReadBufferSize;
}
