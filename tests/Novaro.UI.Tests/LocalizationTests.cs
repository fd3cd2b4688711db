/*
 * Checks which localised sprite is chosen for a language and that each load is matched by a
 * release. Lookups go through ImageLocalization.GetSpirte; the swap and language tests instantiate
 * a prefab, change its language and then count loads with AssetLeakTracker. The tracker's state is
 * static and shared, so the constructor switches it on and clears it for each test, and Dispose
 * undoes that.
 */
using Novaro.Engine.Graphics;
using Novaro.Engine.Platform;
using Novaro.Engine.UI;

namespace Novaro.UI.Tests;

public sealed class LocalizationTests : UITest
{
    private const string Folder = "Assets/Res/Textures/DynamicSingleTextures/ImageLocalization";

    public LocalizationTests()
    {
        AssetLeakTracker.Enabled = true;
        AssetLeakTracker.Reset();
    }

    /// <summary>
    /// The tracker is switched off before the base teardown, so that what is released there does
    /// not enter the counts of a later test.
    /// </summary>
    public override void Dispose()
    {
        AssetLeakTracker.Enabled = false;
        AssetLeakTracker.Reset();
        base.Dispose();
    }

    /// <summary>Loads minus releases of the locations ending with <paramref name="name"/>.</summary>
    private static int Alive(string name)
    {
        // One snapshot serves both sums, so loads and releases belong to the same moment. A result
        // of 1 means one load is still held, 0 that all were given back.
        var now = AssetLeakTracker.TakeSnapshot();
        return now.LoadedByPath.Where(p => p.Key.EndsWith(name, StringComparison.Ordinal)).Sum(p => p.Value)
            - now.ReleasedByPath.Where(p => p.Key.EndsWith(name, StringComparison.Ordinal)).Sum(p => p.Value);
    }

    /// <summary>
    /// An extension in the name is ignored: "only_cn.jpeg" finds only_cn.png. Japanese and
    /// Traditional Chinese use the Chinese folder, Unknown the English one, and an English request
    /// falls back to Chinese when its own folder lacks the sprite.
    /// </summary>
    public static TheoryData<string, Language, string?> Lookups => new()
    {
        { "icon_start", Language.English, "English/icon_start.png" },
        { "icon_start.png", Language.Japanese, "Chinese/icon_start.png" },
        { "only_cn.jpeg", Language.English, "Chinese/only_cn.png" },
        { "icon_start", Language.ChineseTraditional, "Chinese/icon_start.png" },
        { "icon_start", Language.Unknown, "English/icon_start.png" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public async Task A_localised_sprite_comes_from_the_languages_folder_or_else_the_chinese_one(string name, Language language, string? location)
    {
        await Start();
        var sprite = await Run(ImageLocalization.GetSpirte(name, language));
        var expected = await Run(Game.Scene.InternalLoadAsset<Sprite>(Folder + location));
        Assert.Same(expected, sprite);
    }

    [Fact]
    public async Task A_sprite_in_no_folder_is_logged_and_answers_none()
    {
        await Start();
        using (ExpectConsoleErrors())
            Assert.Null(await Run(ImageLocalization.GetSpirte("missing.png", Language.English)));
        // The name is logged without its extension: "missing.png" appears as "missing".
        Assert.Contains(Errors, e => e.StartsWith("[SpriteSwap] not found, index = English, name = missing", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Swapping_takes_one_load_per_sprite_shown_also_when_it_is_the_sprite_already_shown()
    {
        await Start();
        var banner = (await Run(Game.Scene.InternalInstantiate("LocalizedBanner")))!.GetComponent<ImageLocalization>()!;
        // Taken after the prefab is instantiated, so that the difference below counts only what
        // the swaps load.
        var before = AssetLeakTracker.TotalAlive;
        await Run(banner.SwapAsync(Language.English));
        var english = banner.Sprite;
        Assert.Equal(1, Alive("English/icon_start.png"));
        await Run(banner.SwapAsync(Language.English));
        await Run(banner.SwapAsync(Language.English));
        Assert.Same(english, banner.Sprite);
        Assert.Equal(Language.English, banner.index);
        // Each later swap took one more load of the sprite shown and gave one back.
        Assert.Equal(1, Alive("English/icon_start.png"));
        Assert.Equal(before + 1, AssetLeakTracker.TotalAlive);
        // Destroying the object must release the sprite it still shows, which brings the count
        // from 1 to 0.
        banner.SceneObject.DestroyNow();
        Assert.Equal(0, Alive("English/icon_start.png"));
    }

    [Fact]
    public async Task Of_two_overlapping_swaps_the_later_wins_and_the_earlier_ones_load_is_given_back()
    {
        await Start();
        var banner = (await Run(Game.Scene.InternalInstantiate("LocalizedBanner")))!.GetComponent<ImageLocalization>()!;
        var before = AssetLeakTracker.TotalAlive;
        Language? changed = null;
        banner.onIndexChanged = (language, _) => changed = language;
        // Neither swap is awaited before the other starts, so the English one is overtaken while
        // still under way. It must then leave index and callback alone and release its own load,
        // which leaves one additional load, the Chinese sprite.
        var first = banner.SwapAsync(Language.English);
        var second = banner.SwapAsync(Language.Chinese);
        await Run(Task.WhenAll(first, second));
        Assert.Equal(Language.Chinese, banner.index);
        Assert.Equal(Language.Chinese, changed);
        Assert.Equal(0, Alive("English/icon_start.png"));
        Assert.Equal(before + 1, AssetLeakTracker.TotalAlive);
    }

    [Fact]
    public async Task An_image_target_follows_the_language_and_gives_back_each_sprite_it_loaded()
    {
        await Start();
        var instance = (await Run(Game.Scene.InternalInstantiate("LocalizedImage")))!;
        var image = instance.GetComponent<Image>()!;
        // The sprite arrives some frames after the object exists and there is no task to await, so
        // frames are stepped until it is set.
        StepUntil(() => image.Sprite is not null);
        Assert.Equal("loc_en", image.Sprite?.Name);
        Assert.Equal(1, Alive("loc_en"));
        await Run(Localize.SwitchLanguage(Language.ChineseSimplified));
        StepUntil(() => image.Sprite is not null);
        Assert.Equal("loc_cn", image.Sprite?.Name);
        // The old sprite is released on the switch, not only when the object is destroyed.
        Assert.Equal(0, Alive("loc_en"));
        Assert.Equal(1, Alive("loc_cn"));
        instance.DestroyNow();
        Assert.Equal(0, Alive("loc_cn"));
    }
}
