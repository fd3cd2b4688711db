/*
 * Checks the per-phase queues through which EventSystem visits entities: visiting order, removal,
 * reuse, failures and the load pass. Small systems append a line to the shared list Seen.Lines,
 * and the tests compare that list with the expected sequence after calling Game.Update and its
 * siblings. The constructor clears the list and registers the Ticker and LateOnly systems, while
 * the Loader systems are registered by the one test that needs them.
 */
using Novaro.Model.Tests.Queues;

namespace Novaro.Model.Tests.Queues
{
    public static class Seen
    {
        /// <summary>
        /// Process-wide and filled by systems the registry creates, so lines outlive a test unless
        /// they are cleared.
        /// </summary>
        public static readonly List<string> Lines = [];
    }

    public sealed class Ticker : Entity
    {
        public string name = "";
        public bool spawn;
        public bool fail;
    }

    public sealed class LateOnly : Entity
    {
    }

    public sealed class Loader : Entity
    {
        public string name = "";
    }

    public sealed class TickerAwakeSystem : AwakeSystem<Ticker, string>
    {
        protected override void Awake(Ticker self, string a) => self.name = a;
    }

    /// <summary>
    /// Runs before TickerSecondUpdateSystem because it is registered first. It logs, then
    /// optionally spawns, then optionally throws, so a failing call still leaves its line.
    /// </summary>
    public sealed class TickerFirstUpdateSystem : UpdateSystem<Ticker>
    {
        protected override void Update(Ticker self)
        {
            Seen.Lines.Add("first " + self.name);
            if (self.spawn)
            {
                // Cleared so that only one sibling is made; otherwise the next pass would spawn
                // another.
                self.spawn = false;
                self.Parent!.AddChild<Ticker, string>("spawned");
            }
            if (self.fail)
                throw new InvalidOperationException("first failed for " + self.name);
        }
    }

    public sealed class TickerSecondUpdateSystem : UpdateSystem<Ticker>
    {
        protected override void Update(Ticker self) => Seen.Lines.Add("second " + self.name);
    }

    public sealed class LateOnlyLateUpdateSystem : LateUpdateSystem<LateOnly>
    {
        protected override void LateUpdate(LateOnly self) => Seen.Lines.Add("late");
    }

    public sealed class LateOnlyFixUpdateSystem : FixUpdateSystem<LateOnly>
    {
        protected override void FixUpdate(LateOnly self) => Seen.Lines.Add("fix");
    }

    public sealed class LoaderAwakeSystem : AwakeSystem<Loader, string>
    {
        protected override void Awake(Loader self, string a) => self.name = a;
    }

    public sealed class LoaderLoadSystem : LoadSystem<Loader>
    {
        protected override void Load(Loader self) => Seen.Lines.Add("load " + self.name);
    }

    public sealed class LoaderDeserializeSystem : DeserializeSystem<Loader>
    {
        protected override void Deserialize(Loader self) => Seen.Lines.Add("deserialize " + self.name);
    }

    public sealed class LoaderDestroySystem : DestroySystem<Loader>
    {
        protected override void Destroy(Loader self) => Seen.Lines.Add("destroy " + self.name);
    }
}

namespace Novaro.Model.Tests
{
    public sealed class QueueTests : FrameworkTest
    {
        public QueueTests()
        {
            Seen.Lines.Clear();
            // The order matters: the expected lines have "first" before "second" for the same
            // entity because the types are listed that way here.
            Register(typeof(TickerAwakeSystem), typeof(TickerFirstUpdateSystem), typeof(TickerSecondUpdateSystem),
                typeof(LateOnlyLateUpdateSystem), typeof(LateOnlyFixUpdateSystem));
        }

        [Fact]
        public void Each_registered_entity_is_updated_once_per_pass_until_it_is_disposed()
        {
            var a = Game.Scene.AddChild<Ticker, string>("a");
            Game.Scene.AddChild<Ticker, string>("b");

            Game.Update();
            Assert.Equal(["first a", "second a", "first b", "second b"], Seen.Lines);

            Seen.Lines.Clear();
            a.Dispose();
            Game.Update();
            Assert.Equal(["first b", "second b"], Seen.Lines);
            // Two entities were queued and one was disposed; the pass over the queue leaves only
            // the entry of b.
            Assert.Equal(1, EventSystem.Instance.UpdateQueueCount);
        }

