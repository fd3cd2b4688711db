using System.Text;
using System.Text.Json;

namespace Novaro.Engine.Platform;

/// <summary>
/// The built-in resources shipped beside the application (<see cref="Hosting.EngineSettings.ResolveResourcesFolder"/>):
/// text and JSON settings assets loaded by name.
/// </summary>
/// <remarks>
/// <para>A name is the asset's path below the folder without its extension, such as <c>"AppConfig"</c> or
/// <c>"Tables/items"</c>; the asset is the file with that name plus ".json", else plus ".txt", read as UTF-8.
/// Names are checked before any file is touched (see <see cref="IsValidName"/>), so a name that comes from
/// content can never reach outside the folder.</para>
/// <para>Reads go straight to the file system and may be made from any thread.</para>
/// </remarks>
public sealed class Resources
{
    private static readonly string[] s_textExtensions = [".json", ".txt"];

    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public Resources(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>The resources folder, as a full path.</summary>
    public string Folder { get; }

    /// <summary>
    /// True when <paramref name="name"/> is a relative path of parts made of letters, digits, '_', '-' and '.',
    /// separated by single '/', with no part that is "." or "..".
    /// </summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return false;
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or '/'))
                return false;
        }
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
                return false;
        }
        return true;
    }

    /// <summary>True when an asset of that name exists. Throws <see cref="ArgumentException"/> for an invalid name.</summary>
    public bool Exists(string name) => Find(name) is not null;

    /// <summary>The asset's text, or null when there is none. Throws <see cref="ArgumentException"/> for an invalid name.</summary>
    public string? LoadText(string name)
    {
        var path = Find(name);
        return path is null ? null : File.ReadAllText(path, Encoding.UTF8);
    }

    /// <summary>
    /// The bytes of the file <paramref name="fileName"/> (a name with its extension, such as <c>"UI/bar.png"</c>), or
    /// null when there is none. Throws <see cref="ArgumentException"/> for an invalid name.
    /// </summary>
    public byte[]? LoadBytes(string fileName)
    {
        var path = Resolve(fileName, "");
        return path is not null && File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>
    /// The asset's JSON read as <typeparamref name="T"/> (public fields included, comments and trailing commas
    /// allowed, names matched exactly unless <paramref name="options"/> say otherwise), or default when there
    /// is no asset. Text that is not valid JSON for <typeparamref name="T"/> throws <see cref="InvalidDataException"/>
    /// naming the asset.
    /// </summary>
    public T? LoadJson<T>(string name, JsonSerializerOptions? options = null)
    {
        var text = LoadText(name);
        if (text is null)
            return default;
        try
        {
            return JsonSerializer.Deserialize<T>(text, options ?? s_json);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"resource \"{name}\" is not valid JSON: {ex.Message}", ex);
        }
    }

    private string? Find(string name)
    {
        foreach (var extension in s_textExtensions)
        {
            if (Resolve(name, extension) is { } path && File.Exists(path))
                return path;
        }
        return null;
    }

    /// <summary>The full path of <paramref name="name"/> + <paramref name="extension"/> inside the folder; null outside it.</summary>
    private string? Resolve(string name, string extension)
    {
        if (!IsValidName(name))
            throw new ArgumentException(
                $"resource name \"{name}\" is not allowed: use letters, digits, '_', '-' and '.' in parts separated by '/', with no \".\" or \"..\" part",
                nameof(name));
        var root = Folder.EndsWith(Path.DirectorySeparatorChar) ? Folder : Folder + Path.DirectorySeparatorChar;
        var path = Path.GetFullPath(Path.Combine(Folder, name + extension));
        // The name check already keeps the path inside; this guards the rule against future edits.
        return path.StartsWith(root, StringComparison.Ordinal) ? path : null;
    }
}
