namespace Novaro.Engine.Assets.Format;

/// <summary>
/// The names a manifest may carry. Everything a manifest names becomes part of a file path or an address,
/// so every name is checked before use: a name that fails is refused, never repaired.
/// </summary>
public static class NameRules
{
    /// <summary>
    /// A file name: 1 to 128 characters of letters, digits, '_', '-' and '.', not starting with '.'
    /// (so never "." or ".." and never a hidden file), no separators. Package names, versions and bundle
    /// names follow it.
    /// </summary>
    public static bool IsFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 128 || name[0] == '.')
            return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
                return false;
        return true;
    }

    /// <summary>
    /// An asset path or address: parts separated by single '/', each part free of control characters, '\\',
    /// ':' and not "." or ".."; at most 512 characters. Paths never reach the file system (assets are entries
    /// of a bundle), but they are still kept plain.
    /// </summary>
    public static bool IsAssetPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 512)
            return false;
        foreach (var c in path)
            if (char.IsControl(c) || c is '\\' or ':')
                return false;
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == "..")
                return false;
        return true;
    }

    /// <summary>Throws <see cref="InvalidDataException"/> naming <paramref name="what"/> unless <paramref name="name"/> is a file name.</summary>
    public static string RequireFileName(string? name, string what)
    {
        if (!IsFileName(name))
            throw new InvalidDataException($"{what} \"{Shorten(name)}\" is not an allowed file name");
        return name!;
    }

    /// <summary>Joins <paramref name="fileName"/> (checked) to <paramref name="root"/> and makes sure the result stays directly inside it.</summary>
    public static string PathUnder(string root, string fileName)
    {
        RequireFileName(fileName, "file name");
        var full = Path.GetFullPath(Path.Combine(root, fileName));
        var rootFull = Path.GetFullPath(root);
        if (!string.Equals(Path.GetDirectoryName(full), rootFull.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
            throw new InvalidDataException($"file name \"{fileName}\" leaves its folder");
        return full;
    }

    internal static string Shorten(string? text) =>
        text is null ? "(none)" : text.Length <= 80 ? text : text[..80] + "…";
}
