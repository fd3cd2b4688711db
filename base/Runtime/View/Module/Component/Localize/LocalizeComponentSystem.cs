using Novaro.Engine.Assets;
using Novaro.Engine.Graphics;

namespace Novaro;

/// <summary>
/// Localised assets: the current table's text for a key is an asset location, loaded through the asset
/// service under the caller's group (first package, no progress).
/// </summary>
public static class LocalizeComponentSystem
{
    public static Task<Sprite?> GetSprite(this LocalizeComponent self, int hash, string key) => Get<Sprite>(self, hash, key);

    public static Task<Texture?> GetRawImage(this LocalizeComponent self, int hash, string key) => Get<Texture>(self, hash, key);

    public static Task<AudioClip?> GetAudio(this LocalizeComponent self, int hash, string key) => Get<AudioClip>(self, hash, key);

    /// <summary>Releases every asset loaded under the group, whoever loaded it.</summary>
    public static void Release(this LocalizeComponent self, int hash)
    {
        ArgumentNullException.ThrowIfNull(self);
        Service.ReleaseAsset(hash);
    }

    /// <summary>Null at once, loading nothing, when the key has no text; otherwise the load's answer (its failure propagates).</summary>
    private static Task<T?> Get<T>(LocalizeComponent self, int hash, string key) where T : class
    {
        ArgumentNullException.ThrowIfNull(self);
        if (self.current is not { } table || !table.TryGetValue(key, out var location))
            return Task.FromResult<T?>(null);
        return Service.LoadAsset<T>(hash, location);
    }

    private static AssetPackageComponent Service =>
        AssetPackageComponent.Instance ?? throw new InvalidOperationException(AssetPackageComponent.Tag + " no asset service has been woken");
}
