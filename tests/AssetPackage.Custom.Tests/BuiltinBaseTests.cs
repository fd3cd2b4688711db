/*
 * Covers host mode when the bundle tagged dll ships with the app and the rest is on the server.
 * The base class builds that package; the test compares the downloader's list with the manifest,
 * loads the module and finally reads the server's request count.
 */
using Corvane;
using Novaro.Engine.Assets;
using Novaro.Tests.AssetFixtures;

namespace Novaro.AssetPackageFacade.Tests;

/// <summary>Host mode over built-in files: what ships inside the app is neither downloaded nor needed from the server.</summary>
public sealed class BuiltinBaseTests : FacadeTestBase
{
    public BuiltinBaseTests() : base(builtinTags: ["dll"])
    {
    }

    [Fact]
    public void Built_in_bundles_are_left_out_of_downloads_and_load_from_the_app()
    {
        using var server = new TestContentServer(Built.Remote);
        Run(() => AssetPackageEx.InitializeAsync(null, PlayMode.Host, server.BaseUrl, decryptionServices: new BundleDecryption()));
        Assert.False(AssetPackageEx.IsNeedDownloadFromRemote(FixturePackage.ModuleLocation));
        Assert.True(AssetPackageEx.IsNeedDownloadFromRemote("login"));
        var downloader = AssetPackageEx.CreateDownloader(["All", "dll"]);
        Assert.DoesNotContain("assets_res_dll.bundle", downloader.FileNames);
        // Exactly one bundle is missing from the full list, so the built-in one is the only one
        // left out.
        Assert.Equal(Built.Manifest.Bundles.Count - 1, downloader.TotalDownloadCount);
        var module = Run(() => AssetPackageEx.LoadAssetAsync<TextAsset>(FixturePackage.ModuleLocation))!;
        Assert.Equal(File.ReadAllBytes(typeof(TinyModule.Entry).Assembly.Location), module.Bytes);
        // Checked after the load, since only then does zero requests show that the bytes came from
        // the app.
        Assert.Equal(0, server.RequestsFor("assets_res_dll.bundle"));
    }
}
