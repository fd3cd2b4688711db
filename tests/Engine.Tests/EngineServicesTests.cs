/*
 * Checks that disposing an engine also ends its tween runner and audio output, so the next engine
 * makes new ones.
 */
using Novaro.Engine.Audio;
using Novaro.Engine.Hosting;
using Novaro.Engine.Tweens;

namespace Novaro.Engine.Tests;

/// <summary>Services made on first use belong to the engine that made them and end with it.</summary>
public sealed class EngineServicesTests
{
    [Fact]
    public void The_next_engine_starts_with_its_own_tween_runner_and_audio_output()
    {
        TweenRunner first;
        AudioOutput firstOutput;
        using (var host = new HeadlessHost())
        {
            // The 10 s tween is still unfinished when the host is disposed, so a runner carried
            // over would show a count of 1 below instead of 0.
            Tween.Float(0f, 1f, 10f, _ => { });
            first = TweenRunner.Current;
            firstOutput = AudioOutput.Current;
            Assert.Equal(1, first.ActiveCount);
            Assert.Same(firstOutput, AudioOutput.Of(host.Context));
            Assert.Contains(TweenRunner.StepName, host.Context.Loop.StepNames(TweenRunner.Stage));
        }

        using var next = new HeadlessHost();
        Assert.NotSame(first, TweenRunner.Current);
        Assert.Equal(0, TweenRunner.Current.ActiveCount);
        Assert.NotSame(firstOutput, AudioOutput.Current);
        // The runner's step must be registered on the new engine's loop, or its tweens would not
        // advance.
        Assert.Contains(TweenRunner.StepName, next.Context.Loop.StepNames(TweenRunner.Stage));
    }
}
