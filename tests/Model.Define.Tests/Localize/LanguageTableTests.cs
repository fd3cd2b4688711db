/*
 * Checks the language tables that ConfigLoader parses from JSON, in which every row may hold one
 * text column per language and each table class reads its own column. Further tests cover lookups
 * without a text, malformed input, and the two ways of adding rows: merging a whole table and
 * appending single rows. The built-in tables are read from a resources folder, so those tests need
 * a HeadlessHost alive while they load. The last test covers the rank tab definitions, which are
 * independent of the tables.
 */
using System.Text.Json;
using Novaro;
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;

namespace Corvane.Model.Define.Tests.Localize;

public sealed class LanguageTableTests
{
    /// <summary>
    /// Holds one row for each case: all columns, another language only, an empty text and a null
    /// row. The property beside m_Dict must be ignored.
    /// </summary>
    private const string AllColumns = """
        {"m_Dict": {
            "popup/hint": {"text_cn": "提示", "text_en": "Notice", "text_jp": "お知らせ", "text_tw": "提示"},
            "only/cn": {"text_cn": "只有中文"},
            "empty": {"text_en": ""},
            "nothing": null
        }, "other": 1}
        """;

    /// <summary>
    /// Only for text that yields a table: ParseLocalize answers null for a JSON null, and the tests
    /// go on to use the result unchecked.
    /// </summary>
    private static T Parse<T>(string text) where T : ALocalizeCategory => (T)ConfigLoader.ParseLocalize(text, typeof(T))!;

    [Theory]
    [InlineData(typeof(LocalizeConfig_CN_Category), "提示")]
    [InlineData(typeof(LocalizeConfig_EN_Category), "Notice")]
    [InlineData(typeof(LocalizeConfig_JP_Category), "お知らせ")]
    [InlineData(typeof(LocalizeConfig_TW_Category), "提示")]
    public void One_text_with_every_column_serves_each_language(Type table, string expected)
    {
        var category = ConfigLoader.ParseLocalize(AllColumns, table)!;
        Assert.True(category.TryGetValue("popup/hint", out var text));
        Assert.Equal(expected, text);
        // The JSON rows have no key of their own, so it must have been filled in from the map.
        Assert.Equal("popup/hint", category.GetData("popup/hint")!.key);
    }

    /// <summary>
    /// In order: no such row, a row with an empty text, a null row, and a row with Chinese only.
    /// For the English table they all mean no text, and the out value is an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("absent")]
    [InlineData("empty")]
    [InlineData("nothing")]
    [InlineData("only/cn")]
    public void Keys_without_a_text_answer_false_and_an_empty_value(string key)
    {
        var table = Parse<LocalizeConfig_EN_Category>(AllColumns);
        Assert.False(table.TryGetValue(key, out var text));
        Assert.Equal("", text);
    }

    [Fact]
    public void A_table_without_a_row_map_answers_no_text_and_never_fails()
    {
        // Without m_Dict there is no row map at all, and lookups must still work.
        var table = Parse<LocalizeConfig_EN_Category>("{}");
        Assert.False(table.TryGetValue("popup/hint", out _));
        Assert.Null(table.GetData("popup/hint"));
    }

    /// <summary>
    /// In order: text cut off, an array instead of the map, a number instead of a text, and an
    /// array at the root. ThrowsAny is needed because the JSON reader may throw a subclass of
    /// JsonException.
    /// </summary>
    [Theory]
    [InlineData("{\"m_Dict\": ")]
    [InlineData("{\"m_Dict\": [1, 2]}")]
    [InlineData("{\"m_Dict\": {\"a\": {\"text_en\": 5}}}")]
    [InlineData("[]")]
    public void Malformed_or_wrongly_shaped_text_fails_to_parse(string text) =>
        Assert.ThrowsAny<JsonException>(() => ConfigLoader.ParseLocalize(text, typeof(LocalizeConfig_EN_Category)));

    [Fact]
    public void A_text_of_null_or_a_class_that_is_no_table_answers_null()
    {
        // A JSON null is well formed, so it gives null where malformed text throws.
        Assert.Null(ConfigLoader.ParseLocalize("null", typeof(LocalizeConfig_EN_Category)));
        Assert.Null(ConfigLoader.ParseLocalize("{}", typeof(string)));
    }

    [Fact]
    public void Merging_takes_only_missing_keys_and_keeps_content_texts_even_when_empty()
    {
        var content = Parse<LocalizeConfig_EN_Category>("""{"m_Dict": {"a": {"text_en": ""}, "b": {"text_en": "content b"}}}""");
        var buildIn = Parse<LocalizeConfig_EN_Category>("""{"m_Dict": {"a": {"text_en": "built a"}, "b": {"text_en": "built b"}, "c": {"text_en": "built c"}}}""");
        // Missing means that the key is absent, not that its text is empty. Row "a" therefore
        // keeps its empty text and still answers false, "b" keeps the content text, and only "c"
        // is taken over.
        content.MergeMissingFrom(buildIn);
        Assert.False(content.TryGetValue("a", out _));
        Assert.True(content.TryGetValue("b", out var b));
        Assert.Equal("content b", b);
        Assert.True(content.TryGetValue("c", out var c));
        Assert.Equal("built c", c);
    }

