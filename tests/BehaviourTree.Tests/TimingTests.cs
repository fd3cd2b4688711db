/*
 * Checks how waits and time-outs measure time by running a manual clock in frames of 0.125 s and
 * counting frames or updates until something ends. The time scale is set before the tree is first
 * updated, so the whole run is measured at one scale. Further tests cover a new run of a time-out
 * and a wait that is stopped early.
 */
using Novaro.Engine.Tasks;
using static Novaro.Node;

namespace Novaro.BehaviourTrees.Tests;

/// <summary>Waits and time-outs against the frame clock, at time scales 1, 0 and 2, on 1/8 s frames.</summary>
public sealed class TimingTests : TreeFixture
{
    /// <summary>
    /// Equals what IndexOf returns for a missing entry, so the time-out test can compare the two
    /// directly.
    /// </summary>
    private const int Never = -1;

    /// <summary>
    /// Half a second is 4 frames of 0.125 s; at scale 2 a scaled frame counts 0.25 s, leaving 2.
    /// The loop gives up after 20 frames, which is how a wait that does not end is recognised.
    /// </summary>
    [Theory]
    [InlineData(DelayClock.Scaled, 1.0, 4)]
    [InlineData(DelayClock.Scaled, 2.0, 2)]
    [InlineData(DelayClock.Scaled, 0.0, Never)]
    [InlineData(DelayClock.Unscaled, 0.0, 4)]
    [InlineData(DelayClock.Unscaled, 2.0, 4)]
    [InlineData(DelayClock.Realtime, 0.0, 4)]
    public void A_wait_of_half_a_second_ends_after_the_frames_its_clock_needs(DelayClock clock, double timeScale, int frames)
    {
        Host.Context.Loop.Clock.TimeScale = timeScale;
        var tree = Tree(new WaitNode { duration_ms = 500, type = clock });

        var step = tree.Update();
        var ran = 0;
        while (!step.IsCompleted && ran < 20)
        {
            Host.Step(1);
            ran++;
        }

        if (frames == Never)
        {
            Assert.False(step.IsCompleted);
            return;
        }
        Assert.Equal(State.Success, Outcome(step));
        Assert.Equal(frames, ran);
    }

    /// <summary>
    /// At scale 1 the updates fall at 0, 0.125, 0.25 and 0.375 s. Exactly 0.25 s is still in time,
    /// so update 3 is the first to fail; at scale 2 it is update 2, at 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(1.0, 3)]
    [InlineData(2.0, 2)]
    [InlineData(0.0, Never)]
    public void A_timeout_over_a_running_child_fails_once_its_scaled_duration_has_passed(double timeScale, int failingUpdate)
    {
        Host.Context.Loop.Clock.TimeScale = timeScale;
        var child = P("child", State.Running);
        var timeout = Over(new TimeoutNode { duration = 0.25f }, child);
        var tree = Tree(timeout);

        var results = new List<State>();
        for (var update = 0; update < 12 && !results.Contains(State.Failure); update++)
        {
            results.Add(Step(tree).Result);
            Host.Step(1);
        }

        var firstFailure = results.IndexOf(State.Failure);
        Assert.Equal(failingUpdate, firstFailure);
        if (failingUpdate != Never)
        {
            Assert.All(results.Take(failingUpdate), r => Assert.Equal(State.Running, r));
            // The timed-out update did not step the child, and the child was not aborted.
            Assert.Equal(failingUpdate, child.steps);
            Assert.Equal(0, child.stops);
        }
    }

    [Fact]
    public void A_timeout_restarts_its_clock_with_each_run()
    {
        var child = P("child", State.Running, State.Success, State.Running);
        var tree = Tree(Over(new TimeoutNode { duration = 0.25f }, child));

        Assert.Equal(State.Running, Step(tree).Result);
        Host.Step(1);
        Assert.Equal(State.Success, Step(tree).Result);
        // These frames add 1.25 s, far beyond the duration, but the success before them ended the
        // run, so the next update starts timing afresh.
        Host.Step(10);

        Assert.Equal(State.Running, Step(tree).Result);
    }

    [Fact]
    public void Stopping_a_waiting_node_ends_its_wait_with_a_cancellation()
    {
        var wait = new WaitNode { duration_ms = 5_000 };
        var tree = Tree(Over(new SucceedNode(), wait));
        var step = tree.Update();
        Host.Step(1);

        // Only the wait is aborted, not its parent, and the cancellation must come through the
        // succeed node without being turned into Success.
        AbortNow(wait);
        RunUntilDone(step, 2);

        Assert.ThrowsAny<OperationCanceledException>(() => Outcome(step));
    }
}
