using Novaro.Engine.Audio;

namespace Corvane;

/// <summary>
/// What one of the sound manager's audio sources plays: its clip (on the engine's <see cref="AudioSource"/>), volume,
/// loop flag, mixer group and whether it is playing. The engine's audio holds only the clip so far, so the manager
/// keeps the rest here, where tests read it.
/// </summary>
public sealed class SoundPlayback(AudioSource source, string? mixerGroup)
{
    public AudioSource Source { get; } = source;

    public string? MixerGroup { get; } = mixerGroup;

    public float Volume { get; set; } = 1;

    public bool Loop { get; set; }

    public bool IsPlaying { get; private set; }

    public void Play() => IsPlaying = Source.Clip is not null;

    public void Stop() => IsPlaying = false;
}
