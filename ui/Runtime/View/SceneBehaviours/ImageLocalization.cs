using Novaro.Engine.Graphics;
using Novaro.Engine.Platform;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// A UI image that swaps its sprite for the same-named sprite of the language's image folder (Chinese as the
/// fallback). Its template's binder swaps it when the template wakes and after every language switch. Every
/// sprite a swap loads is given back exactly once: when it is replaced, when the image is destroyed, or at
/// once when a later swap overtook the one that loaded it.
/// </summary>
public sealed class ImageLocalization : Image
{
    private const string Folder = "Assets/Res/Textures/DynamicSingleTextures/ImageLocalization";

    /// <summary>Invoked after every completed swap with the new language and sprite.</summary>
    public Action<Language, Sprite?>? onIndexChanged;

    public bool setNativeSize = true;

    public Language _index;

    /// <summary>Kept with the template; nothing reads it.</summary>
    public List<Language> systemLanguageSwap = [Language.English, Language.Chinese, Language.Japanese];

    private int _swaps;

    /// <summary>The authored sprite, whose name is the base name every language folder holds.</summary>
    [TemplateField]
    private Sprite? _authoredSprite { get => Sprite; set => Sprite = value; }

    public Language index => _index;

    /// <summary>Starts a swap to <paramref name="index"/> without awaiting it; <paramref name="forceSwap"/> is accepted and not used.</summary>
    public void Swap(Language index, bool forceSwap = false)
    {
        _ = forceSwap;
        SwapAsync(index).ForgetLog("SpriteSwap", SceneObject.Name);
    }

    internal async Task SwapAsync(Language index)
    {
        if (Sprite is not { } old)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[SpriteSwap] not found, index = {0}", index));
            return;
        }
        var swap = ++_swaps;
        var loaded = await GetSpirte(old.Name, index);
        if (swap != _swaps || !IsAlive)
        {
            // Overtaken by a later swap, or the image went meanwhile: what this one loaded is not shown.
            AssetPackageEx.Release(loaded);
            return;
        }
        var shown = Sprite;
        _index = index;
        Sprite = loaded;
        // The load just taken is one more even when it is the sprite already shown, so the one shown is
        // always given back.
        if (shown is not null)
            AssetPackageEx.Release(shown);
        if (setNativeSize)
            SetNativeSize();
        onIndexChanged?.Invoke(_index, loaded);
    }

    protected override void OnDestroyed()
    {
        if (Sprite is { } sprite)
            AssetPackageEx.Release(sprite);
        base.OnDestroyed();
    }

    /// <summary>The localised sprite of the base name <paramref name="spriteName"/>, or null (logged) when neither the language's folder nor the Chinese one holds it.</summary>
    public static async Task<Sprite?> GetSpirte(string spriteName, Language index = Language.Unknown)
    {
        if (index == Language.Unknown)
            index = LocalizeComponent.Instance!.actual_language;
        if (index is Language.ChineseSimplified or Language.ChineseTraditional)
            index = Language.Chinese;
        var dir = index.ToString();
        var baseName = spriteName;
        foreach (var extension in (string[])[".png", ".jpg", ".jpeg"])
        {
            if (spriteName.EndsWith(extension, StringComparison.Ordinal))
            {
                baseName = spriteName[..^extension.Length];
                break;
            }
        }
        string[] extensions = spriteName.EndsWith(".jpg", StringComparison.Ordinal) || spriteName.EndsWith(".jpeg", StringComparison.Ordinal)
            ? [".jpg", ".jpeg", ".png"]
            : [".png", ".jpg", ".jpeg"];
        string[] folders = dir == "Chinese" ? [dir] : [dir, "Chinese"];
        foreach (var folder in folders)
        {
            foreach (var extension in extensions)
            {
                var location = Folder + folder + "/" + baseName + extension;
                if (!AssetPackageEx.LocationValid(location, 0))
                    continue;
                var sprite = await Game.Scene.InternalLoadAsset<Sprite>(location, null, 0);
                if (sprite is not null)
                    return sprite;
            }
        }
        Log.Error("[SpriteSwap] not found, index = " + dir + ", name = " + baseName);
        return null;
    }

    /// <summary>As <see cref="GetSpirte(string, Language)"/>; a found sprite is given back when <paramref name="scope"/> is destroyed.</summary>
    public static async Task<Sprite?> GetSpirte(SceneObject? scope, string spriteName, Language index = Language.Unknown)
    {
        var sprite = await GetSpirte(spriteName, index);
        if (sprite is not null && scope is { IsAlive: true })
            scope.AddComponentIfNeeded<AssetAutoReleaser>().Track(sprite);
        return sprite;
    }
}
