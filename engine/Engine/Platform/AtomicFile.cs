using Novaro.Engine.Diagnostics;

namespace Novaro.Engine.Platform;

/// <summary>Writes files so that a crash or power loss leaves either the old or the new content, never a mix.</summary>
public static class AtomicFile
{
    /// <summary>The temporary file a write of <paramref name="path"/> goes through. A leftover one is an
    /// unfinished write: the file at <paramref name="path"/> is still the last complete one.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file in the same folder, flushes it to disk, then renames
    /// it over <paramref name="path"/> (a rename within a folder replaces the target in one step). Creates the folder.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// The first of <paramref name="path"/> + <paramref name="suffix"/>, then the same with ".2", ".3" and so on,
    /// that names no file yet: where to keep a damaged file aside without overwriting one kept earlier.
    /// </summary>
    public static string FreeName(string path, string suffix)
    {
        var candidate = path + suffix;
        for (var n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++)
            candidate = $"{path}{suffix}.{n}";
        return candidate;
    }

    /// <summary>
    /// Deletes a leftover temporary file of <paramref name="path"/>; answers whether there was one and it is gone.
    /// One that cannot be deleted is logged (see <see cref="TryDelete(string)"/>) and answers false.
    /// </summary>
    public static bool DiscardUnfinishedWrite(string path) => DiscardUnfinishedWrite(path, File.Delete);

    internal static bool DiscardUnfinishedWrite(string path, Action<string> delete)
    {
        var temp = TempPathFor(path);
        return File.Exists(temp) && TryDelete(temp, delete);
    }

    /// <summary>
    /// Deletes <paramref name="path"/> if it is there; answers whether it is gone. A file that cannot be deleted
    /// (in use, no permission) is logged as a warning with the reason and answers false.
    /// </summary>
    public static bool TryDelete(string path) => TryDelete(path, File.Delete);

    internal static bool TryDelete(string path, Action<string> delete)
    {
        try
        {
            delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Warning($"[Files] \"{path}\" cannot be deleted and is left: {e.Message}");
            return false;
        }
    }
}
