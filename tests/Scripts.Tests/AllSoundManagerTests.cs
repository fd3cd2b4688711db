using Novaro.Engine.Diagnostics;
using Novaro.Engine.Scene;

namespace Corvane.Tests;

public sealed class AllSoundManagerTests : IDisposable
{
    private readonly LayerHost _host = new();
    private readonly ContentPackage _content;

    public AllSoundManagerTests()
    {
        var files = new Dictionary<string, byte[]>();
        foreach (var name in new[] { "audio_all_01_bgm1", "audio_all_01_combatlost", "audio_all_01_combatwin", "audio_all_01_uiclick", "audio_all_02_bgm1" })
            files[AllSoundManager.k_AudioFolder + name + ".wav"] = ContentPackage.Wave(800); // 0.1 s each
        _content = new ContentPackage(files);
        using (EngineConsole.Capture())
            _content.Initialise(_host);
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    private static AllSoundManager Make() => new SceneObject("Sound").AddComponent<AllSoundManager>();

    [Fact]
    public void Music_plays_looping_on_its_group_only_once_loaded()
    {
        var sound = Make();
        using (var console = EngineConsole.Capture())
        {
            sound.PlayBGM("audio_all_02_bgm1", 0.5f);
            Assert.Equal("BGM: AllSceneAudio not loaded yet.", Assert.Single(console.Entries).Message);
        }
        using (var console = EngineConsole.Capture())
        {
            sound.LoadAllSceneAudio();
            Assert.Contains(console.Entries, e => e.Message == "Loaded audio: audio_all_02_bgm1 | Category: bgm");
            Assert.Equal("All scene audio loaded successfully.", console.Entries[^1].Message);
        }
        Assert.Equal(2, sound.allClips["bgm"].Count);
        sound.PlayBGM("audio_all_02_bgm1", 0.5f);
        Assert.Equal("audio_all_02_bgm1", sound.bgmSource!.Clip!.Name);
        Assert.True(sound.bgmSource.IsPlaying);
        Assert.True(sound.bgmSource.Loop);
        Assert.Equal(0.5f, sound.bgmSource.Volume);
        Assert.Equal("Master/BGM", sound.bgmSource.MixerGroup!.ToString());
        Assert.True(sound.SceneObject.KeepAcrossSceneLoads);
    }

    [Fact]
    public void A_combat_result_plays_once_and_the_other_lookup_still_reports()
    {
        var sound = Make();
        using (EngineConsole.Capture())
            sound.LoadAllSceneAudio();
        using var console = EngineConsole.Capture();
        sound.PlayCombattle("audio_all_01_combatwin", 1);
        Assert.Equal(["Combat sound not found: audio_all_01_combatwin"], console.OfKind(ConsoleEntryKind.Error).Select(e => e.Message));
        var combat = sound.combatSource!;
        Assert.True(combat.IsPlaying);
        Assert.False(combat.Loop);
        Assert.Equal("Master/COMBAT", combat.MixerGroup!.ToString());
        _host.Step(9); // 0.15 s: past the clip's 0.1 s
        Assert.False(combat.IsPlaying);
        Assert.False(combat.IsAlive);
    }

    [Fact]
    public void Stopping_combat_stops_the_combat_sound_and_leaves_the_music()
    {
        var sound = Make();
        using (EngineConsole.Capture())
            sound.LoadAllSceneAudio();
        sound.PlayBGM("audio_all_01_bgm1", 1);
        using (EngineConsole.Capture())
            sound.PlayCombattle("audio_all_01_combatlost", 1);
        sound.StopCombat();
        Assert.False(sound.combatSource!.IsPlaying);
        Assert.True(sound.bgmSource!.IsPlaying);
        sound.StopBGM();
        Assert.False(sound.bgmSource.IsPlaying);
    }

    [Fact]
    public void The_click_plays_on_its_group_and_a_second_manager_destroys_itself()
    {
        var sound = Make();
        using (EngineConsole.Capture())
            sound.LoadAllSceneAudio();
        sound.PlayUIClick(0.3f);
        Assert.Equal("Master/UICLICK", sound.clickSource!.MixerGroup!.ToString());
        Assert.Equal(0.3f, sound.clickSource.Volume);

        var second = Make();
        _host.Step();
        Assert.False(second.SceneObject.IsAlive);
        Assert.Same(sound, AllSoundManager.Instance);
    }

    [Theory]
    [InlineData(5, "No scene audio could be loaded.")]
    [InlineData(1, "Scene audio loaded, 1 of 5 failed.")]
    public void Loading_reports_its_failures_instead_of_success(int missing, string summary)
    {
        var sound = Make();
        for (var i = 0; i < missing; i++)
            sound.audioFileNames[i] = "audio_missing_" + i;
        using var console = EngineConsole.Capture();
        sound.LoadAllSceneAudio();
        Assert.Equal(missing, console.Entries.Count(e => e.Message.StartsWith("Failed to load audio: ", StringComparison.Ordinal)));
        Assert.Equal(summary, console.Entries[^1].Message);
        Assert.DoesNotContain(console.Entries, e => e.Message == "All scene audio loaded successfully.");
        Assert.True(sound.IsAllSceneAudioLoaded);
    }

    [Theory]
    [InlineData("audio_all_01_bgm1", "bgm")]
    [InlineData("audio_all_01_combatlost", "combatlost")]
    [InlineData("audio_all_01_uiclick", "uiclick")]
    [InlineData("voice", "")]
    public void Clip_names_fall_into_their_category(string name, string category) =>
        Assert.Equal(category, AllSoundManager.GetCategoryFromAssetKey(name));
}
