/*
 * Checks the type and system registry behind EventSystem.Instance: which classes it files, when it
 * makes system objects, how modules replace one another, and what survives a failed registration
 * or a close. The helper types record constructions and runs in static members, which tests reset
 * before relying on them. Most tests register a few types as a module, add entities to a scene,
 * run a pass, and then query the registry or those statics. Later tests cover the root scene's id,
 * frame-end callbacks and duplicate ids.
 */
using System.Runtime.Loader;
using Novaro.Model.Tests.Registry;

namespace Novaro.Model.Tests.Registry
{
    public sealed class Counted : Entity
    {
    }

    public sealed class Other : Entity
    {
    }

    /// <summary>Counts its instances, so tests see when the registry makes system objects.</summary>
    public sealed class CountedUpdateSystem : UpdateSystem<Counted>
    {
        public static int made;
        public static readonly List<CountedUpdateSystem> ran = [];

        public CountedUpdateSystem() => made++;

        /// <summary>
        /// Stores the system object itself, so a test can tell whether two passes used the same
        /// instance.
        /// </summary>
        protected override void Update(Counted self) => ran.Add(this);
    }

    /// <summary>
    /// Carries the attribute without a system base class. The registry still constructs it, once
    /// per registration, which the made counter shows.
    /// </summary>
    [ObjectSystem]
    public sealed class NotASystem
    {
        public static int made;

        public NotASystem() => made++;
    }

    /// <summary>
    /// Has the attribute but can't be constructed, so registering it must leave made at 0.
    /// </summary>
    [ObjectSystem]
    public abstract class AbstractSystem
    {
        public static int made;

        protected AbstractSystem() => made++;
    }

    /// <summary>
    /// The attribute sits on an abstract base, so InheritsConfig gets it only by inheritance.
    /// </summary>
    [Config]
    public abstract class TableBase
    {
    }

    public sealed class InheritsConfig : TableBase
    {
    }

    public readonly struct Ping;

    [Invoke(1)]
    public sealed class PingOne : AInvokeHandler<Ping, int>
    {
        public override int Handle(Ping args) => 1;
    }

    /// <summary>
    /// Same argument type and same key 1 as PingOne, so registering both is a conflict. The
    /// different result, 2 instead of 1, shows which handler answers.
    /// </summary>
    [Invoke(1)]
    public sealed class PingOneAgain : AInvokeHandler<Ping, int>
    {
        public override int Handle(Ping args) => 2;
    }

    // Declared out of alphabetical order on purpose: systems run in declaration order.
    public sealed class ZuluUpdateSystem : UpdateSystem<Other>
    {
        protected override void Update(Other self) => Order.Add("zulu");
    }

    public sealed class AlphaUpdateSystem : UpdateSystem<Other>
    {
        protected override void Update(Other self) => Order.Add("alpha");
    }

    public static class Order
    {
        public static readonly List<string> Lines = [];

        public static void Add(string s) => Lines.Add(s);
    }
}

namespace Novaro.Model.Tests
{
    public sealed class RegistryTests : FrameworkTest
    {
        [Fact]
        public void The_registry_registers_its_own_module_on_first_use()
        {
            // Modules are looked up by name plus ".dll", although they are registered without that
            // ending.
            Assert.True(EventSystem.Instance.TryGetAssembly("Novaro.Model.dll", out var module));
            Assert.Same(typeof(Entity).Assembly, module.Assembly);
            Assert.Contains(typeof(ZoneSceneFlagComponentAwakeSystem), EventSystem.Instance.GetTypes(typeof(ObjectSystemAttribute)));
            Assert.Contains(typeof(Entity), EventSystem.Instance.GetTypes());
            // An attribute that no registered class carries gives an empty result rather than an
            // error.
            Assert.Empty(EventSystem.Instance.GetTypes(typeof(NoBanEventAttribute)));
        }

        [Fact]
        public void Classes_come_in_declaration_order_and_systems_run_in_it()
        {
            var types = CodeModule.FromAssembly(typeof(RegistryTests).Assembly).Types;
            Assert.True(IndexOf(types, typeof(ZuluUpdateSystem)) < IndexOf(types, typeof(AlphaUpdateSystem)));

            Order.Lines.Clear();
            // The filter keeps the order of the assembly's type list, so Zulu stays ahead of
            // Alpha. It also lets CountedUpdateSystem through, which has nothing to visit because
            // only an Other is made.
            Register(types.Where(t => t.Namespace == typeof(ZuluUpdateSystem).Namespace && t.Name.EndsWith("UpdateSystem", StringComparison.Ordinal)).ToArray());
            Game.Scene.AddChild<Other>();
            Game.Update();
            Assert.Equal(["zulu", "alpha"], Order.Lines);

            static int IndexOf(IReadOnlyList<Type> list, Type t) => list.ToList().IndexOf(t);
        }

