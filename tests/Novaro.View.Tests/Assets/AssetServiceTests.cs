/*
 * Checks how the asset service files loaded assets and instances, and how it releases, pools and
 * caps them. Apart from the logger test, each test calls Start for a fresh service and then drives
 * loads with Run, frame by frame. Two keys matter throughout: the integer group is what a release
 * names, while the group name selects the pool and the cap on active instances. Assertions read
 * the service's own tables, and many step a frame after a release before checking which objects
 * are still alive.
 */
using Novaro.Engine.Assets;
using Novaro.Engine.Graphics;
using Novaro.Engine.Scene;
using Novaro.Tests;

namespace Novaro.View.Tests.Assets;

/// <summary>The asset service over the real asset-package system, loading the test content package.</summary>
public sealed class AssetServiceTests : FramedTest
{
    private const string Panel = ContentFixture.Panel;
    private const string Icon = ContentFixture.Icon;
    /// <summary>
    /// Set by Start, so it is null until a test has awaited that.
    /// </summary>
    private AssetPackageComponent _assets = null!;

    public AssetServiceTests()
        : base(ContentFixture.Settings())
    {
    }

    /// <summary>
    /// Both dictionaries are keyed by group name: lru gives the number of parked instances a pool
    /// keeps, caps the number that may be active at once. A name missing from one has no configured
    /// pool or cap. The package is initialised before the service is added, because loads go
    /// through it.
    /// </summary>
    private async Task Start(Dictionary<string, int>? lru = null, Dictionary<string, int>? caps = null, RedirectPath? redirect = null)
    {
        await ContentFixture.Initialize(Host);
        _assets = Game.Scene.AddComponent<AssetPackageComponent, AssetPackageComponentConfig>(
            new AssetPackageComponentConfig(lru, caps, playMode: PlayMode.Offline, redirectPath: redirect));
    }

    /// <summary>
    /// Runs frames until the instantiation ends; the result is null when the cap refuses it.
    /// </summary>
    private Task<SceneObject?> Make(int group, string groupName = "", string path = Panel) => Run(_assets.Instantiate(group, path, groupName));

    [Fact]
    public async Task A_group_release_gives_back_every_asset_and_keeps_the_key_empty()
    {
        await Start();
        var sprite = await Run(_assets.LoadAsset<Sprite>(1, Icon));
        var again = await Run(_assets.LoadAsset<Sprite>(1, Icon));
        Assert.NotNull(sprite);
        Assert.Same(sprite, again);
        var other = await Run(_assets.LoadAsset<Sprite>(2, Icon));

        _assets.ReleaseAsset(1);
        // The group's key survives with an empty inner table, while group 2 keeps its own entry
        // for the same location.
        Assert.True(_assets._loadedAssetsGroup.TryGetValue(1, out var byPath));
        Assert.Empty(byPath);
        Assert.True(_assets._loadedAssetsGroup.TryGetValue(2, Icon, out _));
        Assert.Same(sprite, other);
        // Releasing one group must not destroy a sprite that another group still holds.
        Assert.False(AssetObjects.IsNullOrDestroyed(sprite));
    }

    [Fact]
    public async Task A_release_while_a_load_is_in_flight_answers_null_and_files_nothing()
    {
        await Start();
        var load = _assets.LoadAsset<Sprite>(3, ContentFixture.LateIcon);
        // Guards the premise: had the load already completed, the release would remove a filed
        // asset instead of meeting one in flight.
        Assert.False(load.IsCompleted);
        _assets.ReleaseAsset(3);
        Assert.Null(await Run(load));
        Assert.False(_assets._loadedAssetsGroup.TryGetValue(3, ContentFixture.LateIcon, out _));
    }

    [Fact]
    public async Task A_release_while_an_instantiation_is_in_flight_parks_the_late_instance_without_touching_the_cap()
    {
        // The pool has room for 4, so both instances can park without one being evicted.
        await Start(new() { ["ui"] = 4 }, new() { ["ui"] = 3 });
        var first = await Make(1, "ui");
        _assets.ReleaseInstance(1);
        var late = _assets.Instantiate(2, ContentFixture.LatePooled, "ui");
        Assert.False(late.IsCompleted);
        _assets.ReleaseInstance(2);
        Assert.Null(await Run(late));
        // The first instance took the count to 1 and its release back to 0; the late one must
        // leave it at 0, not push it below.
        Assert.Equal(0, _assets._activeCounts["ui"].active_count);
        Assert.Equal(2, _assets._goLru["ui"].count);
        // Two objects are parked, but of different locations, so asking for the panel returns the
        // first one and not the more recently parked late instance.
        Assert.Same(first, await Make(3, "ui"));
    }

