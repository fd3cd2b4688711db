using Novaro.Engine.Assets;

namespace Novaro.Engine.Audio;

/// <summary>
/// The sound device behind <see cref="AudioOutput"/>: starts voices and keeps them going. The headless host uses
/// <see cref="SilentAudioBackend"/>; the window host plays through the sound card. Main thread only.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts playing <paramref name="clip"/> from its beginning at <paramref name="volume"/> (0 to 1),
    /// again from the beginning each time it ends when <paramref name="loop"/> is set.</summary>
    IAudioVoice Start(AudioClip clip, float volume, bool loop);

    /// <summary>Once per frame: restarts looping voices that ended, drops finished ones.</summary>
    void Update();
}

/// <summary>One playing sound of an <see cref="IAudioBackend"/>.</summary>
public interface IAudioVoice
{
    /// <summary>True until the sound ended (a looping one never ends by itself) or was stopped.</summary>
    bool IsPlaying { get; }

    /// <summary>Seconds into the clip (within the current pass of a loop).</summary>
    double Position { get; }

    float Volume { get; set; }

    void Stop();
}
