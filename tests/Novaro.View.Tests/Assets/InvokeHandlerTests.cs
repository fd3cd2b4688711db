/*
 * Sends text, bytes and sprite requests to the handlers and checks that loaded assets are held
 * under the group number the caller passes until that group is released. Each test begins with
 * Start, which readies the package and adds the component whose groups are inspected. One test
 * invokes the handlers directly through the event system, the other goes through
 * LocalizeComponent.
 */
using Novaro.Engine.Assets;
using Novaro.Engine.Platform;
using Novaro.Tests;
using Novaro.View.Tests.Localize;

namespace Novaro.View.Tests.Assets;

/// <summary>The framework's text requests answered by the real handlers over the test content package.</summary>
public sealed class InvokeHandlerTests : FramedTest
{
    private AssetPackageComponent _assets = null!;

    public InvokeHandlerTests()
        : base(ContentFixture.Settings())
    {
    }

    private async Task Start()
    {
        await ContentFixture.Initialize(Host);
        EventSystem.Instance.Add(typeof(AssemblyMarker).Assembly);
        _assets = Game.Scene.AddComponent<AssetPackageComponent, AssetPackageComponentConfig>(
            new AssetPackageComponentConfig(null, null, playMode: PlayMode.Offline));
    }

    [Fact]
    public async Task Text_and_bytes_of_a_text_asset_are_answered_and_a_missing_one_fails()
    {
        await Start();
        // The invoke key and the result type together choose the handler: 0 answers a string, 1 a
        // byte array. Both requests use asset group 9.
        var text = await Run(EventSystem.Instance.Invoke<InvokeType.AssetLoader, Task<string>>(0, new InvokeType.AssetLoader(9, ContentFixture.Table)));
        var bytes = await Run(EventSystem.Instance.Invoke<InvokeType.AssetLoader, Task<byte[]>>(1, new InvokeType.AssetLoader(9, ContentFixture.Table)));
        Assert.Contains("m_Dict", text, StringComparison.Ordinal);
        Assert.NotEmpty(bytes);
        EventSystem.Instance.Invoke(0, new InvokeType.AssetRelease(9));
        // One release covers both loads; the group's entry stays in the table, but empty.
        Assert.True(_assets._loadedAssetsGroup.TryGetValue(9, out var released));
        Assert.Empty(released);
        // A location that does not exist and an empty one both surface as an exception on the
        // awaited task, not as a null text.
        await Assert.ThrowsAnyAsync<Exception>(() => Run(EventSystem.Instance.Invoke<InvokeType.AssetLoader, Task<string>>(0, new InvokeType.AssetLoader(9, "no/such/table"))));
        await Assert.ThrowsAnyAsync<Exception>(() => Run(EventSystem.Instance.Invoke<InvokeType.AssetLoader, Task<string>>(0, new InvokeType.AssetLoader(9, ""))));
    }

    [Fact]
    public async Task Localised_sprites_load_under_the_callers_group_and_keys_without_text_load_nothing()
    {
        await Start();
        EventSystem.Instance.Add(new CodeModule("Tests", [typeof(TestEnglishTable)]));
        // The table is parsed from inline JSON in which the key icon has the text icon, which is
        // also the location of the fixture's sprite.
        var localize = Game.Scene.AddComponent<LocalizeComponent, LocalizeComponentConfig>(new LocalizeComponentConfig(
            Language.English, Language.English, ConfigLoader.LoadLocalize,
            _ => ConfigLoader.ParseLocalize("""{"m_Dict": {"icon": {"text": "icon"}}}""", typeof(TestEnglishTable))));
        var none = localize.GetSprite(5, "absent");
        // Checked without stepping the host: a key without text is answered with null at once, so
        // no load was started.
        Assert.True(none.IsCompletedSuccessfully);
        Assert.Null(await none);
        var sprite = await Run(localize.GetSprite(5, "icon"));
        Assert.NotNull(sprite);
        Assert.True(_assets._loadedAssetsGroup.TryGetValue(5, ContentFixture.Icon, out _));
        localize.Release(5);
        Assert.False(_assets._loadedAssetsGroup.TryGetValue(5, ContentFixture.Icon, out _));
    }
}
