/*
 * Follows the localisation service from its awake, which takes a built-in table at once, through
 * language switches that load a content table over several frames. Each test adds the component to
 * the scene with the loaders from Config, then uses Run or Host.Step to let frames pass.
 * TextAssetStub serves the content texts and records loads and releases by group number. The stub
 * and the language-change hook are static, so the constructor sets them up and Dispose clears them
 * for the next test.
 */
using Novaro;
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;
using Novaro.Tests;

namespace Corvane.Model.Define.Tests.Localize;

/// <summary>
/// The localisation service over the real language tables, loading content texts through a stand-in
/// for the asset service and the built-in table from a resources folder of its own.
/// </summary>
public sealed class LocalizeComponentTests : FramedTest
{
    /// <summary>
    /// Static, because it is passed to the base constructor, and made once for all tests here. As a
    /// field initialiser it runs before the static constructor writes into the folder.
    /// </summary>
    private static readonly string Resources = Directory.CreateTempSubdirectory("novaro-localize-").FullName;
    private readonly List<string> _events = [];

    /// <summary>
    /// "built/only" exists in this table alone, so seeing its text after a switch proves that the
    /// built-in rows were merged in.
    /// </summary>
    static LocalizeComponentTests() => File.WriteAllText(Path.Combine(Resources, "LocalizeConfig_BuildIn_Category.json"), """
        {"m_Dict": {
            "popup/hint": {"text_cn": "内置提示", "text_en": "built-in notice"},
            "built/only": {"text_cn": "内置", "text_en": "built-in only"}
        }}
        """);

    public LocalizeComponentTests()
        : base(new EngineSettings { ResourcesFolder = Resources })
    {
        TextAssetStub.Reset();
        // The language is read when the hook is raised, so the recorded entries also show that the
        // service had already changed over by then.
        LocalizeComponent.onLanguageChange = () => _events.Add("changed to " + LocalizeComponent.Instance!.actual_language);
        // Only Chinese and English tables are registered, so Japanese and Traditional Chinese
        // serve as the unsupported languages.
        Register(typeof(TextAssetStub), typeof(TextReleaseStub), typeof(LocalizeConfig_CN_Category), typeof(LocalizeConfig_EN_Category));
        TextAssetStub.Texts["LocalizeConfig_CN_Category"] = """
            {"m_Dict": {"popup/hint": {"text_cn": "提示"}, "greet": {"text_cn": "你好，{0}"}, "name": {"text_cn": "玩家"}}}
            """;
        // The rows with an empty text are present but untranslated, which lookups must treat like
        // absent ones.
        TextAssetStub.Texts["LocalizeConfig_EN_Category"] = """
            {"m_Dict": {"popup/hint": {"text_en": "Notice"}, "greet": {"text_en": "Hello, {0} ({1})"}, "name": {"text_en": "player"},
                        "empty": {"text_en": ""}, "cn/only": {"text_en": ""}}}
            """;
    }

    public override void Dispose()
    {
        // The static hook is cleared before the base class disposes, so nothing raised later
        // reaches this test's list.
        LocalizeComponent.onLanguageChange = null;
        TextAssetStub.Reset();
        base.Dispose();
    }

    /// <summary>The loaders boot hands the service: the content table, completed from the built-in one.</summary>
    private static LocalizeComponentConfig Config(Language current, Language fallback = Language.ChineseSimplified) => new(
        current,
        fallback,
        async (type, hash) =>
        {
            // The hash is the component's group number, under which the text is loaded. Merging
            // afterwards lets content texts win over built-in ones.
            var table = await ConfigLoader.LoadLocalize(type, hash);
            (table as ILocalizeMergeable)?.MergeMissingFrom(ConfigLoader.LoadBuildInLocalize(type)!);
            // A table that failed to load is null here: the merge is skipped and the service has
            // to deal with the null itself.
            return table;
        },
        ConfigLoader.LoadBuildInLocalize);

    private static LocalizeComponent Add(Language current, Language fallback = Language.ChineseSimplified) =>
        Game.Scene.AddComponent<LocalizeComponent, LocalizeComponentConfig>(Config(current, fallback));

    [Theory]
    [InlineData(Language.English, Language.English, "built-in notice")]
    [InlineData(Language.Japanese, Language.ChineseSimplified, "内置提示")]
    public void The_awake_takes_the_built_in_table_of_the_configured_or_default_language(Language asked, Language expected, string hint)
    {
        // Japanese has no registered table, so that case takes the fallback, Chinese.
        var localize = Add(asked);
        Assert.Same(localize, LocalizeComponent.Instance);
        Assert.Equal(expected, localize.actual_language);
        Assert.Equal(hint, localize.GetText("popup/hint"));
        // The awake must not touch the asset service, since the built-in table comes from the
        // resources folder.
        Assert.Empty(TextAssetStub.Loads);
    }

