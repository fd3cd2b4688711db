/*
 * Checks how GameLoopDriver ties the game's entity systems to an engine loop, using a headless
 * host that advances 25 ms per frame. Pulse entities go into the driver's scene, the host is
 * stepped, and the systems write their phase into the entity, so a test reads back what ran and in
 * what order. Systems are registered before a Pulse is made, because an entity takes its system
 * flags at creation.
 */
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;
using Novaro.Model.Tests.Driven;

namespace Novaro.Model.Tests.Driven
{
    public sealed class Pulse : Entity
    {
        public readonly List<string> calls = [];
        public bool fail;
    }

    public sealed class PulseUpdateSystem : UpdateSystem<Pulse>
    {
        protected override void Update(Pulse self)
        {
            // Recorded before the throw, so a failing update still counts as having run.
            self.calls.Add("update");
            if (self.fail)
                throw new InvalidOperationException("update broke");
        }
    }

    public sealed class PulseLateUpdateSystem : LateUpdateSystem<Pulse>
    {
        protected override void LateUpdate(Pulse self) => self.calls.Add("late");
    }

    public sealed class PulseFixUpdateSystem : FixUpdateSystem<Pulse>
    {
        protected override void FixUpdate(Pulse self) => self.calls.Add("fix");
    }

    public sealed class PulseDestroySystem : DestroySystem<Pulse>
    {
        /// <summary>
        /// Static because the registry makes the system object and the tests hold no reference to
        /// it; a test that reads it must reset it first.
        /// </summary>
        public static int destroyed;

        protected override void Destroy(Pulse self) => destroyed++;
    }
}

namespace Novaro.Model.Tests
{
    public sealed class GameLoopDriverTests : FrameworkTest
    {
        /// <summary>
        /// Field initializers run before the base constructor, so the host exists before the base
        /// closes the game; the driver is attached only after that close.
        /// </summary>
        private readonly HeadlessHost _host = new(new EngineSettings { HeadlessStepSeconds = 0.025 });
        private readonly GameLoopDriver _driver;

        public GameLoopDriverTests()
        {
            Register(typeof(PulseUpdateSystem), typeof(PulseLateUpdateSystem), typeof(PulseFixUpdateSystem), typeof(PulseDestroySystem));
            _driver = GameLoopDriver.Attach(_host.Context);
        }

        /// <summary>
        /// Detaches the driver while its host still exists, then lets the base close the game and
        /// restore the error callback. Some tests have already disposed the driver, so a second
        /// Dispose must be harmless.
        /// </summary>
        public override void Dispose()
        {
            _driver.Dispose();
            _host.Dispose();
            base.Dispose();
        }

        [Fact]
        public void Each_frame_runs_fixed_steps_then_update_then_late_update()
        {
            var pulse = _driver.Scene.AddChild<Pulse>();

            _host.Step(2); // 0.05 s: one fixed step in the first frame, one in the second

            Assert.Equal(["fix", "update", "late", "fix", "update", "late"], pulse.calls);
        }

        /// <summary>
        /// The whole step list is compared, names and order, so adding or moving a step in one of
        /// these stages means updating its row here.
        /// </summary>
        [Theory]
        [InlineData(FrameStage.FixedUpdate, new[] { "Tasks.Resume", "scene.fixed-update", "Game.FixUpdate" })]
        [InlineData(FrameStage.Update, new[] { "Tasks.Drain", "Tasks.Resume", "Tasks.Waits", "scene.update", "Game.Update" })]
        [InlineData(FrameStage.LateUpdate, new[] { "Tasks.Resume", "scene.late-update", "Game.LateUpdate" })]
        public void The_game_runs_after_the_behaviours_of_its_stage(FrameStage stage, string[] expected) =>
            Assert.Equal(expected, _host.Context.Loop.StepNames(stage));

        [Fact]
        public void Update_sets_the_frame_time_before_systems_run()
        {
            // Zeroed by hand, so a nonzero value afterwards must have been written during the
            // step.
            TimeInfo.Instance.FrameTime = 0;
            _host.Step();
            Assert.NotEqual(0, TimeInfo.Instance.FrameTime);
        }

        [Fact]
        public void A_failing_system_is_logged_and_the_loop_goes_on()
        {
            var broken = _driver.Scene.AddChild<Pulse>();
            broken.fail = true;
            var healthy = _driver.Scene.AddChild<Pulse>();

            using (var console = EngineConsole.Capture())
            {
                _host.Step(3);
                Assert.Equal(3, console.OfKind(ConsoleEntryKind.Error).Count(e => e.Message.Contains("update broke", StringComparison.Ordinal)));
            }

            // One failure per frame over three frames: the broken entity still gets its late
            // update, the entity behind it still updates, and the text reaches both the engine
            // console and the framework's error log.
            Assert.Equal(3, broken.calls.Count(c => c == "late"));
            Assert.Equal(3, healthy.calls.Count(c => c == "update"));
            Assert.Equal(3, Errors.Count(e => e.Contains("update broke", StringComparison.Ordinal)));
        }

        [Fact]
        public void Stopping_the_loop_closes_the_game_once_and_nothing_of_it_runs_after()
        {
            var pulse = _driver.Scene.AddChild<Pulse>();
            PulseDestroySystem.destroyed = 0;
            // Asks for the stop in the first frame's PreUpdate, ahead of Update, which is why no
            // "update" is recorded although five frames are requested.
            _host.Context.Loop.AddStep(FrameStage.PreUpdate, "quit", _host.Context.Loop.RequestStop);

            _host.Step(5);

            Assert.True(pulse.IsDisposed);
            Assert.Equal(1, PulseDestroySystem.destroyed);
            Assert.DoesNotContain("update", pulse.calls);
            Assert.Null(EventSystem.Current); // no registry was made again by a later step
            _driver.Dispose();
            Assert.Null(EventSystem.Current);
        }

        [Fact]
        public void One_driver_at_a_time()
        {
            Assert.Throws<InvalidOperationException>(() => GameLoopDriver.Attach(_host.Context));
            _driver.Dispose();
            Assert.DoesNotContain("Game.Update", _host.Context.Loop.StepNames(FrameStage.Update));
            // Disposing the first driver took its step out of the loop, so attaching again
            // succeeds and leaves exactly one "Game.Update" rather than two.
            using var again = GameLoopDriver.Attach(_host.Context);
            Assert.Single(_host.Context.Loop.StepNames(FrameStage.Update), "Game.Update");
        }
    }
}
