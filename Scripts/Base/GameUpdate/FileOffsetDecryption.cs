namespace GameUpdate;

/// <summary>Opens bundles through a <see cref="BundleStream"/>, 32 bytes into their files. Nothing constructs it.</summary>
public sealed class FileOffsetDecryption : BundleStreamDecryption;
