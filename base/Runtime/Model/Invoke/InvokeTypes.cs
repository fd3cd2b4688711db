namespace Novaro.InvokeType;

/// <summary>
/// Asks the asset service for a text asset at <see cref="path"/> under the load group <see cref="hash"/>:
/// handler 0 answers its text (<c>Task&lt;string&gt;</c>), handler 1 its bytes (<c>Task&lt;byte[]&gt;</c>).
/// </summary>
public readonly struct AssetLoader(int hash, string path)
{
    public readonly int hash = hash;
    public readonly string path = path;
}

/// <summary>Asks the asset service to release everything loaded under the load group <see cref="hash"/>.</summary>
public readonly struct AssetRelease(int hash)
{
    public readonly int hash = hash;
}
