/*
 * Loads configuration and language tables from the test package and checks both their content and
 * who holds the assets afterwards. Start readies the package, registers the table types a test
 * needs and adds the package component; AddLocalize then adds the language service where a test
 * needs one. Loads progress only while the host is stepped, either by Run or by an explicit loop.
 * Ownership is checked through the groups of _assets, keyed by a number the test picks or by the
 * hash code of the service or target.
 */
using Novaro.Engine.Assets;
using Novaro.Engine.Audio;
using Novaro.Engine.Platform;
using Novaro.Engine.Scene;
using Novaro.Tests;

namespace Novaro.View.Tests.Assets;

public sealed class RewardCategory : ACategory
{
    public Dictionary<string, Reward> m_Dict = [];
    /// <summary>
    /// Set by BindRef, so a test can tell that InitConfig also bound the table's references.
    /// </summary>
    public bool bound;

    public override void GenEndInit()
    {
    }

    public override void BindRef() => bound = true;
}

/// <summary>Configuration and language tables loaded from the content package through the real handlers.</summary>
public sealed class ContentTablesTests : FramedTest
{
    private AssetPackageComponent _assets = null!;

    public ContentTablesTests()
        : base(ContentFixture.Settings())
    {
    }

    private async Task Start(params Type[] types)
    {
        await ContentFixture.Initialize(Host);
        // The assembly that holds the English table class is added as well, so that the language
        // service can find its table types.
        EventSystem.Instance.Add([typeof(AssemblyMarker).Assembly, typeof(LocalizeConfig_EN_Category).Assembly]);
        Register(types);
        _assets = Game.Scene.AddComponent<AssetPackageComponent, AssetPackageComponentConfig>(
            new AssetPackageComponentConfig(null, null, playMode: PlayMode.Offline));
    }

    /// <summary>The service as boot adds it: content tables completed from the built-in one, English first.</summary>
    private static LocalizeComponent AddLocalize() =>
        Game.Scene.AddComponent<LocalizeComponent, LocalizeComponentConfig>(new LocalizeComponentConfig(
            Language.English, Language.ChineseSimplified,
            async (type, hash) =>
            {
                // Loads the content table under the asset group given by hash, then fills the keys
                // it lacks from the built-in table; keys present in both are left to the content
                // table.
                var table = await ConfigLoader.LoadLocalize(type, hash);
                (table as ILocalizeMergeable)?.MergeMissingFrom(ConfigLoader.LoadBuildInLocalize(type)!);
                return table;
            },
            ConfigLoader.LoadBuildInLocalize));

    [Fact]
    public async Task Configuration_tables_load_from_the_package_and_their_group_goes_with_the_last_one_taken()
    {
        await Start(typeof(RewardCategory), typeof(GoldReward), typeof(ItemReward));
        // 41 is an arbitrary asset group; the text asset stays held under it until the table is
        // taken.
        Assert.True(await Run(ConfigLoader.Load(41)));
        Assert.True(_assets._loadedAssetsGroup.TryGetValue(41, ContentFixture.Table, out _));
        // Takes the only table loaded, and with it the last reason to hold group 41, which is why
        // the group is empty below.
        var table = (RewardCategory)ACategory.InitConfig(typeof(RewardCategory));
        Assert.True(table.bound);
        // Both entries are declared as Reward, yet each comes back as its own subclass: daily as
        // GoldReward, weekly as ItemReward.
        Assert.Equal(100, Assert.IsType<GoldReward>(table.m_Dict["daily"]).gold);
        Assert.Equal("shield", Assert.IsType<ItemReward>(table.m_Dict["weekly"]).item);
        Assert.True(_assets._loadedAssetsGroup.TryGetValue(41, out var group));
        Assert.Empty(group);
    }

