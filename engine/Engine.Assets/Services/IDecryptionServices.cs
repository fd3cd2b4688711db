namespace Novaro.Engine.Assets;

/// <summary>
/// Opens scrambled bundles. A package reads every bundle the manifest marks as scrambled through
/// <see cref="LoadFromStream"/>, in reads of <see cref="GetManagedReadBufferSize"/> bytes, after skipping
/// <see cref="LoadFromFileOffset"/> bytes. Supplied by the game.
/// </summary>
public interface IDecryptionServices
{
    /// <summary>Bytes at the start of the file that are not part of the bundle.</summary>
    long LoadFromFileOffset(DecryptFileInfo fileInfo);

    /// <summary>The whole bundle, unscrambled, in memory (services that only stream may refuse).</summary>
    byte[] LoadFromMemory(DecryptFileInfo fileInfo);

    /// <summary>A readable, seekable stream of the unscrambled bundle. The package disposes it.</summary>
    Stream LoadFromStream(DecryptFileInfo fileInfo);

    /// <summary>The size of the buffer the package reads the stream in.</summary>
    int GetManagedReadBufferSize();
}
