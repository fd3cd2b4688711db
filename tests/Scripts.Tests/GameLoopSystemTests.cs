/*
 * Checks where GameLoopSystem puts its steps in the engine's frame loop, which registered systems
 * run in a frame, and how the arrays behind the stages grow. Counter records the stage of every
 * call it gets, so a test can compare runs as a list. The first class works on the loop of a
 * LayerHost. The startup test builds a bare headless engine instead and attaches the layer itself,
 * so it has to reset the static singleton and stage state before and after its run.
 */
using Novaro.Engine.Loop;

namespace Corvane.Tests;

public sealed class GameLoopSystemTests : IDisposable
{
    private readonly LayerHost _host = new();

    private sealed class Counter : IGameLoopSystem
    {
        public List<GameLoopStage> Runs { get; } = [];

        public void ExecuteUpdate(GameLoopStage updateStage) => Runs.Add(updateStage);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_layers_markers_sit_just_before_the_behaviours_steps_once_however_often_they_are_inserted()
    {
        var loop = _host.Engine.Loop;
        GameLoopSystem.InsertIntoEngineLoop(loop);
        // Inserting again must not add a second marker: AssertJustBefore fails if a step name
        // occurs twice in its stage.
        GameLoopSystem.InsertIntoEngineLoop(loop);

        AssertJustBefore(loop, FrameStage.Update, GameLoopSystem.StepName<GameLoopSystem.GameUpdate>(), "scene.update");
        AssertJustBefore(loop, FrameStage.LateUpdate, GameLoopSystem.StepName<GameLoopSystem.GameLateUpdate>(), "scene.late-update");
        AssertJustBefore(loop, FrameStage.FixedUpdate, GameLoopSystem.StepName<GameLoopSystem.GameFixedUpdate>(), "scene.fixed-update");
    }

    [Fact]
    public void Inserting_at_a_missing_anchor_changes_nothing_and_answers_false()
    {
        var loop = _host.Engine.Loop;
        var before = loop.StepNames(FrameStage.PreUpdate);
        Assert.False(GameLoopSystem.InsertStep<Counter>(loop, FrameStage.PreUpdate, "no.such.step",
            GameLoopSystem.LoopSystemPosition.Before, () => { }));
        Assert.Equal(before, loop.StepNames(FrameStage.PreUpdate));
        // The refused insert left no Counter step behind, so there is nothing to remove.
        Assert.False(GameLoopSystem.RemoveStep<Counter>(loop, FrameStage.PreUpdate));
    }

    [Theory]
    [InlineData(GameLoopSystem.LoopSystemPosition.Before, 0)]
    [InlineData(GameLoopSystem.LoopSystemPosition.After, -1)]
    public void Without_an_anchor_a_step_goes_to_the_start_or_the_end(GameLoopSystem.LoopSystemPosition position, int index)
    {
        var loop = _host.Engine.Loop;
        Assert.True(GameLoopSystem.InsertStep<Counter>(loop, FrameStage.EndOfFrame, null, position, () => { }));
        var names = loop.StepNames(FrameStage.EndOfFrame);
        // A negative index counts from the end: with three names, -1 becomes 3 - 1 = 2, the last
        // one.
        Assert.Equal(GameLoopSystem.StepName<Counter>(), names[index < 0 ? names.Count + index : index]);
        Assert.True(GameLoopSystem.RemoveStep<Counter>(loop, FrameStage.EndOfFrame));
        Assert.DoesNotContain(GameLoopSystem.StepName<Counter>(), loop.StepNames(FrameStage.EndOfFrame));
    }

    [Fact]
    public void A_system_registered_twice_in_a_stage_runs_once_per_frame_and_stops_when_unregistered()
    {
        var counter = new Counter();
        counter.RegisterGameUpdate(GameLoopStage.Update);
        counter.RegisterGameUpdate(GameLoopStage.Update);
        _host.Step(2);
        // Two frames give two runs. If the second registration had counted, there would be four.
        Assert.Equal([GameLoopStage.Update, GameLoopStage.Update], counter.Runs);

        counter.UnregisterGameUpdate(GameLoopStage.Update);
        _host.Step();
        Assert.Equal(2, counter.Runs.Count);
    }