        [Fact]
        public void Inherited_registration_attributes_file_concrete_classes_only()
        {
            Register(typeof(TableBase), typeof(InheritsConfig), typeof(AbstractSystem));
            Assert.Equal([typeof(InheritsConfig)], EventSystem.Instance.GetTypes(typeof(ConfigAttribute)));
            Assert.Equal(0, AbstractSystem.made);
        }

        [Fact]
        public void Re_adding_a_module_name_replaces_it_and_makes_new_system_objects()
        {
            CountedUpdateSystem.made = 0;
            NotASystem.made = 0;
            CountedUpdateSystem.ran.Clear();
            Register(typeof(CountedUpdateSystem), typeof(NotASystem));
            Game.Scene.AddChild<Counted>();
            Game.Update();

            Register(typeof(CountedUpdateSystem), typeof(NotASystem));
            Game.Update();

            // Two registrations make two objects of each class. The entity from before the second
            // one is still updated, by the new system object, so ran holds two different
            // instances.
            Assert.Equal(2, CountedUpdateSystem.made);
            Assert.Equal(2, NotASystem.made);
            Assert.NotSame(CountedUpdateSystem.ran[0], CountedUpdateSystem.ran[1]);
            // Distinct keeps the order of first appearance, so this also checks that the
            // framework's own types come before those of the test module.
            Assert.Equal(["Novaro.Model", "Tests"], EventSystem.Instance.GetTypes().Select(t => t.Assembly == typeof(Entity).Assembly ? "Novaro.Model" : "Tests").Distinct());
        }

        [Fact]
        public void A_failed_rebuild_leaves_modules_systems_and_handlers_as_they_were()
        {
            CountedUpdateSystem.ran.Clear();
            Register(typeof(CountedUpdateSystem), typeof(PingOne));
            Game.Scene.AddChild<Counted>();

            // PingOne already holds key 1 for Ping, so the rebuild throws. The checks below show
            // that nothing was half applied: "Broken" is absent, key 1 still answers 1, and the
            // old system still updates the entity.
            var e = Assert.ThrowsAny<Exception>(() => RegisterAs("Broken", typeof(PingOneAgain)));

            Assert.Equal("action type duplicate: Ping 1", e.Message);
            Assert.IsType<ArgumentException>(e.InnerException);
            Assert.False(EventSystem.Instance.TryGetAssembly("Broken.dll", out _));
            Assert.Equal(1, EventSystem.Instance.Invoke<Ping, int>(1, default));
            Game.Update();
            Assert.Single(CountedUpdateSystem.ran);
        }

        [Fact]
        public void A_module_loaded_again_from_bytes_replaces_the_earlier_one_of_its_name()
        {
            var original = new[] { typeof(CountedUpdateSystem) };
            RegisterAs("Logic", original);
            var oldEntity = Game.Scene.AddChild<Counted>();
            Assert.True(EventSystem.Instance.TryGetSystemType(typeof(Counted), out _));

            // Collectible, so that the second copy of this assembly can be unloaded when the test
            // ends.
            var context = new AssemblyLoadContext("reload", isCollectible: true);
            try
            {
                var bytes = File.ReadAllBytes(typeof(RegistryTests).Assembly.Location);
                var loaded = context.LoadFromStream(new MemoryStream(bytes));
                var module = CodeModule.FromAssembly(loaded);
                // Matched by full name because a type loaded from the bytes is a different Type
                // object from the one typeof gives, even though the names are equal.
                RegisterAs("Logic", module.Types.Where(t => t.FullName == typeof(CountedUpdateSystem).FullName).ToArray());

                var reloadedCounted = loaded.GetType(typeof(Counted).FullName!)!;
                // Systems are keyed by Type, so replacing "Logic" leaves the old Counted without
                // any system, while the reloaded Counted has exactly the Update flag.
                Assert.False(EventSystem.Instance.TryGetSystemType(typeof(Counted), out _));
                Assert.True(EventSystem.Instance.TryGetSystemType(reloadedCounted, out var flags));
                Assert.Equal(SystemType.Update, flags);
                Assert.Single(EventSystem.Instance.GetTypes(typeof(ObjectSystemAttribute)), t => t.Assembly == loaded);

                CountedUpdateSystem.ran.Clear();
                var newEntity = Game.Scene.AddChild(reloadedCounted);
                Game.Update();
                Assert.Empty(CountedUpdateSystem.ran); // the reloaded system keeps its own static list
                Assert.Equal(1, EventSystem.Instance.UpdateQueueCount); // the old entity dropped out
                // Dropping out of the update queue doesn't dispose the old entity; it keeps its
                // id.
                Assert.NotEqual(0, oldEntity.InstanceId);
                newEntity.Dispose();
            }
            finally
            {
                // Closed before unloading because unloading a collectible context completes only
                // once nothing refers to its types, and the registry still holds some. The base
                // class closes the game again later, which is harmless.
                Game.Close();
                context.Unload();
            }
        }

