using Novaro.Engine.Assets;
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;

namespace Novaro.Engine.Audio;

/// <summary>
/// The sound output of one engine: the <see cref="Backend"/> that plays, and the voices of the
/// <see cref="AudioSource"/>s. Once per frame, at <see cref="Stage"/> position <see cref="Position"/>, it pushes
/// volume changes (source and mixer groups) to the playing voices, lets the backend restart loops, and forgets
/// voices that ended. Made for an engine on first use, with a <see cref="SilentAudioBackend"/> until a host
/// installs another. Main thread only.
/// </summary>
public sealed class AudioOutput
{
    /// <summary>The stage of the audio update.</summary>
    public const FrameStage Stage = FrameStage.LateUpdate;

    /// <summary>After behaviours' and the framework's late update, so volumes set there are heard this frame.</summary>
    public const int Position = StepOrder.Framework + 1;

    public const string StepName = "audio.update";

    private readonly List<Playing> _playing = [];
    private IAudioBackend _backend;

    private AudioOutput(EngineContext context)
    {
        _backend = new SilentAudioBackend(context.Loop.Clock);
        context.Loop.AddStep(Stage, StepName, Update, Position);
    }

    /// <summary>The output of the running engine (<see cref="EngineContext.Current"/>), made on first use.</summary>
    public static AudioOutput Current => Of(EngineContext.Current);

    /// <summary>The output of <paramref name="context"/>, made on first use. Main thread of that engine only.</summary>
    public static AudioOutput Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.GetService(static c => new AudioOutput(c));
    }

    /// <summary>The device that plays. Setting it stops every voice of the one before (which the caller disposes).</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            foreach (var playing in _playing)
                playing.Voice.Stop();
            _playing.Clear();
            _backend = value;
        }
    }

    /// <summary>Number of voices started by sources that have not ended yet.</summary>
    public int PlayingCount => _playing.Count(p => p.Voice.IsPlaying);

    internal IAudioVoice Start(AudioSource source, AudioClip clip, float scale, bool loop)
    {
        var volume = source.EffectiveVolume * scale;
        var voice = _backend.Start(clip, volume, loop);
        _playing.Add(new Playing(source, voice, scale, volume));
        return voice;
    }

    private void Update()
    {
        var kept = 0;
        for (var i = 0; i < _playing.Count; i++)
        {
            var playing = _playing[i];
            if (!playing.Voice.IsPlaying)
                continue;
            var volume = playing.Source.EffectiveVolume * playing.Scale;
            if (volume != playing.Volume)
            {
                playing.Voice.Volume = volume;
                playing = playing with { Volume = volume };
            }
            _playing[kept++] = playing;
        }
        _playing.RemoveRange(kept, _playing.Count - kept);
        _backend.Update();
    }

    private readonly record struct Playing(AudioSource Source, IAudioVoice Voice, float Scale, float Volume);
}
