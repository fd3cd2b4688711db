using Novaro.Model.Tests.PooledFlags;

namespace Novaro.Model.Tests.PooledFlags
{
    public sealed class Recycled : Entity
    {
        public string name = "";
    }

    public sealed class RecycledAwakeSystem : AwakeSystem<Recycled, string>
    {
        protected override void Awake(Recycled self, string a) => self.name = a;
    }

    public sealed class RecycledUpdateSystem : UpdateSystem<Recycled>
    {
        public static int runs;

        protected override void Update(Recycled self) => runs++;
    }
}

namespace Novaro.Model.Tests
{
    public sealed class PooledSystemFlagsTests : FrameworkTest
    {
        [Fact]
        public void A_pooled_entity_takes_its_flags_from_the_registry_it_is_made_under_not_an_earlier_one()
        {
            Register(typeof(Recycled), typeof(RecycledAwakeSystem), typeof(RecycledUpdateSystem));
            var first = Game.Scene.AddChild<Recycled, string>("first", isFromPool: true);
            first.Dispose();

            // The module comes back without any system for the class.
            Register(typeof(Recycled));
            RecycledUpdateSystem.runs = 0;
            var again = Game.Scene.AddChild<Recycled, string>("again", isFromPool: true);
            Game.Update();

            Assert.Same(first, again);
            Assert.Empty(Errors); // no "Awake function is null" for systems that are gone
            Assert.Equal(0, RecycledUpdateSystem.runs);
        }

        public enum Change
        {
            ModuleAddedSystems,
            RegistryDropped,
        }

        /// <summary>Flags remembered for a class are not reused once the systems table they came from is gone.</summary>
        [Theory]
        [InlineData(Change.ModuleAddedSystems)]
        [InlineData(Change.RegistryDropped)]
        public void A_new_entity_takes_the_flags_of_the_current_table(Change change)
        {
            Register(typeof(Recycled));
            Game.Scene.AddChild<Recycled>(); // its class's flags are read under a table without systems
            if (change == Change.RegistryDropped)
            {
                EventSystem.Instance.Dispose();
                Game.Close();
            }
            Register(typeof(Recycled), typeof(RecycledUpdateSystem));
            RecycledUpdateSystem.runs = 0;

            Game.Scene.AddChild<Recycled>();
            Game.Update();

            Assert.Equal(1, RecycledUpdateSystem.runs);
        }

        /// <summary>A pooled entity is found again after the pool forgot its queues, and pooling goes on in the new queue.</summary>
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Pooling_goes_on_after_the_pool_is_emptied(bool dropPool)
        {
            Game.Scene.AddChild<Recycled>(isFromPool: true).Dispose();
            if (dropPool)
                ObjectPool.Instance.Dispose();
            else
                ObjectPool.Instance.Clear();

            var made = Game.Scene.AddChild<Recycled>(isFromPool: true);
            made.Dispose();
            var again = Game.Scene.AddChild<Recycled>(isFromPool: true);

            Assert.Same(made, again);
        }
    }
}
