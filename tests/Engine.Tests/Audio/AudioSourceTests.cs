/*
 * Checks how an audio source starts, times, mixes and stops its voices, by stepping a headless
 * host and reading what its silent backend recorded. xUnit builds a new instance for each test, so
 * the host, the clips and the backend's list of started voices are fresh each time. Playback time
 * moves only when a test calls Step, 0.125 s per frame. Voices stay in the started list after they
 * end, which lets tests look at stopped ones by index.
 */
using Novaro.Engine.Assets;
using Novaro.Engine.Audio;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Tests.Audio;

/// <summary>Audio sources on the headless host's silent device, on 1/8 s frames.</summary>
public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// 0.125 has an exact binary form, so four frames add up to exactly 0.5 s and the frame on
    /// which a clip ends is not blurred by rounding.
    /// </summary>
    private readonly HeadlessHost _host = new(new EngineSettings { HeadlessStepSeconds = 0.125 });
    private readonly AudioClip _half_second = AudioClip.FromEncoded("half", SoundFiles.Silence(0.5));
    private readonly AudioClip _quarter = AudioClip.FromEncoded("quarter", SoundFiles.Silence(0.25));

    public void Dispose() => _host.Dispose();

    private SilentAudioBackend Device => (SilentAudioBackend)AudioOutput.Current.Backend;

    private static AudioSource Source() => new SceneObject("speaker").AddComponent<AudioSource>();

    /// <summary>
    /// Scales 0 and 2 give the same result as 1, because playback follows unscaled time: 3 × 0.125
    /// = 0.375 s is still playing, and the fourth frame reaches 0.5 s and ends it.
    /// </summary>
    [Theory]
    [InlineData(1.0)]
    [InlineData(0.0)]
    [InlineData(2.0)]
    public void A_clip_plays_for_its_length_whatever_the_time_scale(double timeScale)
    {
        _host.Context.Loop.Clock.TimeScale = timeScale;
        var source = Source();
        source.Clip = _half_second;
        source.Play();

        _host.Step(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.375, source.Time, 6);
        _host.Step(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5, Device.Started.Single().Length, 6);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped_and_play_restarts_it()
    {
        var source = Source();
        source.Clip = _quarter;
        source.Loop = true;
        source.Play();
        _host.Step(5);
        Assert.True(source.IsPlaying);
        // Five frames are 0.625 s, which is two full loops of 0.25 s plus 0.125 s.
        Assert.Equal(0.125, source.Time, 6);

        source.Play();
        Assert.Equal(0, source.Time);
        // Playing again starts a second voice and stops the first, rather than rewinding the one
        // already there.
        Assert.Equal(2, Device.Started.Count);
        Assert.False(Device.Started[0].IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_the_clip_and_each_other_and_stop_with_the_source()
    {
        var source = Source();
        source.Clip = _half_second;
        source.PlayOneShot(_quarter);
        source.PlayOneShot(_quarter, 0.5f);
        // Play was never called, so the one-shots alone make the source count as playing; both end
        // after two frames.
        Assert.True(source.IsPlaying);
        Assert.Same(_half_second, source.Clip);
        _host.Step(2);
        Assert.False(source.IsPlaying);

        source.Play();
        source.PlayOneShot(_quarter);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.All(Device.Started, v => Assert.False(v.IsPlaying));
    }

    [Fact]
    public void Source_and_mixer_group_volumes_multiply_and_reach_playing_voices_at_the_audio_update()
    {
        var master = new AudioMixerGroup("master") { Volume = 0.5f };
        var effects = new AudioMixerGroup("effects", master) { Volume = 0.8f };
        var source = Source();
        source.MixerGroup = effects;
        source.Volume = 0.5f;
        source.Clip = _half_second;
        source.Loop = true;
        source.Play();
        source.PlayOneShot(_half_second, 0.5f);
        // Source 0.5 × effects 0.8 × master 0.5 = 0.2; the one-shot's own 0.5 halves that to 0.1.
        Assert.Equal(0.2f, Device.Started[0].Volume, 5);
        Assert.Equal(0.1f, Device.Started[1].Volume, 5);

        master.Volume = 1f;
        source.Volume = 2f;
        // The new volumes have not reached the voice yet; they are applied when the next frame
        // runs.
        Assert.Equal(0.2f, Device.Started[0].Volume, 5);
        _host.Step(1);

        // The 2 was limited to 1, so the voices get 1 × 0.8 × 1 = 0.8, and 0.4 for the one-shot.
        Assert.Equal(1f, source.Volume);
        Assert.Equal(0.8f, Device.Started[0].Volume, 5);
        Assert.Equal(0.4f, Device.Started[1].Volume, 5);
        Assert.Equal("master/effects", effects.ToString());
    }

    [Fact]
    public void A_disabled_or_destroyed_source_stops_and_an_inactive_one_does_not_start()
    {
        var first = Source();
        first.Clip = _half_second;
        first.Play();
        first.Enabled = false;
        Assert.False(first.IsPlaying);
        first.Play();
        Assert.False(first.IsPlaying);

        var second = Source();
        second.Clip = _half_second;
        second.Loop = true;
        second.Play();
        second.SceneObject.DestroyNow();
        Assert.All(Device.Started, v => Assert.False(v.IsPlaying));

        var empty = Source();
        empty.Play();
        Assert.False(empty.IsPlaying);
        // Only the first Play of each of the first two sources made a voice; playing while
        // disabled or without a clip adds none.
        Assert.Equal(2, Device.Started.Count);
    }
}
