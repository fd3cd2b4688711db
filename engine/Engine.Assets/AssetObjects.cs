using Novaro.Engine.Graphics;

namespace Novaro.Engine.Assets;

/// <summary>
/// What packages hand out: <see cref="AssetObject"/>s (text, JSON, audio, templates) and the drawing types
/// <see cref="Texture"/> and <see cref="Sprite"/>, which the renderer owns and which do not share that base.
/// These helpers treat them alike.
/// </summary>
public static class AssetObjects
{
    /// <summary>Whether a member of <paramref name="type"/> can hold a package asset.</summary>
    public static bool IsAssetType(Type type) =>
        typeof(AssetObject).IsAssignableFrom(type) || typeof(Texture).IsAssignableFrom(type) || type == typeof(Sprite);

    /// <summary>The engine's null test: a missing reference, an unloaded asset, a disposed texture, or a sprite whose texture is disposed.</summary>
    public static bool IsNullOrDestroyed(object? asset) => asset switch
    {
        null => true,
        AssetObject a => a.IsDestroyed,
        Texture t => t.IsDisposed,
        Sprite s => s.Texture.IsDisposed,
        _ => false,
    };

    /// <summary>Unloads an asset a package made: an asset object is marked destroyed, a texture disposed; a sprite holds nothing of its own.</summary>
    public static void Destroy(object? asset)
    {
        switch (asset)
        {
            case AssetObject a:
                a.MarkDestroyed();
                break;
            case Texture t:
                t.Dispose();
                break;
        }
    }

    /// <summary>An estimate of the memory an asset holds, in bytes; a texture counts its file and its decoded pixels.</summary>
    public static long RuntimeMemorySize(object? asset) => asset switch
    {
        null => 0,
        AssetObject a => a.RuntimeMemorySize,
        Texture t => 64 + (t.EncodedBytes?.Length ?? 0) + (t.Pixels?.Length ?? 0) + 4L * t.Width * t.Height,
        Sprite => 96,
        _ => 0,
    };

    /// <summary>The asset's name.</summary>
    public static string NameOf(object asset) => asset switch
    {
        AssetObject a => a.Name,
        Texture t => t.Name,
        Sprite s => s.Name,
        _ => asset.GetType().Name,
    };
}