    [Fact]
    public async Task A_late_instance_without_a_pool_is_destroyed()
    {
        await Start();
        var late = _assets.Instantiate(1, ContentFixture.LateUnpooled, "");
        Assert.False(late.IsCompleted);
        _assets.ReleaseInstance(1);
        Assert.Null(await Run(late));
        Assert.Empty(_assets._goLru);
        // The caller got null and so cannot clean up; the service itself must leave no living
        // instance among the scene roots.
        Assert.DoesNotContain(Host.Context.Scenes.Roots, root => root.Name == ContentFixture.LateUnpooled && root.IsAlive);
    }

    [Fact]
    public async Task An_active_cap_refuses_the_third_instance_until_a_group_is_released()
    {
        await Start(caps: new() { ["hud"] = 2 });
        Assert.NotNull(await Make(1, "hud"));
        Assert.NotNull(await Make(2, "hud"));
        // Both slots of the cap are taken, so the third request answers null instead of throwing
        // or waiting. Releasing group 1 brings the count from 2 to 1 and the same request then
        // succeeds.
        Assert.Null(await Make(3, "hud"));
        _assets.ReleaseInstance(1);
        Assert.NotNull(await Make(3, "hud"));
    }

    [Fact]
    public async Task A_pool_of_two_keeps_the_two_newest_and_hands_them_back_newest_first()
    {
        await Start(new() { ["ui"] = 2 });
        var p1 = await Make(1, "ui");
        var p2 = await Make(2, "ui");
        var p3 = await Make(3, "ui");
        _assets.ReleaseInstance(1);
        _assets.ReleaseInstance(2);
        // The third release exceeds the size of 2, so the oldest parked object, p1, is evicted.
        _assets.ReleaseInstance(3);
        Host.Step();
        Assert.False(p1!.IsAlive);
        // The pool answers in the reverse order of release, p3 and then p2; once it is empty a new
        // instance is built.
        Assert.Same(p3, await Make(4, "ui"));
        Assert.Same(p2, await Make(5, "ui"));
        var fresh = await Make(6, "ui");
        Assert.NotNull(fresh);
        Assert.NotSame(p2, fresh);
        Assert.NotSame(p3, fresh);
    }

    [Fact]
    public async Task The_oldest_parked_object_over_all_locations_goes_first()
    {
        await Start(new() { ["ui"] = 2 });
        var x1 = await Make(1, "ui", Panel);
        var y1 = await Make(2, "ui", ContentFixture.Other);
        var x2 = await Make(3, "ui", Panel);
        _assets.ReleaseInstance(1);
        _assets.ReleaseInstance(2);
        _assets.ReleaseInstance(3);
        // Three objects are parked against a size of 2 that counts both locations together. x1
        // goes because it was parked first, although its location is also the one used last.
        Host.Step();
        Assert.False(x1!.IsAlive);
        Assert.True(y1!.IsAlive);
        Assert.True(x2!.IsAlive);
    }

    [Fact]
    public async Task A_pool_of_size_zero_destroys_each_released_instance_and_counts_it_down()
    {
        // Size 0 is a configured pool that keeps nothing, so a release destroys the instance and
        // still returns its cap slot, taking the count from 1 to 0.
        await Start(new() { ["ui"] = 0 }, new() { ["ui"] = 5 });
        var instance = await Make(1, "ui");
        Assert.Equal(1, _assets._activeCounts["ui"].active_count);
        _assets.ReleaseInstance(1);
        Host.Step();
        Assert.False(instance!.IsAlive);
        Assert.Equal(0, _assets._activeCounts["ui"].active_count);
    }

    [Fact]
    public async Task After_the_pool_of_a_group_is_dropped_releases_destroy_until_the_next_instantiation_makes_one()
    {
        await Start(new() { ["ui"] = 3 });
        var parked = await Make(1, "ui");
        var held = await Make(2, "ui");
        _assets.ReleaseInstance(1);
        // Destroys what is parked under the name; the instance still held by group 2 is left to
        // its own release.
        _assets.ReleaseByLruGroup("ui");
        Host.Step();
        Assert.False(parked!.IsAlive);
        // The pool is gone by now, so this release destroys the instance instead of parking it.
        _assets.ReleaseInstance(2);
        Host.Step();
        Assert.False(held!.IsAlive);
        // An empty or unknown name is accepted quietly, which the empty error list confirms.
        _assets.ReleaseByLruGroup("");
        _assets.ReleaseByLruGroup("never made");
        Assert.Empty(Errors);
    }

