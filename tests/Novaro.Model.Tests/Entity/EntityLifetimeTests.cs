/*
 * Checks that an entity's Lifetime token follows its disposal, for code waiting on the token and
 * for instances reused from the pool. The first test drives a HeadlessHost by hand with Step, so
 * that the wait can react to the disposal. The second needs no frames and compares the token
 * before and after reuse. Both register their classes before they build entities under Game.Scene.
 */
using Novaro.Engine.Hosting;
using Novaro.Engine.Tasks;
using Novaro.Model.Tests.PooledFlags;

namespace Novaro.Model.Tests;

public sealed class EntityLifetimeTests : FrameworkTest
{
    private readonly HeadlessHost _host = new();

    public override void Dispose()
    {
        base.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_wait_given_an_entitys_lifetime_ends_cancelled_when_the_entity_or_its_parent_is_disposed()
    {
        Register(typeof(Recycled));
        var parent = Game.Scene.AddChild<Recycled>();
        var child = parent.AddChild<Recycled>();
        var resumed = false;
        var work = Wait(child);

        _host.Step();
        // Only the parent is disposed here. The wait holds the child's token, so it ends only if
        // the disposal reaches the children and cancels their tokens too.
        parent.Dispose();
        _host.Step(3);

        Assert.True(work.IsCanceled);
        Assert.False(resumed);
        Assert.True(child.Lifetime.IsCancellationRequested);

        async Task Wait(Entity owner)
        {
            await FrameTasks.Delay(20, cancellation: owner.Lifetime);
            resumed = true;
        }
    }

    [Fact]
    public void The_token_is_cancelled_after_the_whole_dispose_and_a_pooled_entity_lives_again_with_a_fresh_one()
    {
        Register(typeof(Recycled), typeof(RecycledAwakeSystem));
        var first = Game.Scene.AddChild<Recycled, string>("first", isFromPool: true);
        var component = first.AddComponent<Recycled>();
        var token = first.Lifetime;
        string? seen = null;
        // The callback runs while the token is being cancelled, so the text freezes the state at
        // that moment. Cancelling before the component is disposed, or before the entity has left
        // the scene's table, would change it.
        token.Register(() => seen = $"component disposed {component.IsDisposed}, back in the scene {Game.Scene.Children.ContainsValue(first)}");

        first.Dispose();

        Assert.Equal("component disposed True, back in the scene False", seen);
        var again = Game.Scene.AddChild<Recycled, string>("again", isFromPool: true);
        Assert.Same(first, again);
        Assert.False(again.Lifetime.IsCancellationRequested);
        // The object is the same but the token is not: whoever still holds the earlier token keeps
        // seeing it cancelled.
        Assert.NotEqual(token, again.Lifetime);
    }
}