    [Fact]
    public void Merging_from_a_table_of_another_row_class_or_without_rows_changes_nothing()
    {
        var content = Parse<LocalizeConfig_EN_Category>("""{"m_Dict": {"a": {"text_en": "A"}}}""");
        // The Chinese rows are of another class than the English ones, so the whole merge is
        // skipped and "c" gets no row.
        content.MergeMissingFrom(Parse<LocalizeConfig_CN_Category>("""{"m_Dict": {"c": {"text_cn": "丙"}}}"""));
        content.MergeMissingFrom(Parse<LocalizeConfig_EN_Category>("{}"));
        Assert.Null(content.GetData("c"));

        var empty = Parse<LocalizeConfig_EN_Category>("{}");
        // In this direction the table without a row map is the target, and it must get one to take
        // the rows.
        empty.MergeMissingFrom(content);
        Assert.True(empty.TryGetValue("a", out _));
    }

    [Fact]
    public void Appended_rows_fill_only_missing_keys_and_a_row_of_another_class_becomes_a_key_without_text()
    {
        var table = Parse<LocalizeConfig_EN_Category>("""{"m_Dict": {"a": {"text_en": "A"}}}""");
        var cn = Parse<LocalizeConfig_CN_Category>("""{"m_Dict": {"x": {"text_cn": "某"}}}""");
        var en = Parse<LocalizeConfig_EN_Category>("""{"m_Dict": {"a": {"text_en": "other A"}, "b": {"text_en": "B"}}}""");
        // Unlike a merge, this accepts rows of mixed classes. "a" exists already and keeps "A",
        // "b" is added, and the Chinese "x" becomes an English row with its key but no text.
        table.AppendKeyValue(new Dictionary<string, ALocalizeConfig>
        {
            ["a"] = en.GetData("a")!,
            ["b"] = en.GetData("b")!,
            ["x"] = cn.GetData("x")!,
        });
        Assert.True(table.TryGetValue("a", out var a));
        Assert.Equal("A", a);
        Assert.True(table.TryGetValue("b", out _));
        Assert.False(table.TryGetValue("x", out _));
        Assert.Equal("x", table.GetData("x")!.key);
    }

    [Fact]
    public void The_shipped_built_in_table_has_the_boot_texts_in_every_language()
    {
        // Points at the Resources folder beside the test binaries, so the real table file is read,
        // not one written by the test.
        using var host = new HeadlessHost(new EngineSettings { ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });
        foreach (var table in new[] { typeof(LocalizeConfig_CN_Category), typeof(LocalizeConfig_EN_Category), typeof(LocalizeConfig_JP_Category), typeof(LocalizeConfig_TW_Category) })
        {
            var category = ConfigLoader.LoadBuildInLocalize(table)!;
            // TryGetValue is false for an empty text too, so a key that is present but
            // untranslated fails as well.
            foreach (var key in new[] { "popup/hint", "popup/submit", "network/noconnect", "login/goUpdate", "login/checkNewVersion", "login/downloadErrorAndCheckNet", "loading/run_out_of_memory" })
                Assert.True(category.TryGetValue(key, out _), $"{table.Name} lacks {key}");
        }
    }

    [Fact]
    public void A_missing_built_in_table_fails()
    {
        var empty = Directory.CreateTempSubdirectory("novaro-res-").FullName;
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes its folder.
            using var host = new HeadlessHost(new EngineSettings { ResourcesFolder = empty });
            Assert.Throws<FileNotFoundException>(() => ConfigLoader.LoadBuildInLocalize(typeof(LocalizeConfig_EN_Category)));
        }
        finally
        {
            Directory.Delete(empty, true);
        }
    }

    [Fact]
    public void The_four_tables_carry_their_languages_and_display_names()
    {
        var expected = new Dictionary<Type, (Language, string)>
        {
            [typeof(LocalizeConfig_CN_Category)] = (Language.ChineseSimplified, "简体中文"),
            [typeof(LocalizeConfig_EN_Category)] = (Language.English, "English"),
            [typeof(LocalizeConfig_JP_Category)] = (Language.Japanese, "日本語"),
            [typeof(LocalizeConfig_TW_Category)] = (Language.ChineseTraditional, "繁體中文"),
        };
        foreach (var (type, (language, name)) in expected)
        {
            // Read from the class alone, without loading a table, as the language is a property of
            // the table class.
            var attribute = (LocalizeConfigAttribute)Attribute.GetCustomAttribute(type, typeof(LocalizeConfigAttribute))!;
            Assert.Equal((language, name), (attribute.language, attribute.display_name));
        }
    }

    /// <summary>
    /// The first number is the tab asked for and the second the tab answered. Tabs 0 and 7 have no
    /// definition of their own and come back as tab 1 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 2, 0, 50000001, RankScoreType.Damage)]
    [InlineData(1, 1, 1, 1, 0, RankScoreType.TowerFloor)]
    [InlineData(0, 1, 1, 1, 0, RankScoreType.TowerFloor)]
    [InlineData(7, 1, 1, 1, 0, RankScoreType.TowerFloor)]
    public void Rank_tabs(int tab, int expectedTab, int owner, int function, int activity, RankScoreType score)
    {
        // The 1 before the score type is the same for every case, so it is not a column of the
        // data.
        Assert.Equal(new RankTabDef(expectedTab, owner, function, activity, 1, score), RankTabConfig.Get(tab));
        Assert.Equal(score, RankTabConfig.GetScoreType(tab));
    }
}
