using System.Runtime.InteropServices;
using Novaro.Engine.Assets;
using Novaro.Engine.Audio;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Loop;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Novaro.Engine.Host.Raylib;

/// <summary>
/// Plays sound through the sound card. Each clip is decoded once into a native sound (WAV by
/// <see cref="WavDecoder"/>, OGG and MP3 by the native decoders) and every voice plays an alias of it, so one
/// clip can overlap itself. Loops are restarted by <see cref="Update"/> when they end.
/// </summary>
/// <remarks>Without a usable sound device, or for a clip that cannot be decoded, it warns once and keeps time
/// silently, like <see cref="SilentAudioBackend"/>, so the game runs the same. Dispose after the engine, before
/// the window closes. Main thread only.</remarks>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly SilentAudioBackend _silent;
    private readonly Dictionary<AudioClip, Sound?> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = [];
    private readonly FrameClock _clock;
    private bool? _ready;
    private bool _disposed;

    public RaylibAudioBackend(FrameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        _silent = new SilentAudioBackend(clock);
    }

    /// <summary>
    /// Opens the sound device with the first sound, not at start: a run that plays nothing never touches the
    /// sound system (which, on a machine without a sound card, writes its own errors to stderr).
    /// </summary>
    private bool Ready
    {
        get
        {
            if (_ready is { } ready)
                return ready;
            InitAudioDevice();
            _ready = IsAudioDeviceReady();
            if (_ready == false)
                EngineConsole.Warning("[Audio] no sound device could be opened: sounds play silently");
            return _ready.Value;
        }
    }

    public IAudioVoice Start(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!Ready || SoundOf(clip) is not { } sound)
            return _silent.Start(clip, volume, loop);
        var alias = LoadSoundAlias(sound);
        var voice = new Voice(this, clip, alias, AudioClipLength.Of(clip), loop) { Volume = volume };
        PlaySound(alias);
        _voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        var kept = 0;
        for (var i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (voice.Step())
                _voices[kept++] = voice;
        }
        _voices.RemoveRange(kept, _voices.Count - kept);

        List<AudioClip>? unloaded = null;
        foreach (var clip in _sounds.Keys)
        {
            if (clip.IsDestroyed)
                (unloaded ??= []).Add(clip);
        }
        if (unloaded is null)
            return;
        foreach (var clip in unloaded)
        {
            // Voices of an unloaded clip end with it: their aliases share its samples.
            _voices.RemoveAll(voice =>
            {
                if (voice.Source != clip)
                    return false;
                voice.Release();
                return true;
            });
            if (_sounds.Remove(clip, out var sound) && sound is { } s)
                UnloadSound(s);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var voice in _voices)
            voice.Release();
        _voices.Clear();
        foreach (var sound in _sounds.Values)
        {
            if (sound is { } s)
                UnloadSound(s);
        }
        _sounds.Clear();
        if (_ready == true)
            CloseAudioDevice();
    }

    /// <summary>The clip's native sound, decoded on first use; null (warned once) when it cannot be decoded.</summary>
    private Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var known))
            return known;
        Sound? sound = null;
        try
        {
            sound = clip.Format == AudioFormat.Wav ? FromPcm(WavDecoder.Decode(clip.EncodedBytes)) : FromEncoded(clip);
        }
        catch (InvalidDataException ex)
        {
            EngineConsole.Warning($"[Audio] clip \"{clip.Name}\" cannot be played: {ex.Message}");
        }
        _sounds[clip] = sound;
        return sound;
    }

    private static Sound FromPcm(PcmSound pcm)
    {
        var bytes = (nuint)(pcm.Samples.Length * sizeof(short));
        var data = NativeMemory.Alloc(bytes);
        try
        {
            fixed (short* samples = pcm.Samples)
                Buffer.MemoryCopy(samples, data, (long)bytes, (long)bytes);
            var wave = new Wave
            {
                SampleCount = (uint)pcm.FrameCount,
                SampleRate = (uint)pcm.SampleRate,
                SampleSize = 16,
                Channels = (uint)pcm.Channels,
                Data = data,
            };
            // The sound copies the samples into its own buffer.
            return LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    private static Sound? FromEncoded(AudioClip clip)
    {
        var wave = LoadWaveFromMemory(clip.Format == AudioFormat.Ogg ? ".ogg" : ".mp3", clip.EncodedBytes);
        if (!IsWaveValid(wave))
            throw new InvalidDataException($"the {clip.Format} data could not be decoded");
        try
        {
            return LoadSoundFromWave(wave);
        }
        finally
        {
            UnloadWave(wave);
        }
    }

    private sealed class Voice(RaylibAudioBackend owner, AudioClip source, Sound alias, double length, bool loop) : IAudioVoice
    {
        private readonly double _started_at = owner._clock.UnscaledTime;
        private float _volume;
        private bool _stopped;
        private bool _released;

        public AudioClip Source => source;

        public bool IsPlaying => !_stopped && (loop || IsSoundPlaying(alias));

        public double Position
        {
            get
            {
                var played = owner._clock.UnscaledTime - _started_at;
                return length <= 0 ? 0 : loop ? played % length : Math.Min(played, length);
            }
        }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = value;
                if (!_released)
                    SetSoundVolume(alias, value);
            }
        }

        public void Stop()
        {
            if (_stopped)
                return;
            _stopped = true;
            if (!_released)
                StopSound(alias);
        }

        /// <summary>Keeps a loop going; answers false (and frees the alias) once the voice has ended.</summary>
        public bool Step()
        {
            if (!_stopped && loop && !IsSoundPlaying(alias))
                PlaySound(alias);
            if (!_stopped && IsSoundPlaying(alias))
                return true;
            Release();
            return false;
        }

        public void Release()
        {
            if (_released)
                return;
            _released = true;
            _stopped = true;
            StopSound(alias);
            UnloadSoundAlias(alias);
        }
    }
}
