using Novaro.Engine.Assets;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Audio;

/// <summary>
/// Plays audio clips from a scene object: its <see cref="Clip"/> with <see cref="Play"/> (looping with
/// <see cref="Loop"/>), and any number of overlapping one-shots. <see cref="Volume"/> and the
/// <see cref="MixerGroup"/>'s volume scale what it plays. Disabling or destroying the source stops everything
/// it plays. Main thread only.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<IAudioVoice> _one_shots = [];
    private IAudioVoice? _voice;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped; read when playing starts.</summary>
    public bool Loop { get; set; }

    /// <summary>0 to 1; values outside are clamped, NaN counts as 0.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public AudioMixerGroup? MixerGroup { get; set; }

    /// <summary><see cref="Volume"/> times the mixer group's effective volume.</summary>
    public float EffectiveVolume => _volume * (MixerGroup?.EffectiveVolume ?? 1f);

    /// <summary>True while the clip started by <see cref="Play"/> or a one-shot is playing.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_voice is { IsPlaying: true })
                return true;
            foreach (var shot in _one_shots)
            {
                if (shot.IsPlaying)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Seconds into the clip started by <see cref="Play"/>; 0 when it is not playing.</summary>
    public double Time => _voice is { IsPlaying: true } voice ? voice.Position : 0;

    /// <summary>Plays <see cref="Clip"/> from its beginning, replacing what <see cref="Play"/> started before
    /// (one-shots go on). Nothing happens without a clip, or while the source is not active and enabled.</summary>
    public void Play()
    {
        _voice?.Stop();
        _voice = null;
        if (Clip is null || AssetObject.IsNullOrDestroyed(Clip) || !IsActiveAndEnabled)
            return;
        _voice = AudioOutput.Current.Start(this, Clip, 1f, Loop);
    }

    /// <summary>Plays <paramref name="clip"/> once, over whatever else the source plays, at
    /// <paramref name="volumeScale"/> times the source's volume. Nothing happens while the source is not active and enabled.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsDestroyed || !IsActiveAndEnabled)
            return;
        _one_shots.RemoveAll(static s => !s.IsPlaying);
        _one_shots.Add(AudioOutput.Current.Start(this, clip, Math.Clamp(volumeScale, 0f, 1f), loop: false));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
        foreach (var shot in _one_shots)
            shot.Stop();
        _one_shots.Clear();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();
}
