namespace Novaro.Engine.Platform;

/// <summary>Another running instance holds the data folder (see <see cref="DataFolderLock"/>).</summary>
public sealed class DataFolderInUseException(string folder, Exception inner)
    : IOException($"the data folder \"{folder}\" is in use by another running instance; close it, or give this one its own folder with --data DIR", inner)
{
    public string Folder { get; } = folder;
}
