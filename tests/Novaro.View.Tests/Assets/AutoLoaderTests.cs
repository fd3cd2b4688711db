/*
 * Checks that what an entity loads or instantiates through its own AutoLoaderComponent is given
 * back when the entity is disposed, including work still in flight. Each test calls Start first,
 * which readies the content and adds the package component, then puts Owner entities under the
 * scene. The results are read from the component's group tables, where the loader's hash code is
 * the group key.
 */
using Novaro.Engine.Assets;
using Novaro.Engine.Graphics;
using Novaro.Tests;

namespace Novaro.View.Tests.Assets;

public sealed class Owner : Entity
{
}

public sealed class AutoLoaderTests : FramedTest
{
    private AssetPackageComponent _assets = null!;

    public AutoLoaderTests()
        : base(ContentFixture.Settings())
    {
    }

    private async Task Start()
    {
        // Comes first because it registers the view assembly and readies the offline package from
        // which the component loads.
        await ContentFixture.Initialize(Host);
        _assets = Game.Scene.AddComponent<AssetPackageComponent, AssetPackageComponentConfig>(
            new AssetPackageComponentConfig(new() { ["ui"] = 4 }, null, playMode: PlayMode.Offline));
    }

    [Fact]
    public async Task Disposing_the_owner_gives_back_its_instances_and_assets()
    {
        await Start();
        var owner = Game.Scene.AddChild<Owner>();
        var sprite = await Run(owner.InternalLoadAsset<Sprite>(ContentFixture.Icon));
        var instance = await Run(owner.InternalInstantiate(ContentFixture.Panel));
        // Read before Dispose, because the lookup goes through the owner.
        var group = owner.GetComponent<AutoLoaderComponent>()!.GetHashCode();
        owner.Dispose();
        Host.Step();
        Assert.NotNull(sprite);
        Assert.False(instance!.IsAlive);
        // Disposal empties the group but leaves its entry in the table, so the lookup succeeds
        // with an empty collection.
        Assert.True(_assets._loadedAssetsGroup.TryGetValue(group, out var assets));
        Assert.Empty(assets);
    }

    [Fact]
    public async Task Disposing_the_owner_while_an_instantiation_is_in_flight_answers_null_and_leaves_nothing()
    {
        await Start();
        var owner = Game.Scene.AddChild<Owner>();
        var pending = owner.InternalInstantiate(ContentFixture.LateOwnerGone, lru_group: "ui");
        // Guards the premise: a location already loaded would answer at once, and the disposal
        // would then interrupt nothing.
        Assert.False(pending.IsCompleted);
        var group = owner.GetComponent<AutoLoaderComponent>()!.GetHashCode();
        owner.Dispose();
        Assert.Null(await Run(pending));
        Assert.False(_assets._loadedGoGroup.TryGetValue(group, ContentFixture.LateOwnerGone, out _));
    }

    [Fact]
    public async Task A_loader_reused_by_another_owner_keeps_its_group_and_the_earlier_owners_late_work_never_touches_it()
    {
        await Start();
        var first = Game.Scene.AddChild<Owner>();
        var loader = AutoLoaderComponentSystem._GetOrAdd(first);
        var late = first.InternalInstantiate(ContentFixture.LateReusedLoader);
        var lateLoad = first.InternalLoadAsset<Sprite>(ContentFixture.LateReusedIcon);
        Assert.False(late.IsCompleted);
        Assert.False(lateLoad.IsCompleted);
        first.Dispose();

        var second = Game.Scene.AddChild<Owner>();
        var reused = AutoLoaderComponentSystem._GetOrAdd(second);
        // The second owner receives the very loader the first one gave up, so results still
        // pending for the first could land in the second's group; the assertions below rule that
        // out.
        Assert.Same(loader, reused);
        var mine = await Run(second.InternalInstantiate(ContentFixture.Other));

        Assert.Null(await Run(late));
        Assert.Null(await Run(lateLoad));
        Assert.True(mine!.IsAlive);
        Assert.True(_assets._loadedGoGroup.TryGetValue(reused.GetHashCode(), ContentFixture.Other, out _));
        Assert.False(_assets._loadedGoGroup.TryGetValue(reused.GetHashCode(), ContentFixture.LateReusedLoader, out _));
        Assert.False(_assets._loadedAssetsGroup.TryGetValue(reused.GetHashCode(), ContentFixture.LateReusedIcon, out _));
    }

    [Fact]
    public async Task Every_owner_gets_its_own_group()
    {
        await Start();
        // The set drops duplicates, so two loaders sharing a group key would leave fewer than 100
        // entries.
        var groups = Enumerable.Range(0, 100).Select(_ => AutoLoaderComponentSystem._GetOrAdd(Game.Scene.AddChild<Owner>()).GetHashCode()).ToHashSet();
        Assert.Equal(100, groups.Count);
    }
}
