/*
 * Pins down the result, the child steps and the frame count of the standard behaviour-tree nodes.
 * Most outcomes sit in a table of named cases: a theory receives a name, builds that case's tree
 * on its own fixture instance, steps it once and compares all three values. Separate tests cover
 * what one step of a table case cannot show, such as failing steps, state kept between updates and
 * random draws. The random tests swap the shared generator for a fixed one and must dispose it to
 * put the former back.
 */
using static Novaro.Node;
using static Novaro.ParallelNode.ParallelMode;

namespace Novaro.BehaviourTrees.Tests;

/// <summary>
/// Each standard node as a small tree over scripted probes (S: Success, F: Failure, R: Running; a probe named
/// with a wait answers after that many frames), stepped once on the headless host.
/// </summary>
public sealed class StandardNodeOutcomeTests : TreeFixture
{
    /// <summary>A tree under test, its expected result, the steps each probe took ("name:count" by name) and the frames the step spanned.</summary>
    public sealed record Case(Func<StandardNodeOutcomeTests, Node> Build, State Expected, string Steps = "", int Frames = 0);

    /// <summary>
    /// Parallel names give the fail mode, then the succeed mode, in the argument order of Par.
    /// Frames count what the step itself needed: a 250 ms wait on 125 ms frames takes 2. A repeat
    /// spends a frame between passes over an instant child, so 3 passes take 2 frames, but adds
    /// none when the child already waited: 2 passes of 2 frames take 4. A count of 0, as in "c:0",
    /// asserts that the child was never reached. Cases without probes keep the empty Steps default.
    /// </summary>
    private static readonly Dictionary<string, Case> s_cases = new()
    {
        ["log"] = new(_ => new LogNode { message = "hello" }, S),
        ["breakpoint"] = new(_ => new BreakpointNode(), S),
        ["wait 0 ms"] = new(_ => new WaitNode { duration_ms = 0 }, S),
        ["wait 250 ms"] = new(_ => new WaitNode { duration_ms = 250 }, S, Frames: 2),

        ["selector: none"] = new(_ => Sel(), F),
        ["selector: F S F"] = new(t => Sel(t.P("a", F), t.P("b", S), t.P("c", F)), S, "a:1 b:1 c:0"),
        ["selector: F F"] = new(t => Sel(t.P("a", F), t.P("b", F)), F, "a:1 b:1"),
        ["selector: F R S"] = new(t => Sel(t.P("a", F), t.P("b", R), t.P("c", S)), R, "a:1 b:1 c:0"),
        ["selector: F, S after 3 frames"] = new(t => Sel(t.P("a", F), t.P("b", 3, S)), S, "a:1 b:1", 3),
        ["interrupt selector: F S"] = new(t => With(new InterruptSelectorNode(), t.P("a", F), t.P("b", S)), S, "a:1 b:1"),
        ["interrupt selector: none"] = new(_ => new InterruptSelectorNode(), F),

        ["sequencer: none"] = new(_ => Seq(), S),
        ["sequencer: S R S"] = new(t => Seq(t.P("a", S), t.P("b", R), t.P("c", S)), R, "a:1 b:1 c:0"),
        ["sequencer: S F S"] = new(t => Seq(t.P("a", S), t.P("b", F), t.P("c", S)), F, "a:1 b:1 c:0"),
        ["sequencer: S, S after 2 frames, S"] = new(t => Seq(t.P("a", S), t.P("b", 2, S), t.P("c", S)), S, "a:1 b:1 c:1", 2),

        ["parallel One/One: F, S after 2 frames"] = new(t => Par(One, One, t.P("a", F), t.P("b", 2, S)), F, "a:1 b:1"),
        ["parallel One/One: S after 2 frames, F after 3"] = new(t => Par(One, One, t.P("a", 2, S), t.P("b", 3, F)), S, "a:1 b:1", 2),
        ["parallel All/All: S S"] = new(t => Par(All, All, t.P("a", S), t.P("b", 2, S)), S, "a:1 b:1", 2),
        ["parallel All/All: F F"] = new(t => Par(All, All, t.P("a", 1, F), t.P("b", F)), F, "a:1 b:1", 1),
        ["parallel All/All: S, R after 1 frame"] = new(t => Par(All, All, t.P("a", S), t.P("b", 1, R)), S, "a:1 b:1", 1),
        ["parallel All/All: R R"] = new(t => Par(All, All, t.P("a", R), t.P("b", R)), F, "a:1 b:1"),
        ["parallel One/All: S, R"] = new(t => Par(One, All, t.P("a", S), t.P("b", 1, R)), S, "a:1 b:1", 1),
        ["parallel All/One: F, F after 1 frame"] = new(t => Par(All, One, t.P("a", F), t.P("b", 1, F)), F, "a:1 b:1", 1),
        ["parallel One/One: none"] = new(_ => Par(One, One), F),
        ["parallel One/All: none"] = new(_ => Par(One, All), S),
        ["parallel All/One: none"] = new(_ => Par(All, One), F),
        ["parallel All/All: none"] = new(_ => Par(All, All), F),

        ["inverter over S"] = new(t => Over(new InverterNode(), t.P("a", S)), F, "a:1"),
        ["inverter over F"] = new(t => Over(new InverterNode(), t.P("a", F)), S, "a:1"),
        ["inverter over R"] = new(t => Over(new InverterNode(), t.P("a", R)), R, "a:1"),
        ["failure over S"] = new(t => Over(new FailureNode(), t.P("a", S)), F, "a:1"),
        ["failure over F"] = new(t => Over(new FailureNode(), t.P("a", F)), F, "a:1"),
        ["failure over R"] = new(t => Over(new FailureNode(), t.P("a", R)), R, "a:1"),
        ["succeed over F"] = new(t => Over(new SucceedNode(), t.P("a", F)), S, "a:1"),
        ["succeed over S after 1 frame"] = new(t => Over(new SucceedNode(), t.P("a", 1, S)), S, "a:1", 1),
        ["succeed over R"] = new(t => Over(new SucceedNode(), t.P("a", R)), R, "a:1"),
        ["timeout -1 s over S"] = new(t => Over(new TimeoutNode { duration = -1 }, t.P("a", S)), F, "a:0"),
        ["timeout 1 s over F"] = new(t => Over(new TimeoutNode { duration = 1 }, t.P("a", F)), F, "a:1"),
        ["timeout 1 s over R"] = new(t => Over(new TimeoutNode { duration = 1 }, t.P("a", R)), R, "a:1"),

        ["repeat (defaults) over S S F"] = new(t => Over(new RepeatNode(), t.P("a", S, S, F)), F, "a:3", 2),
        ["repeat over R"] = new(t => Over(new RepeatNode(), t.P("a", R)), R, "a:1"),
        ["repeat 3 over S"] = new(t => Over(new RepeatNode { maxRepeatCount = 3 }, t.P("a", S)), S, "a:3", 2),
        ["repeat 3 failing when exceeded over S"] = new(t => Over(new RepeatNode { maxRepeatCount = 3, failWhenExceed = true }, t.P("a", S)), F, "a:3", 2),
        ["repeat 2, successes not counted, over S S S F"] = new(t => Over(new RepeatNode { maxRepeatCount = 2, countSuccessRestart = false }, t.P("a", S, S, S, F)), F, "a:4", 3),
        ["repeat restarting on success over F"] = new(t => Over(new RepeatNode { restartOnSuccess = true }, t.P("a", F)), F, "a:1"),
        ["repeat on failure only over F F S"] = new(t => Over(new RepeatNode { restartOnSuccess = false, restartOnFailure = true }, t.P("a", F, F, S)), S, "a:3", 2),
        ["repeat 2 over S after 2 frames each"] = new(t => Over(new RepeatNode { maxRepeatCount = 2 }, t.P("a", 2, S)), S, "a:2", 4),
    };

