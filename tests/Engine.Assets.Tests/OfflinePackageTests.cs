/*
 * Loads text, JSON, textures, sprites, audio, templates and scenes from a fixture package and
 * checks the objects, handles and errors that come back. The constructor builds the fixture and
 * opens the package, and xUnit runs it anew for each test. Asynchronous calls return handles that
 * are still running, so a test drives them with Complete before reading a result, while the
 * synchronous calls need no such step. Byte comparisons use the source files under _built.Content.
 */
using System.Runtime.Loader;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Graphics;
using Novaro.Engine.Scene;
using Novaro.Tests.AssetFixtures;

namespace Novaro.Engine.Assets.Tests;

/// <summary>Offline mode over the built-in folder the content builder wrote: every kind of asset loads from scrambled bundles.</summary>
public sealed class OfflinePackageTests : AssetTestBase
{
    /// <summary>
    /// Kept beside the package because tests also need the source content, the built-in folder and
    /// the public key of the same build.
    /// </summary>
    private readonly FixturePackage.Built _built;
    private readonly AssetPackage _package;

    public OfflinePackageTests()
    {
        _built = BuildFixture(builtinTags: ["*"]);
        _package = OfflinePackage(_built);
    }

    /// <summary>
    /// Checks success before reading the object, so a failed load shows up as such and not as a
    /// null further on. The handle is not released, which makes this helper unsuitable for tests
    /// about unloading.
    /// </summary>
    private T Load<T>(string location) where T : class
    {
        var handle = _package.LoadAssetAsync<T>(location);
        Complete(handle);
        Succeeded(handle);
        return handle.GetAssetObject<T>()!;
    }

    [Fact]
    public void The_version_is_the_built_in_one_and_the_version_request_answers_it()
    {
        Assert.Equal("1.0.0", _package.GetPackageVersion());
        // The version is already known without a request, yet the request must still work offline,
        // so shared start-up code can make the same calls in either mode.
        var request = _package.RequestPackageVersionAsync();
        Complete(request);
        Succeeded(request);
        Assert.Equal("1.0.0", request.PackageVersion);
    }

    [Theory]
    [InlineData("itemcategory")]
    [InlineData("Assets/Res/Config/itemcategory.json")]
    [InlineData("Assets/Res/Config/itemcategory")]
    public void Locations_resolve_by_address_by_path_and_by_path_without_extension(string location)
    {
        var text = Load<TextAsset>(location);
        // Equality with the source file shows that the bundle was unscrambled exactly and that the
        // three spellings reach the same asset.
        Assert.Equal(File.ReadAllBytes(Path.Combine(_built.Content, "Assets/Res/Config/itemcategory.json")), text.Bytes);
        Assert.Contains("Sword", text.Text);
    }

