/*
 * Checks how a localisation target follows the language service: it localises on wake, releases
 * and localises again after a switch, and stops once destroyed. The constructor sets up a service
 * whose English table is parsed inline and whose Japanese table comes from TextAssetStub, so no
 * content package is needed. Target builds a caption with its CaptionTarget, whose calls list
 * records the order of events that the tests compare.
 */
using System.Text.Json.Serialization;
using Novaro.Engine.Platform;
using Novaro.Engine.Scene;
using Novaro.Tests;

namespace Novaro.View.Tests.Localize;

public sealed class TestRow : ALocalizeConfig
{
    [JsonInclude]
    public string text = "";

    public override string value => text;
}

[LocalizeConfig(Language.English, "English")]
public sealed class TestEnglishTable : ALocalizeCategory<TestRow>
{
}

[LocalizeConfig(Language.Japanese, "日本語")]
public sealed class TestJapaneseTable : ALocalizeCategory<TestRow>
{
}

/// <summary>A plain component with text, standing for a label.</summary>
public sealed class Caption : Component
{
    public string text = "";
}

/// <summary>Writes the key's text into its caption and records what it was asked to do.</summary>
public sealed class CaptionTarget : ALocalizeTarget<Caption>
{
    /// <summary>
    /// Holds localisations and releases in one list, so that their relative order can be checked.
    /// </summary>
    public readonly List<string> calls = [];
    public bool fail;

    protected override Task _DoLocalize()
    {
        // Thrown before the caption is touched, so a failing target leaves its text as it was.
        if (fail)
            throw new InvalidOperationException("no caption today");
        _target!.text = LocalizeComponent.Instance!.GetText(_key);
        calls.Add("localize " + _target.text);
        return Task.CompletedTask;
    }

    protected override void _ReleaseAsset() => calls.Add("release");
}

public sealed class LocalizeTargetTests : FramedTest
{
    private readonly LocalizeComponent _localize;

    public LocalizeTargetTests()
    {
        // The stub's texts are static, so they are cleared here and again in Dispose to keep tests
        // apart.
        TextAssetStub.Reset();
        Register(typeof(TextAssetStub), typeof(TextReleaseStub), typeof(TestEnglishTable), typeof(TestJapaneseTable));
        // The stub finds a table's text by the name of its class.
        TextAssetStub.Texts[nameof(TestJapaneseTable)] = """{"m_Dict": {"title": {"text": "タイトル"}}}""";
        _localize = Game.Scene.AddComponent<LocalizeComponent, LocalizeComponentConfig>(new LocalizeComponentConfig(
            Language.English, Language.English,
            (type, hash) => ConfigLoader.LoadLocalize(type, hash),
            _ => ConfigLoader.ParseLocalize("""{"m_Dict": {"title": {"text": "Title"}}}""", typeof(TestEnglishTable))));
    }

    public override void Dispose()
    {
        // The static event would otherwise keep handlers from this test.
        LocalizeComponent.onLanguageChange = null;
        TextAssetStub.Reset();
        base.Dispose();
    }

    private static CaptionTarget Target(bool fail = false)
    {
        var holder = new SceneObject("caption");
        // The target localises on activation, so the holder stays inactive until key, caption and
        // fail flag are set.
        holder.SetActive(false);
        var caption = holder.AddComponent<Caption>();
        var target = holder.AddComponent<CaptionTarget>();
        target._key = "title";
        target._target = caption;
        target.fail = fail;
        holder.SetActive(true);
        return target;
    }

    [Fact]
    public async Task A_target_localises_on_wake_and_again_after_each_switch_releasing_first()
    {
        var target = Target();
        // Holds without stepping the host, because this target's localisation completes
        // synchronously during activation.
        Assert.Equal("Title", target._target!.text);
        await Run(_localize.SwitchLanguage(Language.Japanese));
        Assert.Equal("タイトル", target._target.text);
        // Release comes between the two localisations: the old language's assets are given back
        // before new ones are taken.
        Assert.Equal(["localize Title", "release", "localize タイトル"], target.calls);
    }

    [Fact]
    public async Task A_destroyed_target_releases_its_assets_and_hears_no_later_switch()
    {
        var target = Target();
        target.SceneObject.DestroyNow();
        await Run(_localize.SwitchLanguage(Language.Japanese));
        // A target still listening would have added a second release and the Japanese text.
        Assert.Equal(["localize Title", "release"], target.calls);
    }

    [Fact]
    public void A_failed_localisation_is_logged_and_the_component_keeps_its_text()
    {
        var target = Target(fail: true);
        Host.Step();
        // The message names the concrete target class and carries the exception, which does not
        // escape from the activation.
        Assert.Contains(Errors, e => e.Contains("[Localize] exception happened in CaptionTarget, e = ", StringComparison.Ordinal)
            && e.Contains("no caption today", StringComparison.Ordinal));
        Assert.Equal("", target._target!.text);
    }

    [Fact]
    public void Targets_have_distinct_groups()
    {
        var a = Target();
        var b = Target();
        // The hash code serves as the asset group, so two targets sharing one would release each
        // other's assets.
        Assert.NotEqual(a.GetHashCode(), b.GetHashCode());
        Assert.Equal(typeof(Caption), a.target_type);
    }
}