    [Fact]
    public async Task A_reused_instance_without_a_parent_stays_inactive_under_the_pool_root()
    {
        await Start(new() { ["ui"] = 2 });
        var first = await Make(1, "ui");
        _assets.ReleaseInstance(1);
        var reused = await Make(2, "ui");
        Assert.Same(first, reused);
        // Taking an instance from the pool does not place it in the scene: with no parent given it
        // stays where it was parked and inactive.
        Assert.Same(_assets.pool_root!.SceneObject, reused!.Parent);
        Assert.False(reused.ActiveInHierarchy);

        var parent = new SceneObject("canvas");
        _assets.ReleaseInstance(2);
        // Giving a parent moves the pooled instance out from under the pool root, which makes it
        // active in the hierarchy.
        var placed = await Run(_assets.Instantiate(3, Panel, "ui", parent.Transform, positionToZero: true));
        Assert.Same(parent, placed!.Parent);
        Assert.True(placed.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public async Task A_redirect_answering_nothing_keeps_the_location(string? answer)
    {
        await Start(redirect: _ => answer);
        Assert.NotNull(await Run(_assets.LoadAsset<Sprite>(1, Icon)));
        // An empty location answers null, unlike an unknown one, whose load throws.
        Assert.Null(await Run(_assets.LoadAsset<Sprite>(1, "")));
    }

    [Fact]
    public async Task A_redirect_rewrites_the_location_and_can_be_switched_off()
    {
        await Start(redirect: path => path == "moved" ? Icon : "");
        Assert.NotNull(await Run(_assets.LoadAsset<Sprite>(1, "moved")));
        // The asset is filed under the rewritten location, not under the name the caller asked
        // for.
        Assert.True(_assets._loadedAssetsGroup.TryGetValue(1, Icon, out _));
        _assets.ChangeRedirect(null);
        // Without the redirect, "moved" is taken literally and names no asset in the package.
        await Assert.ThrowsAnyAsync<Exception>(() => Run(_assets.LoadAsset<Sprite>(1, "moved")));
    }

    [Fact]
    public async Task An_instance_destroyed_from_outside_is_skipped_and_keeps_its_cap_count()
    {
        await Start(caps: new() { ["hud"] = 5 });
        var instance = await Make(1, "hud");
        instance!.DestroyNow();
        _assets.ReleaseInstance(1);
        // The release passes over the dead object without counting it down, so its slot stays
        // taken at 1 of 5.
        Assert.Equal(1, _assets._activeCounts["hud"].active_count);
    }

    [Fact]
    public async Task A_missing_location_fails_the_load_and_files_nothing()
    {
        await Start();
        await Assert.ThrowsAnyAsync<Exception>(() => Run(_assets.LoadAsset<Sprite>(1, "no/such/asset")));
        // The failure reaches the caller and leaves no entry behind under the location.
        Assert.False(_assets._loadedAssetsGroup.TryGetValue(1, "no/such/asset", out _));
    }

    [Fact]
    public async Task Destroying_the_service_destroys_its_pool_root_and_the_parked_instances()
    {
        await Start(new() { ["ui"] = 2 });
        var parked = await Make(1, "ui");
        _assets.ReleaseInstance(1);
        var root = _assets.pool_root!.SceneObject;
        // The root outlives scene loads, and the parked instances beneath it with it, so the
        // service has to destroy it itself.
        Assert.True(root.KeepAcrossSceneLoads);
        _assets.Dispose();
        // No frame is stepped after Dispose, so the root and its parked children must be gone by
        // the time it returns.
        Assert.False(root.IsAlive);
        Assert.False(parked!.IsAlive);
    }

    [Fact]
    public async Task The_class_wide_operations_reach_the_package_with_the_services_settings()
    {
        await Start();
        await Run(AssetPackageComponent.InitializeAsync());
        Assert.Equal("1.0.0", AssetPackageComponent.GetStaticVersion());
        // The version lives in process-wide configuration, so it is put back in the finally block
        // even when the assertion fails; other tests would otherwise see 9.9.9.
        var before = Novaro.AppConfig.resVersion;
        try
        {
            AssetPackageComponent.SetStaticVersion("9.9.9");
            Assert.Equal("9.9.9", Novaro.AppConfig.resVersion);
        }
        finally
        {
            AssetPackageComponent.SetStaticVersion(before);
        }
        // Start passes no logger, so the service falls back to the default one.
        Assert.IsType<DefaultAssetPackageLogger>(_assets._config!.logger);
    }

    [Fact]
    public void The_default_logger_passes_errors_on_and_drops_the_rest()
    {
        var logger = new DefaultAssetPackageLogger();
        logger.Log("quiet");
        logger.Warning("quiet too");
        logger.Error("loud");
        logger.Exception(new InvalidOperationException("louder"));
        // Four calls leave two entries, in call order: the log and warning messages never reach
        // the error list.
        Assert.Equal(2, Errors.Count);
        Assert.StartsWith("loud", Errors[0], StringComparison.Ordinal);
        Assert.Contains("louder", Errors[1], StringComparison.Ordinal);
    }
}
