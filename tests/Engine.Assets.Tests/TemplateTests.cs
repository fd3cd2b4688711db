/*
 * Checks how template JSON is parsed, which component types it may name, and how instances are
 * built from it. Parse catches faults of form, type, reference and text before an object exists; a
 * value that a property setter rejects comes to light later, in Instantiate. Type names are looked
 * up in TemplateTypes, a static registry, so tests about registration reset it before they
 * register what they need. Refusals are InvalidDataExceptions whose message names the template and
 * the fault.
 */
using System.Text;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Scene;
using Novaro.Tests.AssetFixtures;

namespace Novaro.Engine.Assets.Tests;

/// <summary>The template form is checked before anything is made: no type from content is resolved outside the allow-list.</summary>
public sealed class TemplateTests : AssetTestBase
{
    /// <summary>
    /// The name "t" is what the messages quote, giving the prefix "template t".
    /// </summary>
    private static SceneObjectTemplate Parse(string json) => SceneObjectTemplate.Parse("t", Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Wraps components in a single root whose id is 1. Rows rely on that: a component with id 1
    /// collides with the root, and a reference to 9 points at nothing.
    /// </summary>
    private static string Root(string components, string children = "[]") =>
        $$"""{ "Roots": [ { "Id": 1, "Name": "R", "Components": {{components}}, "Children": {{children}} } ] }""";

    public static TheoryData<string, string> Faults => new()
    {
        { Root("""[ { "Type": "System.IO.FileInfo" } ]"""), "not a registered component type" },
        { Root("""[ { "Type": "Novaro.Engine.Scene.Transform" } ]"""), "not a registered component type" },
        { Root("""[ { "Type": "Novaro.Tests.AssetFixtures.FixturePackage" } ]"""), "not a registered component type" },
        { Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "nope": 1 } } ]"""), "has no kept field \"nope\"" },
        { Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "textAtAwake": "x" } } ]"""), "has no kept field" },
        { Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "target": { "$ref": 9 } } } ]"""), "id 9, which is not in the template" },
        { Root("""[ { "Id": 2, "Type": "Novaro.Tests.AssetFixtures.Counter" }, { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "buddy": { "$ref": 2 } } } ]"""), "id 2 is not a Label" },
        { Root("""[ { "Id": 1, "Type": "Novaro.Tests.AssetFixtures.Counter" } ]"""), "id 1 is used twice" },
        { Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "icon": { "$asset": "../secret" } } } ]"""), "is not allowed" },
        { Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "size": "big" } } ]"""), "size" },
        { Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "target": 3 } } ]"""), "expected {\"$ref\"" },
        { """{ "Roots": [] }""", "\"Roots\" is empty" },
        { """{ "Roots": [ { "Name": "R", "Extra": 1 } ] }""", "unknown property \"Extra\"" },
        { """{ "Roots": [ """, "not valid JSON" },
        // Names and texts that are not Unicode.
        { """{ "Roots": [ { "Name": "\ud800" } ] }""", "not valid Unicode" },
        { """{ "Roots": [ { "\udc00": 1 } ] }""", "not valid Unicode" },
        { Root("""[ { "Type": "Novaro.Tests.\ud800" } ]"""), "not valid Unicode" },
        { Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "te\udfffxt": 1 } } ]"""), "not valid Unicode" },
        { Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "text": "\ud800\ud800" } } ]"""), "not valid Unicode" },
        // Values whose constructor refuses them.
        { Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "shader": {} } } ]"""), "shader" },
        { Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "shader": { "x": 1 } } } ]"""), "shader" },
        { Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "shader": { "$ref": 1 } } } ]"""), "shader" },
        { Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "shader": { "$asset": "Assets/a.png" } } } ]"""), "shader" },
        // Null where the member never holds one.
        { Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "text": null } } ]"""), "text may not be null" },
        { Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "Caption": null } } ]"""), "Caption may not be null" },
        { Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "lines": ["a", null] } } ]"""), "an element may not be null" },
        { Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "lines": null } } ]"""), "lines may not be null" },
        { Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "steps": [null] } } ]"""), "an element may not be null" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_template_is_refused_naming_the_fault(string json, string expected)
    {
        // Parsing alone must throw; a fault that surfaced only in Instantiate would fail this
        // test.
        var failure = Assert.Throws<InvalidDataException>(() => Parse(json));
        Assert.Contains(expected, failure.Message);
        Assert.StartsWith("template t", failure.Message);
    }

    /// <summary>Each "~" becomes the byte 0xFF, which no UTF-8 text holds.</summary>
    [Theory]
    [InlineData("""{ "Roots": [ { "Name": "R~" } ] }""")]
    [InlineData("""{ "Roots": [ { "Na~me": "R" } ] }""")]
    [InlineData("""{ "Roots": [ { "Name": "R", "Components": [ { "Type": "Novaro.Tests.AssetFixtures.La~bel" } ] } ] }""")]
    [InlineData("""{ "Roots": [ { "Name": "R", "Components": [ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "te~xt": "t" } } ] } ] }""")]
    [InlineData("""{ "Roots": [ { "Name": "R", "Components": [ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "text": "~" } } ] } ] }""")]
    public void A_name_or_text_that_is_not_utf8_is_refused(string json)
    {
        // The swap is done on bytes because encoding a C# string as UTF-8 cannot produce 0xFF. A
        // test text must therefore use "~" just where the bad byte belongs.
        var bytes = Encoding.UTF8.GetBytes(json).Select(b => b == (byte)'~' ? (byte)0xFF : b).ToArray();
        var failure = Assert.Throws<InvalidDataException>(() => SceneObjectTemplate.Parse("t", bytes));
        Assert.Contains("not valid Unicode", failure.Message);
    }

    [Fact]
    public void A_member_whose_setter_refuses_its_value_fails_the_instance_naming_it_and_leaves_nothing()
    {
        // The value has the right JSON type, so Parse accepts it; the setter runs only when an
        // instance is made.
        var template = Parse(Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Label", "Fields": { "Caption": "" } } ]"""));
        var parent = new SceneObject("P");
        var failure = Assert.Throws<InvalidDataException>(() => template.Instantiate(parent));
        Assert.Contains("Label.Caption refuses its value", failure.Message);
        // The failure comes part-way through building, so the unfinished instance must be taken
        // off the parent again.
        Assert.Empty(parent.Children);
    }

    [Fact]
    public void Only_registered_assemblies_offer_component_types()
    {
        // Registration is static and outlives a single test, so types offered earlier have to be
        // cleared before their absence can be tested.
        TemplateTypes.ResetForTests();
        Assert.Throws<InvalidDataException>(() => Parse(Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Counter" } ]""")));
        TemplateTypes.Register(typeof(Counter).Assembly);
        Assert.Contains("Novaro.Tests.AssetFixtures.Counter", TemplateTypes.Names);
        // Registering an assembly offers its component types, not every class in it.
        Assert.DoesNotContain("Novaro.Tests.AssetFixtures.FixturePackage", TemplateTypes.Names);
        // The template refused above now parses, so the registration alone made the difference.
        Parse(Root("""[ { "Type": "Novaro.Tests.AssetFixtures.Counter" } ]"""));
    }

    [Fact]
    public void Single_types_can_be_offered_without_the_rest_of_their_assembly()
    {
        TemplateTypes.ResetForTests();
        TemplateTypes.Register(typeof(Counter));
        Assert.Equal(["Novaro.Tests.AssetFixtures.Counter"], TemplateTypes.Names);
        Assert.Throws<ArgumentException>(() => TemplateTypes.Register(typeof(FixturePackage)));
        // Transform is refused even when named outright, which matches its refusal as a type name
        // in a template.
        Assert.Throws<ArgumentException>(() => TemplateTypes.Register(typeof(Transform)));
        // The two refused calls must not have altered the list.
        Assert.Equal(["Novaro.Tests.AssetFixtures.Counter"], TemplateTypes.Names);
    }

    [Fact]
    public void An_assembly_some_of_whose_classes_fail_to_load_offers_the_rest_and_tells_the_failures_once()
    {
        TemplateTypes.ResetForTests();
        // Four slots, two of them null for classes that did not load. Of the two that did, Counter
        // is the one component, hence a count of 1.
        var broken = new PartlyLoading([typeof(Counter), null, typeof(FixturePackage), null]);
        using var console = Novaro.Engine.Diagnostics.EngineConsole.Capture();
        Assert.Equal(1, TemplateTypes.Register(broken));
        // The second call again returns 1, the number of types offered and not of types newly
        // added, and it must not write a second warning.
        Assert.Equal(1, TemplateTypes.Register(broken));
        Assert.Equal(["Novaro.Tests.AssetFixtures.Counter"], TemplateTypes.Names);
        var warning = Assert.Single(console.OfKind(Novaro.Engine.Diagnostics.ConsoleEntryKind.Warning));
        // The count of 2 comes from the null slots, not from the three loader exceptions. The
        // repeated "missing dependency" is listed once.
        Assert.Equal("[Templates] 2 classes of Partly.Loading did not load and are left out: missing dependency; bad image", warning.Message);
    }

    /// <summary>An assembly whose class list fails part-way, as one with a missing dependency does.</summary>
    private sealed class PartlyLoading(Type?[] loaded) : System.Reflection.Assembly
    {
        public override string FullName => "Partly.Loading";

        /// <summary>
        /// The runtime reports a partial failure with this exception, which carries the loaded
        /// types with nulls in the gaps as well as the loader errors, so a caller can still use
        /// what did load.
        /// </summary>
        public override Type[] GetExportedTypes() =>
            throw new System.Reflection.ReflectionTypeLoadException(loaded,
                [new TypeLoadException("missing dependency"), new BadImageFormatException("bad image"), new TypeLoadException("missing dependency")]);
    }

    [Fact]
    public void An_instance_under_a_parent_keeps_local_or_world_placement()
    {
        var template = Parse("""{ "Roots": [ { "Name": "R", "Position": [1, 2, 3] } ] }""");
        var parent = new SceneObject("P");
        parent.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        var local = template.Instantiate(parent);
        var world = template.Instantiate(parent, stayWorldSpace: true);
        // By default the template position is local to the parent: 10 + 1 gives 11 on the x axis.
        Assert.Equal(new System.Numerics.Vector3(11, 2, 3), local.Transform.Position);
        // With stayWorldSpace the template position is the world position, so under this parent
        // the local x has to become -9.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), world.Transform.Position);
        Assert.Same(parent, world.Parent);
    }

    [Fact]
    public void A_disabled_behaviour_stays_disabled_and_an_inactive_root_does_not_wake()
    {
        var template = Parse("""{ "Roots": [ { "Name": "R", "Active": false, "Components": [ { "Type": "Novaro.Tests.AssetFixtures.Label", "Enabled": false, "Fields": { "text": "x" } } ] } ] }""");
        var root = template.Instantiate();
        var label = root.GetComponent<Label>()!;
        Assert.False(root.ActiveSelf);
        Assert.False(label.Enabled);
        // An inactive root holds back waking, so start-up code must not have run yet.
        Assert.False(label.HasAwoken);
        root.SetActive(true);
        // Activating the object wakes the behaviour although it is disabled, and its field was
        // filled in by then.
        Assert.Equal("x", label.textAtAwake);
    }
}