        [Fact]
        public void The_report_lists_unparented_classes_and_counts()
        {
            var scene = EntitySceneFactory.CreateScene(1, "T", "t");
            scene.AddChild<Counted>();
            scene.AddChild<Counted>();
            scene.AddChild<Counted>();
            scene.AddChild<Other>();

            // Three Counted entities are reported, but the single Other is left out of the count
            // list. The string is compared whole, including the trailing spaces and the final line
            // break.
            Assert.Equal("not set parent type: \nnot set domain type: \nEntity Count: \n\tCounted: 3\n", EventSystem.Instance.ToString());
        }

        [Fact]
        public void Close_is_idempotent_and_the_next_use_starts_afresh()
        {
            var scene = Game.Scene;
            var child = scene.AddChild<Counted>();
            Register(typeof(CountedUpdateSystem));

            Game.Close();
            Game.Close();

            Assert.True(child.IsDisposed);
            Assert.True(scene.IsDisposed);
            // Checked before Instance is used, because reading Instance creates a registry when
            // there is none. The new one has the framework's own module but not "Tests".
            Assert.Null(EventSystem.Current);
            Assert.False(EventSystem.Instance.TryGetAssembly("Tests.dll", out _));
            Assert.True(EventSystem.Instance.TryGetAssembly("Novaro.Model.dll", out _));
            Assert.NotSame(scene, Game.Scene);
            Assert.Equal("Main", Game.Scene.Name);
            Assert.Equal("Main", Game.Scene.SceneType);
        }

        [Fact]
        public void The_root_scene_is_a_registered_zone_0_scene_whose_id_holds_only_a_process_field()
        {
            var scene = Game.Scene;
            // The low 18 bits are the value field and the process sits above them. An id of
            // 262144, for example, gives process 1 and value 0.
            var process = scene.InstanceId >> 18;

            Assert.Equal(0, scene.Zone);
            Assert.Equal(scene.InstanceId, scene.ChildKeyId);
            Assert.Equal(0, scene.InstanceId & ((1 << 18) - 1)); // value field
            Assert.Equal(process, (int)process); // a signed 32-bit process field, widened: no time field above it
            Assert.Same(scene, EventSystem.Instance.Get(scene.InstanceId));
            Assert.Same(scene, scene.Parent);
            Assert.Same(scene, scene.Domain);
            Assert.Same(scene, scene.SepDomain);
        }

        [Fact]
        public void FrameFinish_runs_each_action_once_even_when_one_fails()
        {
            var ran = new List<int>();
            Game.FrameFinish(); // nothing queued: nothing happens
            Game.FrameFinishCallback.Add(() => ran.Add(1));
            Game.FrameFinishCallback.Add(() => throw new InvalidOperationException("boom"));
            Game.FrameFinishCallback.Add(() =>
            {
                ran.Add(3);
                Game.FrameFinishCallback.Add(() => ran.Add(4)); // waits for the next call
            });

            // The first call runs 1, logs the failure of the second action and still runs 3, which
            // queues 4. The next call runs 4, and the last finds nothing left, so no number
            // repeats.
            Game.FrameFinish();
            Assert.Equal([1, 3], ran);
            Assert.Contains("boom", Assert.Single(Errors));

            Game.FrameFinish();
            Game.FrameFinish();
            Assert.Equal([1, 3, 4], ran);
        }

        [Fact]
        public void Registering_an_id_twice_fails()
        {
            var entity = Game.Scene.AddChild<Counted>();
            // AddChild has already registered the entity under its id, so a second registration is
            // refused.
            Assert.Throws<ArgumentException>(() => EventSystem.Instance.RegisterSystem(entity, true));
            EventSystem.Instance.Remove(entity.InstanceId);
            // Looking up an id that is no longer registered gives null instead of throwing.
            Assert.Null(EventSystem.Instance.Get(entity.InstanceId));
        }
    }
}
