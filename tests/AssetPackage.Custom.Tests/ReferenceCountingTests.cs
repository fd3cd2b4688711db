/*
 * Checks how AssetPackageEx counts the holds on what it loads, and when those holds are given
 * back. Counts belong to a (location, type) key and are read with RefCountOf and KeyCount, while
 * Release receives only the object and has to find a key from it. Giving back the last hold does
 * not destroy an asset; UnloadUnusedAssets does that afterwards, so tests on destruction call both
 * in that order. Scopes and instances carry releaser components that return their holds when the
 * scene object is destroyed. Run drives each asynchronous call to its end, so the counts can be
 * read on the next line.
 */
using Novaro.Engine.Assets;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Graphics;
using Novaro.Engine.Scene;

namespace Novaro.AssetPackageFacade.Tests;

/// <summary>Loads counted per (location, type): one handle per key, one release per load, every key of an object kept.</summary>
public sealed class ReferenceCountingTests : FacadeTestBase
{
    public ReferenceCountingTests()
    {
        InitOffline();
    }

    /// <summary>
    /// Each successful call adds one hold to the key (location, typeof(T)), so it needs a Release
    /// of its own.
    /// </summary>
    private T Load<T>(string location) where T : class => Run(() => AssetPackageEx.LoadAssetAsync<T>(location))!;

