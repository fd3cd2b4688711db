/*
 * Runs tweens on a headless host with steps of 1/8 s, so durations turn into exact frame counts
 * and the value at a known frame can be compared directly. The host's frame loop drives the
 * tweens: a test makes one, sets its delay, loops, ease or clock before the first step, and then
 * steps the host. Setters that record or count show which frames wrote a value, while IsActive,
 * IsComplete and Completed tell how a tween ended.
 */
using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;
using Novaro.Engine.Scene;
using Novaro.Engine.Tweens;

namespace Novaro.Engine.Tests.Tweens;

/// <summary>Tweens stepped frame by frame on a 1/8 s headless clock.</summary>
public sealed class TweenTests : IDisposable
{
    private const int Never = -1;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a host and
    /// clock of its own.
    /// </summary>
    private readonly HeadlessHost _host = new(new EngineSettings { HeadlessStepSeconds = 0.125 });

    public void Dispose() => _host.Dispose();

    private FrameClock Clock => _host.Context.Loop.Clock;

    /// <summary>Frames until <paramref name="tween"/> ends, at most 40; <see cref="Never"/> when it is still active.</summary>
    private int FramesUntilDone(Tween tween)
    {
        for (var frames = 0; frames <= 40; frames++)
        {
            // Looked at before stepping, so the result is the number of steps taken: 0 for a tween
            // already over.
            if (!tween.IsActive)
                return frames;
            _host.Step(1);
        }
        return Never;
    }

