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
    }
}
