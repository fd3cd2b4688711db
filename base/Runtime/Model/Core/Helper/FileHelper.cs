namespace Novaro;

/// <summary>
/// Folder walking, clearing and copying. Walks never follow symbolic links: a linked folder is not
/// descended into (it could loop or lead out of the tree); clearing removes the link itself and copying
/// recreates it as a link. File-system failures pass to the caller; work done before one stays done.
/// </summary>
public static class FileHelper
{
    /// <summary>
    /// Appends the paths of all files under <paramref name="dir"/>, depth first: a folder's own files
    /// before those of its subfolders, in the order the file system lists them. Links to files are listed
    /// as files; linked folders are skipped.
    /// </summary>
    public static void GetAllFiles(List<string> files, string dir)
    {
        ArgumentNullException.ThrowIfNull(files);
        files.AddRange(Directory.GetFiles(dir));
        foreach (var sub in Directory.GetDirectories(dir))
        {
            if (!IsLink(sub))
                GetAllFiles(files, sub);
        }
    }

    /// <summary>Deletes every subfolder of <paramref name="dir"/> with its content (a linked folder: just the link), then every file in it; <paramref name="dir"/> stays.</summary>
    public static void CleanDirectory(string dir)
    {
        foreach (var sub in Directory.GetDirectories(dir))
            DeleteTree(sub);
        foreach (var file in Directory.GetFiles(dir))
            File.Delete(file);
    }

    /// <summary>
    /// Copies the tree <paramref name="srcDir"/> into <paramref name="tgtDir"/>, overwriting files. A target
    /// that is the source or lies inside it fails with "父目录不能拷贝到子目录！" before anything is copied;
    /// a sibling whose name merely starts with the source's name is a valid target. A missing source copies
    /// nothing and raises nothing.
    /// </summary>
    public static void CopyDirectory(string srcDir, string tgtDir)
    {
        var source = Path.TrimEndingDirectorySeparator(Path.GetFullPath(srcDir));
        var target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(tgtDir));
        if (IsSameOrInside(target, source))
            throw new InvalidOperationException("父目录不能拷贝到子目录！");
        if (!Directory.Exists(source))
            return;
        Copy(source, target);
    }

    private static void Copy(string source, string target)
    {
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(source))
        {
            var destination = Path.Combine(target, Path.GetFileName(file));
            var link = new FileInfo(file).LinkTarget;
            if (link is null)
            {
                File.Copy(file, destination, overwrite: true);
                continue;
            }
            if (File.Exists(destination) || new FileInfo(destination).LinkTarget is not null)
                File.Delete(destination);
            File.CreateSymbolicLink(destination, link);
        }
        foreach (var sub in Directory.GetDirectories(source))
        {
            var destination = Path.Combine(target, Path.GetFileName(sub));
            var link = new DirectoryInfo(sub).LinkTarget;
            if (link is null)
                Copy(sub, destination);
            else if (!Directory.Exists(destination) && !File.Exists(destination))
                Directory.CreateSymbolicLink(destination, link);
        }
    }

    private static void DeleteTree(string dir)
    {
        if (IsLink(dir))
        {
            // Deleting the link, never what it points at.
            new DirectoryInfo(dir).Delete();
            return;
        }
        CleanDirectory(dir);
        Directory.Delete(dir);
    }

    private static bool IsLink(string path) => new DirectoryInfo(path).LinkTarget is not null;

    // Paths compare by their characters, case-insensitively only where the file system itself ignores case.
    private static bool IsSameOrInside(string path, string folder)
    {
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparison.OrdinalIgnoreCase
            : StringComparison.Ordinal;
        return path.Equals(folder, comparison)
            || (path.Length > folder.Length
                && path.StartsWith(folder, comparison)
                && (Path.EndsInDirectorySeparator(folder) || path[folder.Length] == Path.DirectorySeparatorChar || path[folder.Length] == Path.AltDirectorySeparatorChar));
    }
}
