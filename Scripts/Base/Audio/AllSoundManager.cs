using Novaro.Engine.Assets;
using Novaro.Engine.Audio;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;

namespace Corvane;

/// <summary>
/// Plays the older layer's few global sounds: looping music, combat results and the UI click, each routed to its
/// mixer group. One instance lives across scene loads; a second one destroys its own object. Every message goes to
/// the engine console.
/// </summary>
/// <remarks>
/// Loading reports what failed: "All scene audio loaded successfully." only when every clip loaded. The two stop
/// calls stop their own sound: <see cref="StopCombat"/> the combat sound, <see cref="StopBGM"/> the music.
/// </remarks>
public sealed class AllSoundManager : Behaviour
{
    public const string k_AudioFolder = "Assets/Res/Arts/Global/Audio/All/";
    public const string k_UIClick = "audio_all_01_uiclick";

    private static AllSoundManager? s_Instance;
    private static readonly string[] s_Categories = ["bgm", "combatlost", "combatwin", "uiclick"];

    public AudioSource? bgmSource;
    public AudioSource? clickSource;
    public AudioSource? combatSource;
    public readonly Dictionary<string, List<AudioClip>> allClips = [];

    /// <summary>The mixer's groups, set on the template; it must hold groups matching "BGM", "COMBAT" and "UICLICK".</summary>
    public AudioMixerGroup[] audioMixer = DefaultMixer();

    public string[] audioFileNames =
        ["audio_all_01_bgm1", "audio_all_01_combatlost", "audio_all_01_combatwin", "audio_all_01_uiclick", "audio_all_02_bgm1"];

    private bool isAllSceneAudioLoaded;

    public static AllSoundManager? Instance => s_Instance is { IsAlive: true } live ? live : null;

    public bool IsAllSceneAudioLoaded => isAllSceneAudioLoaded;

    /// <summary>The category a clip name falls in: the first of "bgm", "combatlost", "combatwin", "uiclick" it contains.</summary>
    public static string GetCategoryFromAssetKey(string name) =>
        s_Categories.FirstOrDefault(c => name.Contains(c, StringComparison.Ordinal)) ?? string.Empty;

    protected override void OnAwake()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            SceneObject.Destroy();
            return;
        }
        s_Instance = this;
        SceneObject.KeepAcrossSceneLoads = true;
        bgmSource = AddSource("BGM");
        bgmSource.Loop = true;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_Instance, this))
            s_Instance = null;
    }

    /// <summary>Loads every clip of <see cref="audioFileNames"/> and files it under its category; completes before it returns.</summary>
    public Task LoadAllSceneAudio()
    {
        var failed = 0;
        foreach (var name in audioFileNames)
        {
            var clip = LoadClip(k_AudioFolder + name);
            if (clip is null)
            {
                EngineConsole.Error("Failed to load audio: " + name);
                failed++;
                continue;
            }
            var category = GetCategoryFromAssetKey(name);
            if (!allClips.TryGetValue(category, out var list))
                allClips[category] = list = [];
            list.Add(clip);
            EngineConsole.Log("Loaded audio: " + name + " | Category: " + category);
        }
        isAllSceneAudioLoaded = true;
        if (failed == 0)
            EngineConsole.Log("All scene audio loaded successfully.");
        else if (failed == audioFileNames.Length)
            EngineConsole.Error("No scene audio could be loaded.");
        else
            EngineConsole.Warning(string.Format("Scene audio loaded, {0} of {1} failed.", failed, audioFileNames.Length));
        return Task.CompletedTask;
    }

    public void PlayBGM(string bgmName, float volume)
    {
        if (!isAllSceneAudioLoaded)
        {
            EngineConsole.Error("BGM: AllSceneAudio not loaded yet.");
            return;
        }
        if (!allClips.TryGetValue("bgm", out var clips))
        {
            EngineConsole.Error(string.Format("BGM category not found. {0}, ${1}", bgmName, allClips));
            return;
        }
        var clip = clips.FirstOrDefault(c => c.Name == bgmName);
        if (clip is null)
        {
            EngineConsole.Error("BGM not found: " + bgmName);
            return;
        }
        bgmSource!.Clip = clip;
        bgmSource.Volume = volume;
        bgmSource.Play();
    }

    public void PlayCombattle(string combatName, float volume)
    {
        if (!isAllSceneAudioLoaded)
        {
            EngineConsole.Error("Combat: AllSceneAudio not loaded yet.");
            return;
        }
        foreach (var category in new[] { "combatwin", "combatlost" })
        {
            if (!allClips.TryGetValue(category, out var clips))
            {
                EngineConsole.Error("Combat category not found.");
                continue;
            }
            var clip = clips.FirstOrDefault(c => c.Name == combatName);
            if (clip is null)
            {
                EngineConsole.Error("Combat sound not found: " + combatName);
                continue;
            }
            combatSource = PlayOnce("COMBAT", clip, volume);
        }
    }

    public void PlayUIClick(float volume)
    {
        if (!isAllSceneAudioLoaded)
        {
            EngineConsole.Error("UI Click: AllSceneAudio not loaded yet.");
            return;
        }
        if (!allClips.TryGetValue("uiclick", out var clips))
        {
            EngineConsole.Error("UI click category not found.");
            return;
        }
        var clip = clips.FirstOrDefault(c => c.Name == k_UIClick);
        if (clip is null)
        {
            EngineConsole.Error("UI click sound not found: " + k_UIClick);
            return;
        }
        clickSource = PlayOnce("UICLICK", clip, volume);
    }

    public void StopBGM() => bgmSource?.Stop();

    public void StopCombat() => combatSource?.Stop();

    private static AudioClip? LoadClip(string location)
    {
        try
        {
            return ResManager.Inst?.LoadResourceSync<AudioClip>(location);
        }
        catch (AssetOperationException)
        {
            return null;
        }
    }

    /// <summary>A master group with the three groups the manager routes to.</summary>
    private static AudioMixerGroup[] DefaultMixer()
    {
        var master = new AudioMixerGroup("Master");
        return [master, new AudioMixerGroup("BGM", master), new AudioMixerGroup("COMBAT", master), new AudioMixerGroup("UICLICK", master)];
    }

    /// <summary>A new source on this object, routed to the first mixer group whose path contains <paramref name="group"/>.</summary>
    private AudioSource AddSource(string group)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.MixerGroup = audioMixer.FirstOrDefault(g => g.ToString().Contains(group, StringComparison.Ordinal));
        return source;
    }

    /// <summary>A new source that plays <paramref name="clip"/> once and is destroyed after the clip's length.</summary>
    private AudioSource PlayOnce(string group, AudioClip clip, float volume)
    {
        var source = AddSource(group);
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
        DestroyAfter(source, AudioClipLength.Of(clip)).Forget(EngineConsole.Exception);
        return source;
    }

    private static async Task DestroyAfter(AudioSource source, double seconds)
    {
        await FrameTasks.Delay((int)Math.Ceiling(seconds * 1000));
        if (source.IsAlive)
            source.Destroy();
    }
}
