namespace Novaro.Engine.Assets;

/// <summary>
/// Base of every object an asset package hands out: text assets, textures, sprites, audio clips, templates.
/// The package that made an asset owns it; once the package unloads it, <see cref="IsDestroyed"/> turns true
/// and the object counts as gone (<see cref="IsNullOrDestroyed"/>), even though references to it remain.
/// </summary>
/// <remarks>Main-thread objects: the package creates and destroys them on the main thread.</remarks>
public abstract class AssetObject
{
    protected AssetObject(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    /// <summary>The asset's name: its file name without extension.</summary>
    public string Name { get; }

    /// <summary>True once the owning package has unloaded the asset.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>An estimate of the memory the asset holds, in bytes (payload plus a small fixed overhead).</summary>
    public virtual long RuntimeMemorySize => 64;

    /// <summary>The engine's null test: true for a missing reference and for a destroyed asset.</summary>
    public static bool IsNullOrDestroyed(AssetObject? asset) => asset is null || asset.IsDestroyed;

    /// <summary>Marks the asset unloaded. Called by the package that made it; repeated calls do nothing.</summary>
    public void MarkDestroyed()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        OnDestroyed();
    }

    /// <summary>Runs once, when the asset is unloaded: drop payloads here.</summary>
    protected virtual void OnDestroyed()
    {
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
