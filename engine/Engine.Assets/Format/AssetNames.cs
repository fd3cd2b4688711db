namespace Novaro.Engine.Assets.Format;

/// <summary>How an asset's name is taken from its path.</summary>
public static class AssetNames
{
    private static readonly string[] s_compoundExtensions = [".prefab.json", ".template.json", ".scene.json"];

    /// <summary>
    /// The file name without its extension; the compound extensions of templates and scenes (".prefab.json",
    /// ".template.json", ".scene.json") go whole, so "UI/login.prefab.json" is "login" and "Model.dll.bytes" is "Model.dll".
    /// </summary>
    public static string Stem(string path)
    {
        var file = Path.GetFileName(path);
        foreach (var extension in s_compoundExtensions)
            if (file.Length > extension.Length && file.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
                return file[..^extension.Length];
        return Path.GetFileNameWithoutExtension(file);
    }
}
