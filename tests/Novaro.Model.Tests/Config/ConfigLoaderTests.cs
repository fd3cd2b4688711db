/*
 * Tests the path of a config table from text to object. A test registers table classes together
 * with stub asset handlers, puts JSON into TextAssetStub.Texts under the lower-case class name,
 * and runs ConfigLoader.Load, which fetches and caches the texts. ACategory.InitConfig then takes
 * one cached text, parses it and calls the table's hooks, so bad JSON shows up there and not
 * during the load. The loader and the stub keep static state, which is reset around each test.
 * Warnings are captured only around InitConfig, which keeps messages from the load out of the
 * counts.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.Json;
using Novaro.Tests;

namespace Novaro.Model.Tests.Config;

/// <summary>A table with no generated part; emitted subclasses of it stand for many tables.</summary>
public class PlainTable : ACategory
{
    /// <summary>
    /// Filled by the three hooks below, so a test can check which ran and in what order.
    /// </summary>
    public readonly List<string> calls = [];
    public int value;

    public override void GenEndInit() => calls.Add("gen");

    public override void BindRef() => calls.Add("bind");

    public override void CustomEndInit() => calls.Add("custom");
}

/// <summary>Derives from the declared base but is left out of the registered module.</summary>
public sealed class UnregisteredReward : Reward
{
}

/// <summary>
/// Both members are declared with the base class Reward, so each row has to name its concrete class
/// in "$type". One is a list and the other a dictionary, which covers both kinds of container. The
/// hooks stay empty because only the parsed rows matter.
/// </summary>
public sealed class RewardTable : ACategory
{
    public List<Reward> rewards = [];
    public Dictionary<string, Reward> by_name = [];

    public override void GenEndInit()
    {
    }

    public override void BindRef()
    {
    }
}

public sealed class ConfigLoaderTests : FramedTest
{
    /// <summary>
    /// Passed to Load and expected back unchanged, as the hash of each fetch and as the released
    /// group.
    /// </summary>
    private const int Group = 77;

    public ConfigLoaderTests()
    {
        TextAssetStub.Reset();
        ConfigLoader.Reset();
    }

    /// <summary>
    /// Resets the statics again, so cached texts and stub settings do not reach whichever test runs
    /// next.
    /// </summary>
    public override void Dispose()
    {
        ConfigLoader.Reset();
        TextAssetStub.Reset();
        base.Dispose();
    }

    /// <summary>Emits <paramref name="count"/> table classes named Table000… deriving from <see cref="PlainTable"/>.</summary>
    private static Type[] Tables(int count)
    {
        // The Guid gives each call its own assembly name. The types live only in memory, and a
        // Table000 from one call is a different type from the Table000 of another.
        var module = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Tables" + Guid.NewGuid().ToString("N")), AssemblyBuilderAccess.Run)
            .DefineDynamicModule("Tables");
        return Enumerable.Range(0, count).Select(i =>
        {
            // Three digits keep the names predictable: index 70 becomes Table070, whose text key
            // is "table070".
            var type = module.DefineType($"Table{i:000}", TypeAttributes.Public | TypeAttributes.Class, typeof(PlainTable));
            // The emitted constructor calls the one of PlainTable, which runs the field
            // initializers; without that, calls would be null when a hook adds to it.
            type.DefineDefaultConstructor(MethodAttributes.Public);
            return type.CreateType();
        }).ToArray();
    }

    /// <summary>Registers <paramref name="count"/> emitted tables, each with an empty-object text.</summary>
    private static void RegisterTablesWithTexts(int count)
    {
        var tables = Tables(count);
        // Registration covers the classes only. The texts are set separately, so a test can remove
        // one and keep its table registered.
        RegisterWithStubs(tables);
        foreach (var t in tables)
            TextAssetStub.Texts[t.Name.ToLowerInvariant()] = "{}";
    }

    /// <summary>
    /// Adds the two stubs to the given tables, since without a registered asset handler a load
    /// answers false.
    /// </summary>
    private static void RegisterWithStubs(params Type[] types) =>
        Register([typeof(TextAssetStub), typeof(TextReleaseStub), .. types]);

    [Fact]
    public async Task Texts_are_fetched_in_batches_of_fifty_each_finished_before_the_next()
    {
        RegisterTablesWithTexts(120);
        // Held fetches stay pending until ReleaseHeld, which freezes the loader inside a batch so
        // that its size can be counted.
        TextAssetStub.Hold = true;

        var load = ConfigLoader.Load(Group);
        var batches = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            Host.Step(2);
            batches.Add(TextAssetStub.Held.Count);
            // The running total must equal all fetches started so far: 50, then 100, then 120. A
            // larger number would mean that a batch began before the previous one was released.
            Assert.Equal(batches.Sum(), TextAssetStub.Loads.Count);
            TextAssetStub.ReleaseHeld();
        }
        Assert.True(await Run(load));
        Assert.Equal([50, 50, 20], batches);
        Assert.Equal(120, ConfigLoader.cached_count);
        Assert.All(TextAssetStub.Loads, l => Assert.Equal(Group, l.hash));
    }

    [Fact]
    public async Task A_missing_text_in_the_second_batch_logs_once_and_stops_the_load_which_answers_false()
    {
        RegisterTablesWithTexts(120);
        // Index 70 falls in the second batch, which covers 50 to 99.
        TextAssetStub.Texts.Remove("table070");

        Assert.False(await Run(ConfigLoader.Load(Group)));
        Assert.Single(Errors, e => e.Contains("table070", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("stopped", StringComparison.Ordinal));
        // The whole second batch ran; the third was never started.
        Assert.Equal(100, TextAssetStub.Loads.Count);
        // Of the 100 texts requested one was missing, so the 49 others of the failing batch are
        // still cached.
        Assert.Equal(99, ConfigLoader.cached_count);
    }

    [Fact]
    public async Task A_load_without_any_asset_handler_still_completes_and_answers_false()
    {
        // Registers the tables without the stubs, so nothing answers the fetches. The load must
        // still end and log an error instead of waiting forever.
        Register(Tables(3));
        Assert.False(await Run(ConfigLoader.Load(Group)));
        Assert.NotEmpty(Errors);
    }

    [Fact]
    public async Task The_last_table_taken_releases_the_group_and_a_second_take_fails()
    {
        var tables = Tables(2);
        RegisterWithStubs(tables);
        TextAssetStub.Texts["table000"] = """{"value": 5}""";
        TextAssetStub.Texts["table001"] = "{}";
        Assert.True(await Run(ConfigLoader.Load(Group)));

        var first = (PlainTable)ACategory.InitConfig(tables[0]);
        Assert.Equal(5, first.value);
        Assert.Equal(["gen", "bind", "custom"], first.calls);
        // One of the two texts is still cached, so the group must not be released yet.
        Assert.Empty(TextAssetStub.Releases);
        ACategory.InitConfig(tables[1]);
        Assert.Equal([Group], TextAssetStub.Releases);
        // Taking a table removes its cached text, so a second take finds none and throws.
        Assert.Throws<ArgumentException>(() => ACategory.InitConfig(tables[1]));
    }

    [Fact]
    public async Task Names_in_the_text_resolve_only_to_registered_classes_deriving_from_the_declared_base()
    {
        RegisterWithStubs(typeof(RewardTable), typeof(GoldReward), typeof(ItemReward));
        TextAssetStub.Texts["rewardtable"] = """
            {"rewards": [{"$type": "Novaro.Tests.GoldReward", "count": 1, "gold": 10},
                         {"$type": "Novaro.Tests.ItemReward", "count": 2, "item": "sword"}],
             "by_name": {"g": {"$type": "Novaro.Tests.GoldReward", "gold": 3}}}
            """;
        await Run(ConfigLoader.Load(Group));
        var table = (RewardTable)ACategory.InitConfig(typeof(RewardTable));
        Assert.Equal(10, Assert.IsType<GoldReward>(table.rewards[0]).gold);
        Assert.Equal("sword", Assert.IsType<ItemReward>(table.rewards[1]).item);
        Assert.Equal(3, Assert.IsType<GoldReward>(table.by_name["g"]).gold);
    }

    /// <summary>
    /// In order: a subclass that is not registered, a framework class, a registered class written
    /// with its assembly name, a registered class that does not derive from Reward, and a name that
    /// no registered class has. Together they show that a name must match a registered class
    /// exactly and that the class must also fit the declared base.
    /// </summary>
    [Theory]
    [InlineData("Novaro.Model.Tests.Config.UnregisteredReward")]
    [InlineData("System.IO.FileInfo")]
    [InlineData("Novaro.Tests.GoldReward, Novaro.Model.Tests")]
    [InlineData("Novaro.Model.Tests.Config.PlainTable")]
    [InlineData("Novaro.Model.Tests.Config.Reward")]
    public async Task Any_other_name_in_the_text_fails_the_parse(string typeName)
    {
        RegisterWithStubs(typeof(RewardTable), typeof(GoldReward), typeof(PlainTable));
        // With two dollar signs only double braces mark a hole, so the single braces of the JSON
        // stay literal.
        TextAssetStub.Texts["rewardtable"] = $$"""{"rewards": [{"$type": "{{typeName}}", "count": 1}]}""";
        await Run(ConfigLoader.Load(Group));
        Assert.ThrowsAny<JsonException>(() => ACategory.InitConfig(typeof(RewardTable)));
    }

    /// <summary>
    /// Three kinds of damage: a text cut off in the middle, an array where the table object
    /// belongs, and a string where an int belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"value\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{\"value\": \"five\"}")]
    public async Task Malformed_or_wrongly_shaped_text_fails_the_first_use(string text)
    {
        var tables = Tables(1);
        RegisterWithStubs(tables);
        TextAssetStub.Texts["table000"] = text;
        await Run(ConfigLoader.Load(Group));
        Assert.ThrowsAny<JsonException>(() => ACategory.InitConfig(tables[0]));
    }

    /// <summary>
    /// The class name must be the first key of its row. The last two texts hold everything needed
    /// but give "$type" too late, in a list and in a dictionary.
    /// </summary>
    [Theory]
    [InlineData("""{"rewards": [{"count": 1}]}""")]
    [InlineData("""{"rewards": [{"count": 1, "$type": "Novaro.Tests.GoldReward"}]}""")]
    [InlineData("""{"by_name": {"g": {"gold": 3, "$type": "Novaro.Tests.GoldReward"}}}""")]
    public async Task A_row_of_a_base_class_without_its_class_name_first_fails_the_first_use_as_malformed_text(string text)
    {
        RegisterWithStubs(typeof(RewardTable), typeof(GoldReward));
        TextAssetStub.Texts["rewardtable"] = text;
        await Run(ConfigLoader.Load(Group));
        var failure = Assert.ThrowsAny<JsonException>(() => ACategory.InitConfig(typeof(RewardTable)));
        // The message has to name the table, so that whoever reads the error can tell which text
        // is malformed.
        Assert.Contains(nameof(RewardTable), failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_key_given_twice_keeps_the_last_row_and_warns_naming_the_table_and_the_key()
    {
        RegisterWithStubs(typeof(RewardTable), typeof(GoldReward));
        TextAssetStub.Texts["rewardtable"] = """
            {"by_name": {"g": {"$type": "Novaro.Tests.GoldReward", "gold": 1},
                         "h": {"$type": "Novaro.Tests.GoldReward", "gold": 2},
                         "g": {"$type": "Novaro.Tests.GoldReward", "gold": 3}},
             "rewards": [{"$type": "Novaro.Tests.GoldReward", "gold": 4}, {"$type": "Novaro.Tests.GoldReward", "gold": 5}]}
            """;
        await Run(ConfigLoader.Load(Group));
        using var capture = Novaro.Engine.Diagnostics.EngineConsole.Capture();
        var table = (RewardTable)ACategory.InitConfig(typeof(RewardTable));
        Assert.Equal(3, ((GoldReward)table.by_name["g"]).gold);
        // "$type" and "gold" occur in each row, but in separate objects. Only the second "g"
        // repeats a key within one object, hence a single warning.
        var warning = Assert.Single(capture.OfKind(Novaro.Engine.Diagnostics.ConsoleEntryKind.Warning));
        Assert.Contains(nameof(RewardTable), warning.Message, StringComparison.Ordinal);
        Assert.Contains("by_name", warning.Message, StringComparison.Ordinal);
        Assert.Contains("\"g\"", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A constant, because attribute arguments such as the InlineData texts below must be constant
    /// expressions.
    /// </summary>
    private const string Gold = "\"$type\": \"Novaro.Tests.GoldReward\"";

    /// <summary>
    /// The first argument is the text and the rest are the warnings expected, in order; a case with
    /// none expects silence. A place reads as the member name for a dictionary, the name with "[]"
    /// for rows of a list, and "the top level" for the table itself.
    /// </summary>
    [Theory]
    // The same key written with an escape is the same key.
    [InlineData("{\"by_name\": {\"g\": {" + Gold + ", \"gold\": 1}, \"\\u0067\": {" + Gold + ", \"gold\": 3}}}", "by_name has the key \"g\"")]
    // A key the table has no member for, repeated in a row of a list.
    [InlineData("{\"rewards\": [{" + Gold + ", \"gold\": 1, \"note\": 1, \"note\": 2}]}", "rewards[] has the key \"note\"")]
    [InlineData("{\"rewards\": [], \"by_name\": {}, \"rewards\": [{" + Gold + ", \"gold\": 3}]}", "the top level has the key \"rewards\"")]
    // Given three times: two repeats.
    [InlineData("{\"by_name\": {\"g\": {" + Gold + ", \"gold\": 1}, \"g\": {" + Gold + ", \"gold\": 2}, \"g\": {" + Gold + ", \"gold\": 3}}}", "by_name has the key \"g\"", "by_name has the key \"g\"")]
    // Same keys in different objects, and brackets, quotes and keys inside strings and comments, repeat nothing.
    [InlineData("{\"rewards\": [{" + Gold + ", \"gold\": 1}, {" + Gold + ", \"gold\": 2}], \"by_name\": {\"g\": {" + Gold + ", \"gold\": 3}}}")]
    [InlineData("{\"by_name\": {\"a}\\\"{[\": {" + Gold + ", \"gold\": 1}, /* \"a}\\\"{[\": { */ \"g\": {" + Gold + ", \"gold\": 3},}, // \"by_name\": {\n \"rewards\": [] /* , \"rewards\": [] */}")]
    public async Task Each_repeat_of_a_key_within_one_object_warns_once_with_its_place(string text, params string[] warnings)
    {
        RegisterWithStubs(typeof(RewardTable), typeof(GoldReward));
        TextAssetStub.Texts["rewardtable"] = text;
        await Run(ConfigLoader.Load(Group));
        using var capture = Novaro.Engine.Diagnostics.EngineConsole.Capture();
        var table = (RewardTable)ACategory.InitConfig(typeof(RewardTable));
        // Some texts have no "g". Where it exists its last row holds 3, so this also checks that
        // the last row wins.
        if (table.by_name.TryGetValue("g", out var g))
            Assert.Equal(3, ((GoldReward)g).gold);
        var logged = capture.OfKind(Novaro.Engine.Diagnostics.ConsoleEntryKind.Warning).Select(w => w.Message).ToArray();
        // Comparing the counts first catches surplus warnings and keeps the index in the loop
        // below within range.
        Assert.Equal(warnings.Length, logged.Length);
        for (var i = 0; i < warnings.Length; i++)
            Assert.Contains($"{nameof(RewardTable)}: {warnings[i]} more than once", logged[i], StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_repeat_among_hundreds_of_keys_is_found_and_objects_closed_before_it_count_no_more()
    {
        RegisterWithStubs(typeof(RewardTable), typeof(GoldReward));
        // Row keys "k0".."k299"; each row has keys of the same names, one level down; "k7" comes again at the end.
        var rows = Enumerable.Range(0, 300).Select(i => $"\"k{i}\": {{{Gold}, \"gold\": {i}, \"k{i + 1}\": 0, \"k{i + 2}\": 0}}").Append($"\"k7\": {{{Gold}, \"gold\": 3}}");
        TextAssetStub.Texts["rewardtable"] = "{\"by_name\": {" + string.Join(", ", rows) + "}}";
        await Run(ConfigLoader.Load(Group));
        using var capture = Novaro.Engine.Diagnostics.EngineConsole.Capture();
        var table = (RewardTable)ACategory.InitConfig(typeof(RewardTable));
        // 301 rows were written for 300 distinct keys, and the late "k7" replaced the gold value 7
        // with 3.
        Assert.Equal(300, table.by_name.Count);
        Assert.Equal(3, ((GoldReward)table.by_name["k7"]).gold);
        var warning = Assert.Single(capture.OfKind(Novaro.Engine.Diagnostics.ConsoleEntryKind.Warning));
        Assert.Contains("by_name has the key \"k7\" more than once", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_text_that_parses_to_nothing_fails_the_first_use()
    {
        var tables = Tables(1);
        RegisterWithStubs(tables);
        // The word null is valid JSON, so parsing succeeds without producing a table. That case
        // has its own exception type, distinct from the JsonException for malformed text.
        TextAssetStub.Texts["table000"] = "null";
        await Run(ConfigLoader.Load(Group));
        Assert.Throws<InvalidOperationException>(() => ACategory.InitConfig(tables[0]));
    }
}