    [Fact]
    public void The_awake_fails_when_neither_language_has_a_table()
    {
        Add(Language.Japanese, Language.ChineseTraditional);
        // The failure does not reach the caller of AddComponent but is reported as an error. It
        // names the fallback, the last language tried.
        Assert.Contains(Errors, e => e.Contains("[Localize] ChineseTraditional is not supported!", StringComparison.Ordinal));
    }

    [Fact]
    public void Supported_languages_are_the_registered_tables()
    {
        var localize = Add(Language.English);
        Assert.True(localize.IsSupported(Language.English));
        Assert.False(localize.IsSupported(Language.Japanese));
        Assert.Equal(["简体中文", "English"], localize.GetSupportedLanguages().Select(l => l.display_name));
    }

    [Fact]
    public async Task A_switch_loads_the_content_table_under_the_components_group_completes_it_and_raises_the_event_once()
    {
        var localize = Add(Language.ChineseSimplified);
        await Run(localize.SwitchLanguage(Language.English));
        Assert.Equal(Language.English, localize.actual_language);
        Assert.Equal("Notice", localize.GetText("popup/hint"));
        // The English content table has no such key, so this text comes from the merge.
        Assert.Equal("built-in only", localize.GetText("built/only"));
        Assert.Equal(["changed to English"], _events);
        // One load and one release under the same number: the text asset is given back once the
        // table is parsed.
        Assert.Equal([(localize.GetHashCode(), "LocalizeConfig_EN_Category")], TextAssetStub.Loads);
        Assert.Equal([localize.GetHashCode()], TextAssetStub.Releases);
    }

    [Fact]
    public async Task A_switch_to_the_language_in_use_does_nothing()
    {
        var localize = Add(Language.English);
        // Awaited without Run, so it must complete without any frame passing.
        await localize.SwitchLanguage(Language.English);
        Assert.Empty(_events);
        Assert.Empty(TextAssetStub.Loads);
        Assert.Empty(TextAssetStub.Releases);
    }

    [Fact]
    public async Task A_switch_to_a_language_without_a_table_loads_the_default_and_raises_the_event_once()
    {
        var localize = Add(Language.English);
        await Run(localize.SwitchLanguage(Language.Japanese));
        Assert.Equal(Language.ChineseSimplified, localize.actual_language);
        // The content text, not the built-in "内置提示", shows that the default's table really was
        // loaded.
        Assert.Equal("提示", localize.GetText("popup/hint"));
        Assert.Equal(["changed to ChineseSimplified"], _events);
    }

    /// <summary>
    /// In order: the asset is absent, its text is a JSON null, and its text is cut off. They fail
    /// in different ways, hence ThrowsAny below.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData("{\"m_Dict\": ")]
    public async Task A_failed_switch_keeps_table_and_language_raises_nothing_and_can_be_retried(string? text)
    {
        var localize = Add(Language.ChineseSimplified);
        if (text is null)
            TextAssetStub.Texts.Remove("LocalizeConfig_EN_Category");
        else
            TextAssetStub.Texts["LocalizeConfig_EN_Category"] = text;
        var englishText = """{"m_Dict": {"popup/hint": {"text_en": "Notice"}}}""";

        await Assert.ThrowsAnyAsync<Exception>(() => Run(localize.SwitchLanguage(Language.English)));
        Assert.Equal(Language.ChineseSimplified, localize.actual_language);
        // Still the text of the built-in table from the awake, as no content table has been taken
        // yet.
        Assert.Equal("内置提示", localize.GetText("popup/hint"));
        Assert.Empty(_events);

        TextAssetStub.Texts["LocalizeConfig_EN_Category"] = englishText;
        // The failed attempt must not leave English marked as the current language, or this call
        // would do nothing, like any switch to the language in use.
        await Run(localize.SwitchLanguage(Language.English));
        Assert.Equal(Language.English, localize.actual_language);
        Assert.Equal("Notice", localize.GetText("popup/hint"));
        Assert.Equal(["changed to English"], _events);
    }

