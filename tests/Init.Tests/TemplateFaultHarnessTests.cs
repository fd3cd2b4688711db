using System.Reflection;
using System.Text;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Novaro.Init.Tests;

/// <summary>
/// Every component type the app allows in templates, every member it has, each given hostile values: a template
/// is either refused by <see cref="SceneObjectTemplate.Parse"/> with <see cref="InvalidDataException"/>, or its
/// instance wakes and runs frames without an error, with none of the services the game adds later.
/// </summary>
public sealed class TemplateFaultHarnessTests : IDisposable
{
    private static readonly string[] HostileValues =
    [
        "null", "{}", """{"x": 1}""", """{"$ref": 1}""", """{"$asset": "Assets/Res/none.png"}""", "\"\\ud800\"", "\"\"",
        "\"x\"", "true", "1e40", "-1e40", "-1", "0", "[]", "[null]", "[1e40, 1e40, 1e40, 1e40]", """[{"$ref": 1}]""",
    ];

    private readonly HeadlessHost _host = new();

    // The boot runner and the boot screen are checked at parse only: waking, they start the boot and its
    // screen sequences, which need the whole app and every part of the screen's built-in template.
    private static readonly HashSet<string> s_bootTypes = [typeof(Corvane.GameRunner).FullName!, typeof(InitUI).FullName!];

    public void Dispose() => _host.Dispose();

    private static IEnumerable<(string Type, string Member)> Members()
    {
        InitUI.RegisterTemplateTypes();
        TemplateTypes.Register(typeof(Camera).Assembly);
        foreach (var name in TemplateTypes.Names)
        {
            Assert.True(TemplateTypes.TryResolve(name, out var type));
            var members = new SortedSet<string>(StringComparer.Ordinal);
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var field in t.GetFields(flags))
                    members.Add(field.Name);
                foreach (var property in t.GetProperties(flags))
                    members.Add(property.Name);
            }
            foreach (var member in members)
                yield return (name, member);
        }
    }

    [Fact]
    public void Every_hostile_member_value_is_refused_at_parse_or_lives_quietly()
    {
        var faults = new List<string>();
        foreach (var (type, member) in Members())
        {
            foreach (var value in HostileValues)
            {
                // Scene-object members are given in a UI's rect transform, as UIs are written.
                var rect = type == typeof(RectTransform).FullName ? "" : $$"""{ "Type": "{{typeof(RectTransform).FullName}}" }, """;
                var json = $$"""{ "Roots": [ { "Id": 1, "Name": "R", "Components": [ {{rect}}{ "Type": "{{type}}", "Fields": { "{{member}}": {{value}} } } ] } ] }""";
                if (Outcome(json, !s_bootTypes.Contains(type)) is { } fault)
                    faults.Add($"{type}.{member} = {value}: {fault}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("Novaro.RedDotUI", "[RedDot]", "no red-dot service")]
    [InlineData("Novaro.LocalizeTarget_Image", "[Localize]", "no localisation service")]
    [InlineData("Novaro.LocalizeTarget_RawImage", "[Localize]", "no localisation service")]
    public void A_behaviour_woken_without_its_service_says_so_once_and_stays_inert(string type, string prefix, string reason)
    {
        InitUI.RegisterTemplateTypes();
        var json = $$"""{ "Roots": [ { "Name": "Mark", "Components": [ { "Type": "{{typeof(RectTransform).FullName}}" }, { "Type": "{{type}}" } ] } ] }""";
        using var capture = EngineConsole.Capture();
        var made = SceneObjectTemplate.Parse("mark", Encoding.UTF8.GetBytes(json)).Instantiate();
        _host.Step(2);
        made.DestroyNow();
        var line = Assert.Single(capture.Entries, e => e.Kind != ConsoleEntryKind.Log);
        Assert.Equal(ConsoleEntryKind.Warning, line.Kind);
        Assert.StartsWith(prefix, line.Message, StringComparison.Ordinal);
        Assert.Contains("\"Mark\"", line.Message, StringComparison.Ordinal);
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
    }

    /// <summary>Null when the template is refused the documented way or its instance runs cleanly; else what went wrong.</summary>
    private string? Outcome(string json, bool wakeChecked)
    {
        SceneObjectTemplate template;
        try
        {
            template = SceneObjectTemplate.Parse("hostile", Encoding.UTF8.GetBytes(json));
        }
        catch (InvalidDataException)
        {
            return null;
        }
        catch (Exception e)
        {
            return $"Parse threw {e.GetType().Name}: {e.Message}";
        }
        if (wakeChecked is false)
            return null;
        using var capture = EngineConsole.Capture();
        SceneObject? made = null;
        try
        {
            made = template.Instantiate();
            _host.Step(2);
        }
        catch (Exception e)
        {
            return $"Instantiate threw {e.GetType().Name}: {e.Message}";
        }
        finally
        {
            made?.DestroyNow();
        }
        var errors = capture.Entries.Where(e => e.Kind is ConsoleEntryKind.Error or ConsoleEntryKind.Exception).ToList();
        return errors.Count == 0 ? null : "reported " + string.Join(" | ", errors.Select(e => e.Message.Split('\n')[0]));
    }
}