    [Fact]
    public void Each_kind_of_asset_loads_as_its_type()
    {
        var json = Load<JsonAsset>("itemcategory");
        Assert.Equal("Shield", json.Root.GetProperty("list")[1].GetProperty("name").GetString());
        var words = Load<TextAsset>("Assets/Res/Config/words.txt");
        Assert.Contains("再见", words.Text);
        var texture = Load<Texture>("Assets/Res/Sprites/icon.png");
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_built.Content, "Assets/Res/Sprites/icon.png")), texture.EncodedBytes!.Value.ToArray());
        var sprite = Load<Sprite>("icon");
        // The sprite was asked for by address and the texture by path, yet both must share one
        // Texture object instead of decoding the image twice.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new System.Numerics.Vector2(4, 2), sprite.Size);
        var clip = Load<AudioClip>("click");
        Assert.Equal((AudioFormat.Wav, 1, 8000), (clip.Format, clip.Channels, clip.Frequency));
        // At 8000 Hz, 0.1 seconds is 800 sample frames. The last argument compares to six decimal
        // places.
        Assert.Equal(0.1, clip.LengthSeconds, 6);
        // Asking for the base type leaves the choice to the asset's own kind, which must yield a
        // template here.
        Assert.IsType<SceneObjectTemplate>(Load<AssetObject>("login"));
    }

    [Fact]
    public void The_code_module_loads_from_its_text_asset_and_runs()
    {
        // The assembly travels as a text asset and is read through Bytes; going through decoded
        // text would corrupt a binary image.
        var module = Load<TextAsset>(FixturePackage.ModuleLocation);
        // A collectible context can be unloaded, so the finally block can let the module go even
        // when an assertion fails.
        var context = new AssemblyLoadContext("tiny-module-test", isCollectible: true);
        try
        {
            var assembly = context.LoadFromStream(new MemoryStream(module.Bytes));
            var run = assembly.GetType("TinyModule.Entry")!.GetMethod("Run")!;
            Assert.Equal("tiny module ran", run.Invoke(null, null));
        }
        finally
        {
            context.Unload();
        }
    }

    [Fact]
    public void The_same_location_and_type_answer_the_same_object_whatever_the_spelling()
    {
        // The loaded object is shared per resolved asset and requested type: address and path give
        // one object, while the same location read as JSON and as text gives two.
        var a = _package.LoadAssetAsync<TextAsset>("words");
        var b = _package.LoadAssetAsync<TextAsset>("Assets/Res/Config/words.txt");
        Complete(a);
        Complete(b);
        Assert.Same(a.AssetObject, b.AssetObject);
        var asJson = _package.LoadAssetAsync<JsonAsset>("itemcategory");
        var asText = _package.LoadAssetAsync<TextAsset>("itemcategory");
        Complete(asJson);
        Complete(asText);
        Assert.NotSame(asJson.AssetObject, asText.AssetObject);
    }

    [Fact]
    public void Unused_assets_unload_only_once_no_handle_holds_them()
    {
        var held = _package.LoadAssetAsync<TextAsset>("words");
        var dropped = _package.LoadAssetAsync<Sprite>("icon");
        Complete(held);
        Complete(dropped);
        // Fetched before the release, because the handle is no longer valid afterwards and the
        // test still has to inspect the object.
        var sprite = dropped.GetAssetObject<Sprite>()!;
        dropped.Release();
        // A second release of the same handle must be tolerated without an exception.
        dropped.Release();
        _package.UnloadUnusedAssets();
        Assert.True(AssetObjects.IsNullOrDestroyed(sprite));
        // The texture was loaded on behalf of the sprite and nothing else holds it, so it has to
        // go along with the sprite.
        Assert.True(sprite.Texture.IsDisposed);
        Assert.False(AssetObjects.IsNullOrDestroyed(held.AssetObject));
        Assert.False(dropped.IsValid);
        var again = _package.LoadAssetAsync<Sprite>("icon");
        Complete(again);
        // A new object proves that the destroyed sprite was not handed out again from a cache.
        Assert.NotSame(sprite, again.AssetObject);
    }

    [Fact]
    public void Synchronous_loads_end_inside_the_call()
    {
        // Nothing steps the host between the call and the check, so the handle must already be
        // finished when it is returned.
        var handle = _package.LoadAssetSync<TextAsset>("words");
        Succeeded(handle);
        Assert.Contains("Hello", handle.GetAssetObject<TextAsset>()!.Text);
        var raw = _package.LoadRawFileSync("Assets/Res/Audio/click.wav");
        Succeeded(raw);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_built.Content, "Assets/Res/Audio/click.wav")), raw.GetRawFileData());
    }

    /// <summary>
    /// The first row fails to resolve its location; the others name assets that exist but are asked
    /// for as a type their kind cannot give.
    /// </summary>
    public static TheoryData<string, Type, string> Refusals => new()
    {
        { "nowhere", typeof(TextAsset), "not in package DefaultPackage" },
        { "words", typeof(Texture), "cannot be loaded as Texture" },
        { "icon", typeof(SceneObjectTemplate), "cannot be loaded as SceneObjectTemplate" },
        { "itemcategory", typeof(AudioClip), "cannot be loaded as AudioClip" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_load_that_cannot_succeed_fails_with_a_clear_error(string location, Type type, string expected)
    {
        // The overload taking a Type is used because the type comes from the data row at run time.
        // The failure is reported through the handle and not thrown by the call.
        var handle = _package.LoadAssetAsync(location, type);
        Complete(handle);
        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Contains(expected, handle.LastError);
        Assert.Null(handle.AssetObject);
    }

    [Fact]
    public void A_template_instantiates_with_fields_references_and_assets()
    {
        var template = Load<SceneObjectTemplate>("login");
        var root = template.Instantiate();
        var label = root.GetComponent<Label>()!;
        var title = root.FindChild("Title")!;
        Assert.Equal(("Welcome", 24, 2.5f), (label.text, label.size, label.Scale));
        Assert.Equal(new Rendering.ColorRgba(0xFF, 0x80, 0x00), label.color);
        Assert.Same(title, label.target);
        Assert.Same(title.GetComponent<Label>(), label.buddy);
        // The two labels refer to each other. Such a cycle can be filled in only if both
        // components exist before references are assigned.
        Assert.Same(label, label.buddy!.buddy);
        Assert.Same(Load<Sprite>("icon"), label.icon);
        var counter = title.GetComponent<Counter>()!;
        Assert.Same(root.Transform, counter.anchor);
        Assert.Same(root.FindChild("Hidden")!.GetComponent<Counter>(), counter.peers[0]);
        // A null inside a list of references is kept in its place, so the later indexes do not
        // shift.
        Assert.Null(counter.peers[1]);
        Assert.False(root.FindChild("Hidden")!.ActiveSelf);
        // Position is the world position, so it includes the placement of the parents and not just
        // the values written for this object.
        Assert.Equal(new System.Numerics.Vector3(10, 25, 0), title.Transform.Position);
        // Fields and references were in place before the behaviour woke.
        Assert.Equal("Welcome", label.textAtAwake);
        Assert.Same(title, label.targetAtAwake);
    }

    [Fact]
    public void Instances_are_independent_of_each_other()
    {
        var template = Load<SceneObjectTemplate>("login");
        var first = template.Instantiate();
        var second = template.Instantiate();
        var a = first.GetComponent<Label>()!;
        var b = second.GetComponent<Label>()!;
        // A list handed over from the template itself would be shared, and adding "three" to the
        // first instance would then appear in the second.
        Assert.NotSame(a.lines, b.lines);
        a.lines.Add("three");
        Assert.Equal(["one", "two"], b.lines);
        // References must be resolved within the instance being made, not to the template or to an
        // earlier instance.
        Assert.Same(second.FindChild("Title"), b.target);
        Assert.NotSame(first.FindChild("Title"), b.target);
    }

    [Fact]
    public void Scenes_load_single_and_additive()
    {
        var kept = new SceneObject("Kept") { KeepAcrossSceneLoads = true };
        var dropped = new SceneObject("Dropped");
        // No mode is given, so this is a single load: it destroys existing objects except those
        // marked to be kept.
        var main = _package.LoadSceneAsync("Assets/Res/Scenes/main.scene.json");
        Complete(main);
        Succeeded(main);
        Assert.Equal("main", main.Scene!.Name);
        Assert.Equal(["World", "Hud"], main.Scene.Roots.Select(r => r.Name));
        Assert.True(kept.IsAlive);
        Assert.False(dropped.IsAlive);
        var extra = _package.LoadSceneAsync("extra", LoadSceneMode.Additive);
        Complete(extra);
        Assert.True(main.Scene.IsLoaded);
        Assert.All(main.Scene.Roots, r => Assert.True(r.IsAlive));
        // Another single load. It replaces the main scene and also the additive copy of the very
        // location being loaded.
        var replacing = _package.LoadSceneAsync("extra");
        Complete(replacing);
        Assert.False(main.Scene.IsLoaded);
        Assert.False(extra.Scene!.IsLoaded);
        Assert.Empty(main.Scene.Roots);
        var unload = replacing.UnloadAsync();
        Complete(unload);
        // One more frame runs before the roots are checked, so the test does not demand that they
        // vanish in the frame the unload ends.
        Host.Step();
        Assert.Empty(replacing.Scene!.Roots);
        Assert.True(kept.IsAlive);
    }

    [Fact]
    public void A_suspended_scene_load_waits_for_its_release()
    {
        var handle = _package.LoadSceneAsync("extra", LoadSceneMode.Additive, suspendLoad: true);
        // Loading goes on up to the point of activation. The fifty further steps then show that
        // the handle is really waiting and not just slow; completing it before UnSuspend would
        // wait for an end that cannot come.
        StepUntil(() => handle.Progress >= 0.9f);
        Host.Step(50);
        Assert.False(handle.IsDone);
        handle.UnSuspend();
        Complete(handle);
        Succeeded(handle);
    }

    /// <summary>Hands out the bundle behind a 32-byte header, as a service whose bundles start past a header would.</summary>
    private sealed class HeaderedDecryption : IDecryptionServices
    {
        /// <summary>
        /// Must equal the number of bytes LoadFromStream puts in front; with any other value the
        /// reader would start at the wrong place in the bundle.
        /// </summary>
        public long LoadFromFileOffset(DecryptFileInfo fileInfo) => 32;

        /// <summary>
        /// The test passes with this throwing, which shows that the load does not take the
        /// in-memory route.
        /// </summary>
        public byte[] LoadFromMemory(DecryptFileInfo fileInfo) => throw new NotImplementedException();

        /// <summary>
        /// Returns header and bundle in one stream positioned at the header, so skipping it is left
        /// to the caller: a 100-byte bundle gives 132 bytes with data from index 32. The inner
        /// stream is disposed on return, hence the copy. Its Length is read, so it must support
        /// that.
        /// </summary>
        public Stream LoadFromStream(DecryptFileInfo fileInfo)
        {
            using var plain = Decryption.LoadFromStream(fileInfo);
            var bytes = new byte[32 + plain.Length];
            plain.ReadExactly(bytes.AsSpan(32));
            return new MemoryStream(bytes, writable: false);
        }

        public int GetManagedReadBufferSize() => 32768;
    }

    [Fact]
    public void A_decryption_service_with_a_data_offset_is_read_past_it()
    {
        // The constructor has already created a package with this name, and a second one would be
        // refused, so the registry is emptied first.
        AssetSystem.ResetForTests();
        var package = AssetSystem.CreatePackage("DefaultPackage");
        Complete(package.InitializeAsync(new OfflineParameters
        {
            ManifestPublicKey = _built.PublicKey,
            BuiltinRoot = Path.Combine(_built.Builtin, Format.PackageFileNames.BuiltinPackagesFolder),
            DecryptionServices = new HeaderedDecryption(),
        }));
        var handle = package.LoadAssetSync<TextAsset>("words");
        Succeeded(handle);
        Assert.Contains("再见", handle.GetAssetObject<TextAsset>()!.Text);
    }

    [Fact]
    public void An_offline_downloader_has_nothing_to_do()
    {
        var downloader = _package.CreateResourceDownloader(["All", "dll"], 4, 1, 10);
        // The totals are known before the download begins, so a caller can skip the download step
        // when they are zero.
        Assert.Equal((0, 0L), (downloader.TotalDownloadCount, downloader.TotalDownloadBytes));
        downloader.BeginDownload();
        Complete(downloader);
        // An empty download still has to complete and succeed, or code that waits for it would
        // hang.
        Succeeded(downloader);
        Assert.False(_package.IsNeedDownloadFromRemote("login"));
    }
}
