/*
 * Checks how zone scenes are created, found and removed. SceneFactory.CreateZoneScene makes a
 * scene that carries a flag component, is filed in the ZoneSceneManagerComponent under its zone
 * number and is announced by an AfterCreateZoneScene event. AfterZoneHandler keeps the announced
 * scenes in a static list, so the test constructor clears that list, registers the handler and
 * adds the manager before any scene is made. The later tests follow what disposing a scene or its
 * manager does to those entries.
 */
using Novaro.EventTypes;
using Novaro.Model.Tests.Zones;

namespace Novaro.Model.Tests.Zones
{
    public sealed class Resident : Entity
    {
    }

    public sealed class AfterZoneHandler : AEvent<AfterCreateZoneScene>
    {
        /// <summary>
        /// Static, because the test has no reference to the handler instance that receives the
        /// event. It outlives a test, hence the clearing in the test constructor.
        /// </summary>
        public static readonly List<Scene> seen = [];

        protected override Task Run(AfterCreateZoneScene a)
        {
            seen.Add(a.zone_scene);
            return Task.CompletedTask;
        }
    }
}

namespace Novaro.Model.Tests
{
    public sealed class ZoneSceneTests : FrameworkTest
    {
        private readonly ZoneSceneManagerComponent _manager;

        public ZoneSceneTests()
        {
            AfterZoneHandler.seen.Clear();
            Register(typeof(AfterZoneHandler));
            _manager = Game.Scene.AddComponent<ZoneSceneManagerComponent>();
        }

        [Fact]
        public async Task A_zone_scene_is_flagged_filed_and_announced()
        {
            var zone = await SceneFactory.CreateZoneScene(3, "third", Game.Scene);

            Assert.Same(ZoneSceneManagerComponent.Instance, _manager);
            Assert.Equal((3, "Zone", "third"), (zone.Zone, zone.SceneType, zone.Name));
            // The scene is keyed in its parent by its instance id and not by its zone number,
            // which is why the lookup below uses ChildKeyId.
            Assert.Equal(zone.InstanceId, zone.ChildKeyId);
            Assert.Same(zone, Game.Scene.Get(zone.ChildKeyId));
            Assert.NotNull(zone.GetComponent<ZoneSceneFlagComponent>());
            Assert.Same(zone, _manager.Get(3));
            Assert.Equal([zone], AfterZoneHandler.seen);

            // The child is given no zone of its own and gets 3 from the scene it lives in.
            var resident = zone.AddChild<Resident>();
            Assert.Equal(3, resident.DomainZone());
            Assert.Same(zone, resident.DomainScene());
        }

        [Fact]
        public async Task A_second_scene_for_a_zone_disposes_the_first_with_its_subtree()
        {
            var first = await SceneFactory.CreateZoneScene(1, "old", Game.Scene);
            var resident = first.AddChild<Resident>();

            // Reusing zone 1 disposes the scene filed there before, and its children go with it.
            var second = await SceneFactory.CreateZoneScene(1, "new", Game.Scene);

            Assert.True(first.IsDisposed);
            Assert.True(resident.IsDisposed);
            Assert.Same(second, _manager.Get(1));
        }

        [Fact]
        public async Task Disposing_a_zone_scene_removes_its_zone()
        {
            // Without a parent the scene becomes its own parent, and it is still filed with the
            // manager.
            var zone = await SceneFactory.CreateZoneScene(2, "z", null);
            Assert.Same(zone, zone.Parent);

            zone.Dispose();

            Assert.Null(_manager.Get(2));
            Assert.Empty(_manager.zone_scenes);
        }

        [Fact]
        public void An_entity_without_domain_has_zone_0_and_no_scene()
        {
            // Made with new and not through AddChild, so it belongs to no scene, and the lookups
            // fall back to 0 and null instead of throwing.
            var loose = new Resident();
            Assert.Equal(0, loose.DomainZone());
            Assert.Null(loose.DomainScene());
        }

        [Fact]
        public async Task Destroying_the_manager_empties_it_and_it_stays_the_one_flags_use_until_another_wakes()
        {
            await SceneFactory.CreateZoneScene(4, "z", Game.Scene);
            // Disposal empties the manager but leaves it as Instance, so the scene for zone 5 is
            // still filed with it.
            _manager.Dispose();
            Assert.Empty(_manager.zone_scenes);

            var later = await SceneFactory.CreateZoneScene(5, "later", Game.Scene);
            Assert.Same(_manager, ZoneSceneManagerComponent.Instance);
            Assert.Same(later, _manager.Get(5));

            // Adding another manager makes it the current one. It knows nothing of `later`, so
            // both scenes for zone 5 can live at once.
            var next = Game.Scene.AddChild<EmptyComponent>().AddComponent<ZoneSceneManagerComponent>();
            var newer = await SceneFactory.CreateZoneScene(5, "newer", Game.Scene);
            Assert.Same(newer, next.Get(5));
            Assert.False(later.IsDisposed); // filed with the earlier manager, so the newer one did not replace it

            later.Dispose();
            Assert.Same(newer, next.Get(5)); // an earlier manager's scene leaves the current entry alone
            Assert.Empty(Errors);
        }
    }
}