    [Fact]
    public void Stages_without_an_engine_step_never_run_even_when_registered_for_all()
    {
        var counter = new Counter();
        counter.RegisterAllGameUpdates();
        _host.Step();
        // FixedUpdate runs are filtered out, so the result does not depend on how many fixed steps
        // fall into this frame. Of the other stages, just these two are reached by the engine's
        // loop.
        Assert.Equal([GameLoopStage.Update, GameLoopStage.PreLateUpdate], counter.Runs.Where(s => s != GameLoopStage.FixedUpdate));
        counter.UnregisterAllGameUpdates();
        counter.Runs.Clear();
        _host.Step(3);
        Assert.Empty(counter.Runs);
    }

    [Fact]
    public void A_stage_doubles_its_array_past_its_capacity_and_still_runs_every_member_once()
    {
        // One member more than the starting capacity forces exactly one growth: 1025 counters do
        // not fit in 1024 places, so the array doubles to 2048.
        var counters = Enumerable.Range(0, GameLoopSystem.k_UpdateSystem_InitialArrayCapacity + 1).Select(_ => new Counter()).ToArray();
        foreach (var counter in counters)
            counter.RegisterGameUpdate(GameLoopStage.PreUpdate);
        Assert.Equal(2048, GameLoopSystem.ArrayLength(GameLoopStage.PreUpdate));

        // No engine step runs PreUpdate, so the stage is run by hand.
        GameLoopSystem.RunStage(GameLoopStage.PreUpdate);
        Assert.All(counters, c => Assert.Single(c.Runs));

        // Removing members leaves the array at its size and the rest still run.
        foreach (var counter in counters.Take(1000))
            counter.UnregisterGameUpdate(GameLoopStage.PreUpdate);
        Assert.Equal(2048, GameLoopSystem.ArrayLength(GameLoopStage.PreUpdate));
        GameLoopSystem.RunStage(GameLoopStage.PreUpdate);
        // Of the 1025 counters, the 1000 unregistered ones keep their first run and the other 25
        // have run twice.
        Assert.Equal(1000, counters.Count(c => c.Runs.Count == 1));
        Assert.Equal(25, counters.Count(c => c.Runs.Count == 2));
        // The stage last run is still reported after RunStage has returned.
        Assert.Equal(GameLoopStage.PreUpdate, GameLoopSystem.UpdateStage);
    }

    private static void AssertJustBefore(FrameLoop loop, FrameStage stage, string step, string anchor)
    {
        var names = loop.StepNames(stage).ToList();
        Assert.Single(names, n => n == step);
        // A missing anchor fails here too: its index is -1, so -2 is expected, and a step that was
        // found cannot have that index.
        Assert.Equal(names.IndexOf(anchor) - 1, names.IndexOf(step));
    }
}

public sealed class CorvaneStartupTests
{
    [Fact]
    public void Update_singletons_run_only_once_the_first_scene_has_loaded()
    {
        // These statics are shared by the whole process, so leftovers from an earlier test could
        // put calls into the list that is expected to be empty.
        SingletonMgr.ResetForTests();
        GameLoopSystem.ResetStages();
        SingletonTests.s_Calls.Clear();
        using var engine = new Novaro.Engine.Hosting.HeadlessHost();
        try
        {
            CorvaneStartup.Attach(engine.Context);
            SingletonMgr.Initialize();
            // Reading Inst is enough to bring the singleton into being; the value itself is not
            // needed.
            _ = SingletonTests.One.Inst;
            engine.Step();
            // The singleton exists and a frame has run, but no scene is loaded yet, so its update
            // must not have been called.
            Assert.Empty(SingletonTests.s_Calls);

            engine.Context.Scenes.LoadScene("First");
            engine.Step();
            Assert.Contains("One.update", SingletonTests.s_Calls);
        }
        finally
        {
            // The engine is disposed when the method ends, after this block, so the singletons are
            // torn down while it is still alive. The capture keeps whatever they log out of the
            // test's output.
            using (Novaro.Engine.Diagnostics.EngineConsole.Capture())
                SingletonMgr.Dispose();
            SingletonMgr.ResetForTests();
            GameLoopSystem.ResetStages();
        }
    }
}
