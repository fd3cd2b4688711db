using Novaro.Engine.Assets;
using Novaro.Engine.Loop;

namespace Novaro.Engine.Audio;

/// <summary>
/// A sound device that makes no sound but keeps time: a voice plays for its clip's length on the unscaled frame
/// clock (sound ignores the time scale), so tests can assert what plays and for how long. It records every
/// voice it started. A clip of unknown length (0) plays for no time unless it loops.
/// </summary>
public sealed class SilentAudioBackend(FrameClock clock) : IAudioBackend
{
    private readonly List<SilentVoice> _started = [];

    /// <summary>Every voice started so far, oldest first.</summary>
    public IReadOnlyList<SilentVoice> Started => _started;

    public IAudioVoice Start(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new SilentVoice(clock, clip, AudioClipLength.Of(clip), volume, loop);
        _started.Add(voice);
        return voice;
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }

    /// <summary>A silent voice: its play time is measured from the unscaled clock at its start.</summary>
    public sealed class SilentVoice : IAudioVoice
    {
        private readonly FrameClock _clock;
        private readonly double _started_at;
        private bool _stopped;

        internal SilentVoice(FrameClock clock, AudioClip clip, double length, float volume, bool loop)
        {
            _clock = clock;
            _started_at = clock.UnscaledTime;
            Clip = clip;
            Length = length;
            Volume = volume;
            Loop = loop;
        }

        public AudioClip Clip { get; }

        /// <summary>The clip's length in seconds as its headers tell it.</summary>
        public double Length { get; }

        public bool Loop { get; }

        public float Volume { get; set; }

        private double Played => _clock.UnscaledTime - _started_at;

        public bool IsPlaying => !_stopped && (Loop || Played < Length);

        public double Position => Length <= 0 ? 0 : Loop ? Played % Length : Math.Min(Played, Length);

        public void Stop() => _stopped = true;
    }
}
