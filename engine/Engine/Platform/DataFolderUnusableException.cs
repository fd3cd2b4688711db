namespace Novaro.Engine.Platform;

/// <summary>The data folder cannot be made or used (see <see cref="DataFolderLock"/>).</summary>
public sealed class DataFolderUnusableException(string folder, string reason)
    : IOException($"the data folder \"{folder}\" cannot be used: {reason}")
{
    public string Folder { get; } = folder;
}