    [Theory]
    [InlineData(TweenClock.Scaled, 1.0, 8)]
    [InlineData(TweenClock.Scaled, 2.0, 4)]
    [InlineData(TweenClock.Scaled, 0.5, 16)]
    [InlineData(TweenClock.Scaled, 0.0, Never)]
    [InlineData(TweenClock.Unscaled, 0.0, 8)]
    [InlineData(TweenClock.Unscaled, 2.0, 8)]
    public void A_one_second_tween_takes_the_frames_its_clock_needs(TweenClock clock, double timeScale, int frames)
    {
        Clock.TimeScale = timeScale;
        // -1 lies outside the tween's range, so the 0 expected under a stopped clock proves that
        // the start value was written.
        var value = -1f;
        var tween = Tween.Float(0f, 1f, 1f, v => value = v);
        tween.Clock = clock;

        // One second is 8 steps of 1/8 s; a scale of 2 doubles each scaled step and gives 4, 0.5
        // gives 16, and an unscaled tween stays at 8.
        Assert.Equal(frames, FramesUntilDone(tween));
        if (frames == Never)
            Assert.Equal(0f, value);
        else
            Assert.Equal(1f, value);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InSine, 0.29289323f)]
    public void The_eases_shape_the_value_halfway(Ease ease, float halfway)
    {
        var value = 0f;
        var tween = Tween.Float(10f, 20f, 1f, v => value = v);
        tween.Ease = ease;
        _host.Step(4);
        // Four steps are 0.5 s, half the tween: InQuad gives 0.5 * 0.5 = 0.25 of the way, which is
        // 12.5.
        Assert.Equal(10f + 10f * halfway, value, 4);
        Assert.Equal(0f, EaseCurve.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurve.Evaluate(ease, 1f));
    }

    [Fact]
    public void A_delay_holds_the_start_and_a_completion_is_raised_once_at_the_end()
    {
        var seen = new List<float>();
        var completed = 0;
        var tween = Tween.Float(0f, 1f, 0.5f, seen.Add);
        tween.Delay = 0.25f;
        tween.Completed += () => completed++;

        // 0.25 s of delay is 2 frames and 0.5 s of tween is 4, yet only five values arrive: the
        // delay accounts for a single 0.
        Assert.Equal(6, FramesUntilDone(tween));
        _host.Step(2);

        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], seen);
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Loops_restart_from_the_start_and_carry_the_time_left_over()
    {
        var seen = new List<float>();
        var tween = Tween.Float(0f, 1f, 0.375f, seen.Add);
        tween.Loops = 2;

        Assert.Equal(6, FramesUntilDone(tween));

        // Each run is 3 frames. The third lands exactly on the end of the first run and writes the
        // 0 of the next one; only the last run finishes on 1.
        Assert.Equal([1f / 3, 2f / 3, 0f, 1f / 3, 2f / 3, 1f], seen.Select(v => MathF.Round(v, 5)).ToArray(),
            new FloatTolerance());
    }

    [Fact]
    public void An_endless_tween_keeps_restarting_until_it_is_killed()
    {
        var value = 0f;
        var completed = false;
        var tween = Tween.Float(0f, 1f, 0.5f, v => value = v);
        tween.Loops = Tween.Endless;
        tween.Completed += () => completed = true;

        _host.Step(9);
        Assert.True(tween.IsActive);
        // A run is 4 frames, so the 9th is the first of the third run: 0.125 / 0.5 = 0.25.
        Assert.Equal(0.25f, value);

        tween.Kill();
        _host.Step(2);
        Assert.Equal(0.25f, value);
        Assert.False(completed);
    }

    [Theory]
    [InlineData(false, 1f, false)]
    [InlineData(true, 2f, true)]
    public void Killing_the_tweens_of_a_target_ends_them_where_they_are_or_at_their_end(bool complete, float scaleX, bool raised)
    {
        var obj = new SceneObject("target");
        var scale = Tween.Scale(obj.Transform, new Vector3(2f), 0.5f);
        var move = Tween.Position(obj.Transform, new Vector3(4f, 0f, 0f), 0.5f);
        var other = Tween.Float(0f, 1f, 1f, _ => { });
        var completions = 0;
        scale.Completed += () => completions++;
        // Set after the tween was made but before its first step: the tween starts from this 0, so
        // halfway to 2 is 1.
        obj.Transform.LocalScale = Vector3.Zero;

        _host.Step(2);
        Assert.True(Tween.IsTweening(obj.Transform));
        Assert.Equal(2, Tween.KillTweensOf(obj.Transform, complete));
        _host.Step(2);

        Assert.Equal(scaleX, obj.Transform.LocalScale.X, 5);
        Assert.Equal(raised ? 4f : 2f, obj.Transform.LocalPosition.X, 5);
        Assert.Equal(raised ? 1 : 0, completions);
        Assert.False(scale.IsActive || move.IsActive || Tween.IsTweening(obj.Transform));
        Assert.True(other.IsActive);
        Assert.Equal(0, Tween.KillTweensOf(obj.Transform));
    }

    [Fact]
    public void A_tween_linked_to_a_scene_object_ends_when_the_object_is_destroyed()
    {
        var owner = new SceneObject("owner");
        var writes = 0;
        // A float tween has no object of its own to follow, so it is linked by hand; the position
        // tween ends with its transform's object unaided.
        var linked = Tween.Float(0f, 1f, 1f, _ => writes++).LinkTo(owner);
        var transformTween = Tween.Position(owner.Transform, Vector3.One, 1f);
        _host.Step(2);

        owner.DestroyNow();
        _host.Step(3);

        Assert.Equal(2, writes);
        Assert.False(linked.IsActive);
        Assert.False(linked.IsComplete);
        Assert.False(transformTween.IsActive);
    }

    [Fact]
    public void Alpha_tweens_fade_any_alpha_from_where_it_stands_when_they_begin()
    {
        var group = new Fadeable { Alpha = 1f };
        var colourAlpha = 0.2f;
        var owner = new object();
        var fade = Tween.Alpha(group, 0f, 0.5f);
        fade.Delay = 0.25f;
        var raise = Tween.Alpha(owner, () => colourAlpha, a => colourAlpha = a, 1f, 0.5f);
        group.Alpha = 0.8f;

        _host.Step(4);
        // 0.25 s of delay leaves 0.25 s of a 0.5 s fade: half the way down from 0.8, the alpha
        // when the fade began, and not from the 1 it had when the tween was made.
        Assert.Equal(0.4f, group.Alpha, 5);
        Assert.Equal(1f, colourAlpha, 5);
        Assert.False(raise.IsActive);
        Assert.Equal(1, Tween.KillTweensOf(group));
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_advances_in_the_next_frame()
    {
        var seen = new List<float>();
        Tween? tween = null;
        using var step = _host.Context.Loop.AddStep(FrameStage.Update, "make", () =>
        {
            if (Clock.FrameCount == 1)
                tween = Tween.Float(0f, 1f, 0.5f, seen.Add);
        }, StepOrder.Behaviours);

        _host.Step(1);
        Assert.Empty(seen);
        _host.Step(1);
        // One step of 0.125 s out of 0.5 s; a 0.5 here would mean that the frame which made the
        // tween had advanced it as well.
        Assert.Equal([0.25f], seen);
        Assert.True(tween!.IsActive);
    }

    [Fact]
    public void A_setter_that_throws_is_reported_and_ends_its_tween_only()
    {
        using var console = EngineConsole.Capture();
        var broken = Tween.Float(0f, 1f, 1f, _ => throw new InvalidOperationException("bad setter"));
        var fine = 0f;
        Tween.Float(0f, 1f, 1f, v => fine = v);

        _host.Step(2);

        Assert.False(broken.IsActive);
        Assert.Equal(0.25f, fine);
        Assert.Contains(console.Entries, e => e.Message.Contains("bad setter", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tween_of_no_length_ends_at_its_first_step_with_its_end_value()
    {
        var value = 0f;
        var tween = Tween.Float(0f, 5f, 0f, v => value = v);
        // Zero length does not end it at creation: it stays active until one step writes the end
        // value.
        Assert.Equal(1, FramesUntilDone(tween));
        Assert.Equal(5f, value);
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Float(0f, 1f, -1f, _ => { }));
    }

    [Fact]
    public void The_runner_steps_at_its_named_position_after_the_framework_update()
    {
        Tween.Float(0f, 1f, 1f, _ => { });
        var names = _host.Context.Loop.StepNames(TweenRunner.Stage);
        Assert.Equal(names.Count - 1, names.ToList().IndexOf(TweenRunner.StepName));
        Assert.True(TweenRunner.Position > StepOrder.Framework);
    }

    private sealed class Fadeable : IAlphaTarget
    {
        public float Alpha { get; set; }
    }

    private sealed class FloatTolerance : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so there
        /// is one hash for all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
