using Corvane;
using Novaro.Tests.AssetFixtures;

namespace Novaro.AssetPackageFacade.Tests;

/// <summary>The asset service's class-wide operations, which reach the facade with the service's settings, in host mode
/// against a loopback server.</summary>
/// <remarks>The service's "AppVersion is null!" refusal has no case here: the facade's version request either fails
/// the call with its own error or answers a version, so an empty version never reaches the service.</remarks>
public sealed class ClassWideOperationsTests : FacadeTestBase
{
    private readonly TestContentServer _server;
    private readonly string? _version = AppConfig.resVersion;

    public ClassWideOperationsTests() : base(builtinTags: [])
    {
        _server = new TestContentServer(Built.Remote);
        AppConfig.resVersion = null;
        Game.Close();
        EventSystem.Instance.Add(typeof(Novaro.View.AssemblyMarker).Assembly);
        Game.Scene.AddComponent<AssetPackageComponent, AssetPackageComponentConfig>(
            new AssetPackageComponentConfig(null, null, decryptionServices: new BundleDecryption()));
    }

    public override void Dispose()
    {
        Game.Close();
        _server.Dispose();
        AppConfig.resVersion = _version;
        base.Dispose();
    }

    [Fact]
    public void Without_a_version_of_the_run_UpdateManifest_takes_the_servers_and_the_download_size_follows_the_file_count()
    {
        Run(() => AssetPackageComponent.InitializeAsync(_server.BaseUrl));

        Assert.True(Run(() => AssetPackageComponent.UpdateManifest()));
        Assert.Equal("1.0.0", AppConfig.resVersion);

        var downloader = AssetPackageComponent.CreateDownloader(["All", "dll"]);
        Assert.True(downloader.TotalDownloadCount > 1);
        Assert.Equal(Built.Manifest.Bundles.Sum(b => b.Size), AssetPackageComponent.GetDownloadSize(downloader));
        Assert.True(Run(() => AssetPackageComponent.Download(downloader, null)));
        var nothing = AssetPackageComponent.CreateDownloader(["All", "dll"]);
        Assert.Equal(0, nothing.TotalDownloadCount);
        Assert.Equal(0, AssetPackageComponent.GetDownloadSize(nothing));
    }
}