    [Fact]
    public async Task A_table_class_without_a_text_asset_makes_the_load_answer_false_without_failing()
    {
        await Start(typeof(RewardCategory), typeof(GoldReward), typeof(ItemReward), typeof(MissingCategory));
        using var console = ExpectConsoleErrors();
        Assert.False(await Run(ConfigLoader.Load(42)));
        // The location asked for is the class name in lower case, so MissingCategory is reported
        // as missingcategory.
        Assert.Contains(Errors, e => e.Contains("missingcategory", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Switching_between_english_and_chinese_loads_each_table_and_its_localised_sprite()
    {
        await Start();
        var localize = AddLocalize();
        // No language load has been awaited yet, so this text comes from the built-in table.
        Assert.Equal("Notice", localize.GetText("popup/hint"));

        await Run(localize.SwitchLanguage(Language.ChineseSimplified));
        Assert.Equal("冒险", localize.GetText("title"));
        Assert.Equal("确定", localize.GetText("popup/submit"));
        // The same key leads to a different sprite in each language; 7 is the asset group the
        // sprite is loaded under.
        var flag = await Run(localize.GetSprite(7, "flag"));
        Assert.Equal("flag_cn", flag!.Name);

        await Run(localize.SwitchLanguage(Language.English));
        Assert.Equal("Adventure", localize.GetText("title"));
        // The service holds its table under its own hash code; after switching back, English is
        // held and Chinese has been released.
        Assert.True(_assets._loadedAssetsGroup.TryGetValue(localize.GetHashCode(), "LocalizeConfig_EN_Category", out _));
        Assert.False(_assets._loadedAssetsGroup.TryGetValue(localize.GetHashCode(), "LocalizeConfig_CN_Category", out _));
    }

    [Fact]
    public async Task A_switch_superseded_while_loading_ends_as_superseded_and_the_later_one_takes_effect()
    {
        await Start();
        var localize = AddLocalize();
        var events = 0;
        LocalizeComponent.onLanguageChange = () => events++;
        try
        {
            var first = localize.SwitchLanguage(Language.ChineseSimplified);
            // Guards the premise that the first switch is still loading when the second begins.
            Assert.False(first.IsCompleted);
            // A language without a table class: the default's table is loaded, after releasing the asset group
            // the first switch is still loading under.
            var second = localize.SwitchLanguage(Language.Unknown);

            // Being superseded is an ordinary false result and not an exception; only the switch
            // that took effect raises the change event, hence a count of 1.
            Assert.False(await Run(first));
            Assert.True(await Run(second));
            // Reports the language whose table is in use, here the configured default, although
            // Unknown was requested.
            Assert.Equal(Language.ChineseSimplified, localize.actual_language);
            Assert.Equal("冒险", localize.GetText("title"));
            Assert.Equal(1, events);
            Assert.Empty(Errors);
        }
        finally
        {
            // The callback is static and would otherwise go on counting in later tests.
            LocalizeComponent.onLanguageChange = null;
        }
    }

    [Fact]
    public async Task An_audio_target_plays_the_clip_of_the_language_in_use_and_gives_it_back_when_destroyed()
    {
        await Start();
        var localize = AddLocalize();
        await Run(localize.Load());
        var holder = new SceneObject("voice");
        // Kept inactive until the key and the audio source are set, because activation is what
        // starts the localisation.
        holder.SetActive(false);
        var source = holder.AddComponent<AudioSource>();
        var target = holder.AddComponent<LocalizeTarget_AudioSource>();
        target._key = "voice";
        target._target = source;
        holder.SetActive(true);
        // Assigning the clip is not awaitable from here, so the host is stepped until it appears;
        // the bound turns a clip that never arrives into a failed test and not a hang.
        for (var i = 0; source.Clip is null && i < 200_000; i++)
            Host.Step();
        Assert.Equal("voice_en", source.Clip!.Name);

        await Run(localize.SwitchLanguage(Language.ChineseSimplified));
        for (var i = 0; source.Clip?.Name != "voice_cn" && i < 200_000; i++)
            Host.Step();
        Assert.Equal("voice_cn", source.Clip!.Name);
        // The target's hash code is its asset group, and the English clip has left it by the time
        // the Chinese one plays.
        Assert.False(_assets._loadedAssetsGroup.TryGetValue(target.GetHashCode(), "voice_en", out _));

        holder.DestroyNow();
        Assert.Null(source.Clip);
        Assert.False(_assets._loadedAssetsGroup.TryGetValue(target.GetHashCode(), "voice_cn", out _));
    }
}

/// <summary>
/// Names a table for which the package has no text asset; it is registered only by the test that
/// expects the load to fail.
/// </summary>
public sealed class MissingCategory : ACategory
{
    public override void GenEndInit()
    {
    }

    public override void BindRef()
    {
    }
}