    /// <summary>
    /// Hands out only the keys, so each case shows up as its own named row; the delegates stay in
    /// the table.
    /// </summary>
    public static TheoryData<string> CaseNames() => [.. s_cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_standard_node_answers_its_outcome(string name)
    {
        // Passing this instance to Build registers the probes in its own Probes, which StepCounts
        // reads afterwards. Without probes that text is empty and matches the default of Case.
        var c = s_cases[name];
        var (result, frames) = Step(Tree(c.Build(this)));
        Assert.Equal(c.Expected, result);
        Assert.Equal(c.Steps, StepCounts());
        Assert.Equal(c.Frames, frames);
    }

    /// <summary>
    /// Each name needs its own arm in the switch of the test below, because the discard arm there
    /// builds the One/One tree for whatever is left.
    /// </summary>
    public static TheoryData<string> UndecidedParallels() =>
        ["All/All: S F", "All/All: S F R", "One/All: S, F after 1 frame", "All/One: F, S after 1 frame", "One/One: R first, S after 2 frames"];

    /// <summary>The modes leave the result open (a Running answer decides nothing): the node never answers Running,
    /// its step fails, without a message, once.</summary>
    [Theory]
    [MemberData(nameof(UndecidedParallels))]
    public void A_parallel_whose_answers_leave_its_modes_undecided_fails_its_step(string name)
    {
        var node = name switch
        {
            "All/All: S F" => Par(All, All, P("a", S), P("b", F)),
            "All/All: S F R" => Par(All, All, P("a", S), P("b", F), P("c", R)),
            "One/All: S, F after 1 frame" => Par(One, All, P("a", S), P("b", 1, F)),
            "All/One: F, S after 1 frame" => Par(All, One, P("a", F), P("b", 1, S)),
            _ => Par(One, One, P("a", R), P("b", 2, S)),
        };
        // The task is kept so that its failure can be examined after the frames have run. The
        // longest wait here is 2 frames, so 5 are enough, and Outcome rethrows the original
        // exception, not an AggregateException.
        var step = Tree(node).Update();
        RunUntilDone(step, 5);

        var failure = Assert.Throws<InvalidOperationException>(() => Outcome(step));
        Assert.Empty(failure.Message);
        // Only "All/All: S F R" has a third probe. Counts of 1 show that an undecided parallel
        // does not step its children again.
        Assert.Equal(name == "All/All: S F R" ? "a:1 b:1 c:1" : "a:1 b:1", StepCounts());
    }

    [Fact]
    public void A_selector_that_decided_is_stopped_and_resets_its_index_while_a_sequencer_left_running_keeps_it()
    {
        var selector = Sel(P("a", F), P("b", S), P("c", F));
        var sequencer = Seq(P("d", S), P("e", R), P("f", S));
        // The selector gets F then S, so it decides at index 1 and goes back to 0. The sequencer
        // gets S then R, also at index 1, and stays there, still started, for the next update.
        StepOnce(selector);
        StepOnce(sequencer);

        Assert.Equal(0, selector._current);
        Assert.False(selector.started);
        Assert.Equal(1, sequencer._current);
        Assert.True(sequencer.started);
    }

    [Fact]
    public void A_sequencer_left_running_resumes_at_the_running_child()
    {
        // The first update runs a, then b, which answers R. The second goes straight to b, gets S
        // and moves on to c, so a is stepped once and b twice.
        var tree = Tree(Seq(P("a", S), P("b", R, S), P("c", S)));
        Assert.Equal(R, Step(tree).Result);
        Assert.Equal(S, Step(tree).Result);
        Assert.Equal("a:1 b:2 c:1", StepCounts());
    }

    /// <summary>
    /// Equality counts as success: chance 0.5 with draw 0.5 succeeds, while draw 0.75 fails. The
    /// rows 1/1 and 0/0 check that rule at both ends of the range.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, S)]
    [InlineData(0f, 0f, S)]
    [InlineData(0f, 0.25f, F)]
    [InlineData(0.5f, 0.5f, S)]
    [InlineData(0.5f, 0.75f, F)]
    [InlineData(0.25f, 0f, S)]
    public void A_random_failure_node_fails_when_the_draw_lies_above_its_chance(float chanceOfFailure, float draw, State expected)
    {
        using var _ = new FixedDraws(draw);
        Assert.Equal(expected, StepOnce(new RandomFailureNode { chanceOfFailure = chanceOfFailure }));
    }

    [Fact]
    public void A_random_selector_answers_the_child_it_picked_at_the_start_for_the_whole_run()
    {
        // Over three children a draw of 1/3 gives round(1/3 * 2) = 1, which is b. The second
        // update runs under a draw of 0, which would pick a; b answering again shows that no new
        // pick was made while the node was running.
        var tree = Tree(With(new RandomSelectorNode(), P("a", S), P("b", R, F), P("c", S)));
        using (new FixedDraws(1f / 3f))
            Assert.Equal(R, Step(tree).Result);
        using (new FixedDraws(0f))
            Assert.Equal(F, Step(tree).Result);
        Assert.Equal("a:0 b:2 c:0", StepCounts());
    }

    [Fact]
    public void A_random_selector_without_children_fails_its_step_with_an_index_failure()
    {
        // No frame is run before the outcome is read, because the failure arises within the update
        // call itself.
        var step = Tree(new RandomSelectorNode()).Update();
        Assert.Throws<ArgumentOutOfRangeException>(() => Outcome(step));
    }

    [Theory]
    [InlineData("inverter")]
    [InlineData("failure")]
    [InlineData("succeed")]
    [InlineData("timeout")]
    [InlineData("repeat")]
    public void A_decorator_without_a_child_fails_its_step_with_a_null_reference(string kind)
    {
        // The nodes are left at their defaults with no child assigned, so the failure comes from
        // stepping the absent child. The discard arm stands for "repeat".
        DecoratorNode node = kind switch
        {
            "inverter" => new InverterNode(),
            "failure" => new FailureNode(),
            "succeed" => new SucceedNode(),
            "timeout" => new TimeoutNode(),
            _ => new RepeatNode(),
        };
        var step = Tree(node).Update();
        Assert.Throws<NullReferenceException>(() => Outcome(step));
    }

    [Fact]
    public void A_composite_stepping_a_missing_entry_fails_with_a_null_reference()
    {
        // A destroyed node is still a non-null object, yet stepping it must fail in the same way
        // as a null entry.
        var destroyed = P("gone", S);
        destroyed.Destroy();
        // The neighbours are scripted so that the gap is reached: a succeeds, so the sequencer
        // moves on to null, and b fails, so the selector moves on to the destroyed probe. The
        // parallel meets its null beside a child that waits a frame, hence the frames run below.
        foreach (var node in new Node[] { Seq(P("a", S), null), Sel(P("b", F), destroyed), Par(One, One, null, P("c", 1, S)) })
        {
            var step = Tree(node).Update();
            RunUntilDone(step, 5);
            Assert.Throws<NullReferenceException>(() => Outcome(step));
        }
    }

    /// <summary>
    /// The child is stepped once inside Update and once in each of the 10 frames, which makes 11.
    /// Without giving the frame back, a repeat with no limit over an instant child would never
    /// return from Update.
    /// </summary>
    [Fact]
    public void A_repeat_over_an_instant_child_gives_the_frame_loop_back_once_per_pass()
    {
        var tree = Tree(Over(new RepeatNode(), P("a", S)));
        var step = tree.Update();
        Host.Step(10);
        Assert.False(step.IsCompleted);
        Assert.Equal(11, Probes["a"].steps);
    }

    /// <summary>Makes every draw of the standard nodes come out at one value in [0, 1].</summary>
    private sealed class FixedDraws : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this captures the generator in
        /// place before it is replaced.
        /// </summary>
        private readonly Random _previous = NodeRandom.Generator;

        public FixedDraws(float value) => NodeRandom.Generator = new Fixed(value);

        public void Dispose() => NodeRandom.Generator = _previous;

        private sealed class Fixed(float value) : Random
        {
            /// <summary>
            /// Maps the value linearly onto minValue to maxValue - 1: for the range 0 to 3, value 0
            /// gives 0, 1/3 gives 1 and 1 gives 2. An empty range answers minValue. The Min keeps
            /// the result below maxValue when float rounding overshoots on a wide range.
            /// </summary>
            public override int Next(int minValue, int maxValue) =>
                maxValue <= minValue ? minValue : Math.Min(maxValue - 1, minValue + (int)Math.Round(value * (maxValue - 1 - minValue)));
        }
    }
}