        [Fact]
        public void Entities_that_leave_drop_out_in_order_and_a_pooled_reuse_is_visited_once()
        {
            var a = Game.Scene.AddChild<Ticker, string>("a", isFromPool: true);
            var b = Game.Scene.AddChild<Ticker, string>("b", isFromPool: true);
            Game.Scene.AddChild<Ticker, string>("c");
            b.Dispose();
            // The pool hands back the object b used, but its place in the queue is new: it now
            // comes after c, not between a and c.
            var reused = Game.Scene.AddChild<Ticker, string>("b2", isFromPool: true);
            Assert.Same(b, reused); // same object, new id: its old entry must not count

            Game.Update();
            Assert.Equal(["first a", "second a", "first c", "second c", "first b2", "second b2"], Seen.Lines);
            Assert.Equal(3, EventSystem.Instance.UpdateQueueCount);

            Seen.Lines.Clear();
            a.Dispose();
            Game.Scene.AddChild<Ticker, string>("d");
            Game.Update();
            Game.Update();
            // Two passes give the same order twice: a has dropped out, the survivors c and b2 keep
            // their places, and d joins at the end.
            Assert.Equal(["first c", "second c", "first b2", "second b2", "first d", "second d",
                "first c", "second c", "first b2", "second b2", "first d", "second d"], Seen.Lines);
            Assert.Equal(3, EventSystem.Instance.UpdateQueueCount);
        }

        [Fact]
        public void An_entity_the_registry_forgot_is_not_visited_until_registered_again()
        {
            var a = Game.Scene.AddChild<Ticker, string>("a");
            // Takes the entity out of the registry without disposing it, so its queue entry no
            // longer leads to an entity and the pass skips it.
            EventSystem.Instance.Remove(a.InstanceId);
            Game.Update();
            Assert.Empty(Seen.Lines);

            // Registers the same live object under its unchanged id, which puts it back in the
            // update queue.
            EventSystem.Instance.RegisterSystem(a, true);
            Game.Update();
            Assert.Equal(["first a", "second a"], Seen.Lines);
        }

        [Fact]
        public void An_entity_made_by_an_update_system_is_updated_later_in_the_same_pass()
        {
            var a = Game.Scene.AddChild<Ticker, string>("a");
            a.spawn = true;
            Game.Scene.AddChild<Ticker, string>("b");

            Game.Update();

            // The spawned entity joins behind b, and the pass goes on until it reaches entries
            // added while it runs.
            Assert.Equal(["first a", "second a", "first b", "second b", "first spawned", "second spawned"], Seen.Lines);
        }

        [Fact]
        public void A_failing_system_is_logged_and_the_next_system_and_entity_still_run()
        {
            var a = Game.Scene.AddChild<Ticker, string>("a");
            a.fail = true;
            Game.Scene.AddChild<Ticker, string>("b");

            Game.Update();
            Game.Update();

            Assert.Equal(["first a", "second a", "first b", "second b", "first a", "second a", "first b", "second b"], Seen.Lines);
            // Two passes give two errors, both from the first system; the second system of a and
            // both systems of b still ran each time.
            Assert.Equal(2, Errors.Count);
            Assert.All(Errors, e => Assert.Contains("first failed for a", e));
        }

        [Fact]
        public void Each_kind_has_its_own_queue()
        {
            Game.Scene.AddChild<LateOnly>();

            Game.Update();
            // LateOnly has no update system, so it never enters the update queue. DrawGizmos below
            // adds no line either, as no system for it is registered.
            Assert.Equal(0, EventSystem.Instance.UpdateQueueCount);
            Game.LateUpdate();
            Game.FixUpdate();
            Game.EventSystem.DrawGizmos();
            Assert.Equal(["late", "fix"], Seen.Lines);
        }

        [Fact]
        public void Registering_a_module_runs_the_load_queue_and_flags_stay_as_copied()
        {
            // Uses the module name "Tests" again, so these types replace the ones the constructor
            // registered.
            Register(typeof(LoaderAwakeSystem), typeof(LoaderLoadSystem));
            var early = Game.Scene.AddChild<Loader, string>("early");
            Assert.Empty(Seen.Lines); // registered between two registrations: waits for the next one

            RegisterAs("More", typeof(LoaderDeserializeSystem), typeof(LoaderDestroySystem));
            Assert.Equal(["load early"], Seen.Lines);

            // The systems arrived after the entity was made: deserialize ignores its flags, destroy does not.
            Seen.Lines.Clear();
            // An explicit call finds the deserialize system that came with "More". The dispose
            // after it logs nothing, because early was made before a destroy system existed and
            // its flags lack that kind.
            EventSystem.Instance.Deserialize(early);
            early.Dispose();
            Assert.Equal(["deserialize early"], Seen.Lines);

            Seen.Lines.Clear();
            // Made after "More" was registered, so its flags include destroy. No "load late"
            // appears, since no module is registered after it.
            var late = Game.Scene.AddChild<Loader, string>("late");
            late.Dispose();
            Assert.Equal(["destroy late"], Seen.Lines);
        }
    }
}
