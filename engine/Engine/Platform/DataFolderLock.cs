namespace Novaro.Engine.Platform;

/// <summary>
/// An exclusive hold on a persistent data folder, so that only one running instance ever writes its
/// preferences and local data: a second instance on the same folder is refused instead of losing the first
/// one's changes (and its own). The hold is a lock file in the folder, held open without sharing; the
/// operating system lets it go when the process ends, however it ends. Dispose it to let go earlier.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file in the data folder.</summary>
    public const string FileName = ".lock";

    private readonly FileStream _file;

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    /// <summary>The folder held.</summary>
    public string Folder { get; }

    /// <summary>
    /// Creates <paramref name="folder"/> when missing and takes the hold on it. Fails with a
    /// <see cref="DataFolderInUseException"/> when another instance holds it, and with a
    /// <see cref="DataFolderUnusableException"/> (saying why in one line) when the folder cannot be made or
    /// used: a regular file in its place, no permission, a read-only file system.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        folder = Path.GetFullPath(folder);
        if (File.Exists(folder))
            throw new DataFolderUnusableException(folder, "it is a file, not a folder");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnusableException(folder, ex.Message);
        }
        var path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(folder, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new DataFolderUnusableException(folder, ex.Message);
        }
        catch (IOException ex) when (File.Exists(path))
        {
            // The file is there and cannot be opened without sharing: another process has it open.
            throw new DataFolderInUseException(folder, ex);
        }
        catch (IOException ex)
        {
            throw new DataFolderUnusableException(folder, ex.Message);
        }
    }

    public void Dispose() => _file.Dispose();
}
