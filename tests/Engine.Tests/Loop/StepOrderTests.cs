/*
 * Pins which steps the engine registers in each frame stage, and in what order, by asking a fresh
 * headless host's loop for its step names. One row per stage lists the expected names, and a
 * second test counts those rows against the enum so that a new stage cannot go unlisted. The last
 * test adds steps relative to the StepOrder constants and checks where they land.
 */
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;

namespace Novaro.Engine.Tests.Loop;

public sealed class StepOrderTests
{
    /// <summary>The engine's own steps of every stage, in run order: later layers insert theirs by these positions.</summary>
    [Theory]
    [InlineData(FrameStage.Initialization, new[] { "Tasks.Resume" })]
    [InlineData(FrameStage.EarlyUpdate, new[] { "WebRequests.Poll", "Tasks.Resume" })]
    [InlineData(FrameStage.FixedUpdate, new[] { "Tasks.Resume", "scene.fixed-update" })]
    [InlineData(FrameStage.PreUpdate, new[] { "Tasks.Resume", "scene.start" })]
    [InlineData(FrameStage.Update, new[] { "Tasks.Drain", "Tasks.Resume", "Tasks.Waits", "scene.update" })]
    [InlineData(FrameStage.PreLateUpdate, new[] { "Tasks.Resume" })]
    [InlineData(FrameStage.LateUpdate, new[] { "Tasks.Resume", "scene.late-update" })]
    [InlineData(FrameStage.PostLateUpdate, new[] { "render.reset", "Tasks.Resume" })]
    [InlineData(FrameStage.EndOfFrame, new[] { "Tasks.Resume", "scene.destroy" })]
    public void Every_stage_holds_the_engine_steps_in_their_named_positions(FrameStage stage, string[] expected)
    {
        using var host = new HeadlessHost();

        // The comparison covers order and completeness, so an engine step that is added, renamed
        // or moved needs its row updated.
        Assert.Equal(expected, host.Context.Loop.StepNames(stage));
    }

    [Fact]
    public void Every_stage_is_pinned()
    {
        // Reflection counts the InlineData rows of the test above; adding a FrameStage value
        // without a row makes the two numbers differ.
        var pinned = typeof(StepOrderTests).GetMethod(nameof(Every_stage_holds_the_engine_steps_in_their_named_positions))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Length;
        Assert.Equal(Enum.GetValues<FrameStage>().Length, pinned);
    }

    [Fact]
    public void Steps_inserted_by_name_land_between_the_engine_steps()
    {
        using var host = new HeadlessHost();
        var loop = host.Context.Loop;
        // Lower positions run first, so one above Behaviours follows scene.update and one below
        // Drain precedes Tasks.Drain.
        loop.AddStep(FrameStage.Update, "after behaviours", () => { }, StepOrder.Behaviours + 1);
        loop.AddStep(FrameStage.Update, "before the drain", () => { }, StepOrder.Drain - 1);
        // Uses the Render position itself, which falls after both the reset and the task
        // resumption of that stage.
        loop.AddStep(FrameStage.PostLateUpdate, "drawer", () => { }, StepOrder.Render);
        loop.AddStep(FrameStage.EndOfFrame, "before destroy", () => { }, StepOrder.Destroy - 1);

        Assert.Equal(["before the drain", "Tasks.Drain", "Tasks.Resume", "Tasks.Waits", "scene.update", "after behaviours"],
            loop.StepNames(FrameStage.Update));
        Assert.Equal(["render.reset", "Tasks.Resume", "drawer"], loop.StepNames(FrameStage.PostLateUpdate));
        Assert.Equal(["Tasks.Resume", "before destroy", "scene.destroy"], loop.StepNames(FrameStage.EndOfFrame));
    }
}
