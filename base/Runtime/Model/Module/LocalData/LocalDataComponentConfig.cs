namespace Novaro;

/// <summary>The awake argument of <see cref="LocalDataComponent"/>.</summary>
public sealed class LocalDataComponentConfig
{
    /// <summary>The file's name (kept in the persistent data folder) or an absolute path.</summary>
    public string file_path;

    public LocalDataComponentConfig(string file_path)
    {
        ArgumentException.ThrowIfNullOrEmpty(file_path);
        this.file_path = file_path;
    }
}
