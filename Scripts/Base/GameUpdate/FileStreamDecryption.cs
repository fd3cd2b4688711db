namespace GameUpdate;

/// <summary>The same as <see cref="FileOffsetDecryption"/>. Nothing constructs it.</summary>
public sealed class FileStreamDecryption : BundleStreamDecryption;