    [Fact]
    public async Task Lookups_during_a_switch_answer_from_the_previous_table_and_the_later_switch_wins()
    {
        var localize = Add(Language.ChineseSimplified);
        // Keeps the requested text pending, so that the test can act in the middle of a switch.
        TextAssetStub.Hold = true;
        var toEnglish = localize.SwitchLanguage(Language.English);
        Host.Step();
        Assert.Equal("内置提示", localize.GetText("popup/hint"));

        // Back to the language in use before the English table arrived: nothing to load, and the English
        // load that arrives afterwards must not take over.
        Assert.True(await localize.SwitchLanguage(Language.ChineseSimplified));
        TextAssetStub.ReleaseHeld();
        // False tells the caller that a later switch overtook this one, although its own load
        // succeeded.
        Assert.False(await Run(toEnglish));
        Assert.Equal(Language.ChineseSimplified, localize.actual_language);
        Assert.Equal("内置提示", localize.GetText("popup/hint"));
        Assert.Empty(_events);

        TextAssetStub.Hold = false;
        // An overtaken switch must not block the next one to the same language.
        await Run(localize.SwitchLanguage(Language.English));
        Assert.Equal("Notice", localize.GetText("popup/hint"));
    }

    /// <summary>
    /// An absent key and an empty text both give the key back, so the user never sees a blank.
    /// </summary>
    [Theory]
    [InlineData("absent", "absent")]
    [InlineData("empty", "empty")]
    [InlineData("popup/hint", "Notice")]
    public async Task GetText_answers_the_text_or_the_key(string key, string expected)
    {
        var localize = Add(Language.ChineseSimplified);
        await Run(localize.SwitchLanguage(Language.English));
        Assert.Equal(expected, localize.GetText(key));
    }

    [Fact]
    public async Task GetTextFormat_formats_translates_string_arguments_in_place_and_leaves_absent_keys_alone()
    {
        var localize = Add(Language.ChineseSimplified);
        await Run(localize.SwitchLanguage(Language.English));
        // Passed as an array so that the change made in place can be seen. "name" is itself a key
        // and becomes "player", while 3 is no string and stays.
        var args = new object?[] { "name", 3 };
        Assert.Equal("Hello, player (3)", localize.GetTextFormat("greet", args));
        Assert.Equal("player", args[0]);
        // Without a row the key is returned unformatted, with its placeholder.
        Assert.Equal("absent {0}", localize.GetTextFormat("absent {0}", "name"));
        // The English text needs {1} but only one argument is given, and the format error is left
        // to the caller.
        Assert.Throws<FormatException>(() => localize.GetTextFormat("greet", "x"));
    }

    [Fact]
    public async Task A_translated_text_follows_switches_and_keeps_its_text_when_the_new_table_lacks_the_key()
    {
        var localize = Add(Language.ChineseSimplified);
        using var hint = new TranslateText("built/only");
        Assert.Equal("内置", hint.text);
        await Run(localize.SwitchLanguage(Language.English));
        Assert.Equal("built-in only", hint.text);
        // An empty content table, to tell the merged built-in text apart from a text merely left
        // over.
        TextAssetStub.Texts["LocalizeConfig_CN_Category"] = """{"m_Dict": {}}""";
        await Run(localize.SwitchLanguage(Language.ChineseSimplified));
        // The content table lacks the key but the built-in table fills it in.
        Assert.Equal("内置", hint.text);

        using var name = new TranslateText("name");
        await Run(localize.SwitchLanguage(Language.English));
        Assert.Equal("player", name.text);
        TextAssetStub.Texts["LocalizeConfig_CN_Category"] = """{"m_Dict": {"other": {"text_cn": "x"}}}""";
        await Run(localize.SwitchLanguage(Language.ChineseSimplified));
        // Neither the new content table nor the built-in one has "name", so the English text stays
        // instead of falling back to the key.
        Assert.Equal("player", name.text);
    }

    [Fact]
    public void A_translated_text_made_without_a_service_holds_its_key_and_stops_listening_when_disposed()
    {
        var before = LocalizeComponent.onLanguageChange;
        var text = new TranslateText("some/key");
        Assert.Equal("some/key", text.text);
        text.Dispose();
        // Delegates are equal when their invocation lists match, so this shows that the text has
        // removed its own handler and left the test's in place.
        Assert.Equal(before, LocalizeComponent.onLanguageChange);
    }

    [Fact]
    public void Owners_have_distinct_group_numbers()
    {
        var first = Add(Language.English);
        first.Dispose();
        var second = Add(Language.English);
        // Assets are loaded and released by this number, so a new service must not reuse that of a
        // disposed one.
        Assert.NotEqual(first.GetHashCode(), second.GetHashCode());
    }
}