    [Fact]
    public void The_same_location_and_type_share_one_entry_and_the_last_release_gives_the_handle_back()
    {
        var first = Load<TextAsset>("words");
        var second = Load<TextAsset>("words");
        Assert.Same(first, second);
        Assert.Equal(2, AssetPackageEx.RefCountOf("words", typeof(TextAsset)));
        AssetPackageEx.Release(first);
        // One of the two holds is still open, so the unload has to pass this asset over.
        AssetPackageEx.UnloadUnusedAssets();
        Assert.False(first.IsDestroyed);
        AssetPackageEx.Release(first);
        Assert.Equal(0, AssetPackageEx.RefCountOf("words", typeof(TextAsset)));
        // A release beyond zero must neither throw nor disturb the table: KeyCount is still 0
        // below.
        AssetPackageEx.Release(first);
        AssetPackageEx.UnloadUnusedAssets();
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, AssetPackageEx.KeyCount);
    }

    [Fact]
    public void One_location_as_two_types_gives_two_independent_entries()
    {
        var text = Load<TextAsset>("itemcategory");
        var json = Load<JsonAsset>("itemcategory");
        Assert.NotSame((object)text, json);
        // The two types gave two different objects, so the object alone tells which entry to
        // lower.
        AssetPackageEx.Release(text);
        Assert.Equal(0, AssetPackageEx.RefCountOf("itemcategory", typeof(TextAsset)));
        Assert.Equal(1, AssetPackageEx.RefCountOf("itemcategory", typeof(JsonAsset)));
    }

    [Fact]
    public void An_object_under_two_keys_keeps_both_and_every_release_hits_a_live_key()
    {
        // Asked as its own kind and as a text asset, the file is one object under two keys.
        var natural = Load<AssetObject>("words");
        var text = Load<TextAsset>("words");
        Assert.Same(natural, text);
        AssetPackageEx.Release(text);
        // Each key holds one count. Were this second release to pick the key the first one
        // emptied, the other would stay at 1 and the unload below could not destroy the object.
        AssetPackageEx.Release(text);
        Assert.Equal(0, AssetPackageEx.RefCountOf("words", typeof(AssetObject)));
        Assert.Equal(0, AssetPackageEx.RefCountOf("words", typeof(TextAsset)));
        AssetPackageEx.UnloadUnusedAssets();
        Assert.True(text.IsDestroyed);
    }

    [Fact]
    public void A_failed_load_fails_the_call_with_the_error_and_leaves_nothing()
    {
        var failure = Assert.Throws<AssetOperationException>(() => Run(() => AssetPackageEx.LoadAssetAsync<TextAsset>("nowhere")));
        Assert.Contains("nowhere", failure.Message);
        // The failed load must not leave an entry behind with a count nobody would release.
        Assert.Equal(0, AssetPackageEx.KeyCount);
    }

    [Fact]
    public void A_scoped_load_is_released_once_per_load_when_the_scope_goes_even_if_it_never_woke()
    {
        var scope = new SceneObject("Scope");
        // Deactivated before the loads, so the releaser added to it never wakes and the release
        // cannot depend on a wake-up having happened.
        scope.SetActive(false);
        var a = Run(() => AssetPackageEx.LoadAssetAsync<TextAsset>(scope, "words"))!;
        Run(() => AssetPackageEx.LoadAssetAsync<TextAsset>(scope, "words"));
        Run(() => AssetPackageEx.LoadAssetAsync<Sprite>(scope, "icon"));
        var releaser = scope.GetComponent<AssetAutoReleaser>()!;
        // Tracking is per load and not per asset: words twice and icon once make 3.
        Assert.Equal(3, releaser.TrackedCount);
        Assert.Equal(2, AssetPackageEx.RefCountOf("words", typeof(TextAsset)));
        scope.DestroyNow();
        Assert.Equal(0, AssetPackageEx.KeyCount);
        // The holds went back during DestroyNow, so a second pass must find nothing left to
        // release.
        releaser.ReleaseAll();
        Assert.Equal(0, AssetPackageEx.RefCountOf("words", typeof(TextAsset)));
        // The count is zero but no unload has run, so the object is still alive.
        Assert.False(a.IsDestroyed);
    }

    [Fact]
    public void Instances_hold_their_template_until_destroyed_however_that_happens()
    {
        var first = Run(() => AssetPackageEx.InstantiateAsync("login"))!;
        var second = Run(() => AssetPackageEx.InstantiateAsync("login"))!;
        Assert.NotNull(first.GetComponent<InstanceAutoReleaser>());
        Assert.Equal(2, AssetPackageEx.RefCountOf("login", typeof(SceneObjectTemplate)));
        // ReleaseInstance gives the hold back at once, whereas Destroy below only takes effect
        // when the host steps; the count therefore stays at 1 until then.
        AssetPackageEx.ReleaseInstance(first);
        Assert.Equal(1, AssetPackageEx.RefCountOf("login", typeof(SceneObjectTemplate)));
        second.Destroy();
        Assert.Equal(1, AssetPackageEx.RefCountOf("login", typeof(SceneObjectTemplate)));
        Host.Step();
        Assert.Equal(0, AssetPackageEx.RefCountOf("login", typeof(SceneObjectTemplate)));
        Assert.Equal(0, AssetPackageEx.InstanceCount);
    }

    [Fact]
    public void An_instance_under_an_inactive_parent_still_gives_its_template_back()
    {
        var parked = new SceneObject("Parked");
        // The parent is inactive before the instance is made, so the instance never becomes active
        // in the hierarchy, yet destroying the parent must still return its hold.
        parked.SetActive(false);
        var instance = Run(() => AssetPackageEx.InstantiateAsync("item", parked.Transform))!;
        Assert.Same(parked, instance.Parent);
        parked.DestroyNow();
        Assert.Equal(0, AssetPackageEx.RefCountOf("item", typeof(SceneObjectTemplate)));
    }

    [Fact]
    public void Scenes_load_through_the_facade_and_a_single_load_forgets_the_earlier_ones()
    {
        var main = Run(() => AssetPackageEx.LoadSceneAsync("main"));
        Assert.Equal("main", main.Name);
        Run(() => AssetPackageEx.LoadSceneAsync("extra", LoadSceneMode.Additive));
        Assert.True(Run(() => AssetPackageEx.UnloadScene("extra")));
        // The second unload finds no such scene any more and answers false instead of failing.
        Assert.False(Run(() => AssetPackageEx.UnloadScene("extra")));
        // Loading without a mode replaces the open scenes, so main is unloaded and its name
        // forgotten; the unload of main below then answers false.
        Run(() => AssetPackageEx.LoadSceneAsync("extra"));
        Assert.False(main.IsLoaded);
        Assert.False(Run(() => AssetPackageEx.UnloadScene("main")));
        var failure = Assert.Throws<AssetOperationException>(() => Run(() => AssetPackageEx.LoadSceneAsync("no-scene")));
        Assert.Contains("no-scene", failure.Message);
    }

    [Fact]
    public void Raw_files_load_and_copy()
    {
        var handle = Run(() => AssetPackageEx.LoadRawFile("click"));
        // Read straight from the built content, so both the handle's bytes and the copy are
        // compared with the source file.
        var expected = File.ReadAllBytes(Path.Combine(Built.Content, "Assets/Res/Audio/click.wav"));
        Assert.Equal(expected, handle.GetRawFileData());
        var target = Path.Combine(Folder, "copies", "click.wav");
        var copied = Run(() => AssetPackageEx.CopyRawFile("click", target));
        Assert.Equal(OperationStatus.Succeeded, copied.Status);
        Assert.Equal(expected, File.ReadAllBytes(target));
    }

    [Fact]
    public void Progress_reaches_the_receiver_and_await_sources_are_pooled()
    {
        var reports = new List<float>();
        Run(() => AssetPackageEx.LoadAssetAsync<JsonAsset>("itemcategory", new SyncProgress(reports.Add)));
        Run(() => AssetPackageEx.LoadAssetAsync<AudioClip>("click"));
        Assert.Equal(0, AwaitSources.ActiveCount);
        // The loads run one after the other, so the second reuses the source the first gave back;
        // two pooled sources would mean that reuse failed.
        Assert.Equal(1, AwaitSources.PooledCount);
        Assert.All(reports, p => Assert.InRange(p, 0f, 1f));
    }

    /// <summary>
    /// A wrong index falls back instead of throwing, and the lookups that take an index follow the
    /// same rule.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(99)]
    public void A_package_index_out_of_range_chooses_the_default_package(int index)
    {
        Assert.Same(AssetPackageEx.DEFAULT_PACKAGE, AssetPackageEx._GetPackage(index));
        Assert.True(AssetPackageEx.LocationValid("login", index));
        Assert.Equal("1.0.0", AssetPackageEx.GetLocalVersion(index));
    }

    [Fact]
    public void An_empty_downloader_has_no_size()
    {
        var downloader = AssetPackageEx.CreateDownloader(["All", "dll"]);
        Assert.Equal(0, AssetPackageEx.GetDownloadSize(downloader));
        // With nothing to fetch, the download still counts as a success.
        Assert.True(Run(() => AssetPackageEx.Download(downloader)));
    }

    /// <summary>
    /// Progress&lt;T&gt; posts its callbacks to a synchronization context or the thread pool, where
    /// they could arrive after the assertions. This one calls the receiver directly within the
    /// load.
    /// </summary>
    private sealed class SyncProgress(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }
}
