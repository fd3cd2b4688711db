namespace Novaro;

/// <summary>The awake argument of <see cref="LocalDataComponent"/>.</summary>
public sealed class LocalDataComponentConfig
{
    /// <summary>The file's name (kept in the persistent data folder) or an absolute path; must not be empty when the store wakes.</summary>
    public string file_path = "";

    /// <summary>A config whose <see cref="file_path"/> is set afterwards (as with an object initialiser).</summary>
    public LocalDataComponentConfig()
    {
    }

    public LocalDataComponentConfig(string file_path)
    {
        ArgumentException.ThrowIfNullOrEmpty(file_path);
        this.file_path = file_path;
    }
}
