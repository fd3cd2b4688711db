/*
 * Exercises the facade from package creation to loading an asset, with no bundle built in. Some
 * tests initialise offline, some run host mode against a loopback server, and others only inspect
 * the parameters or query services the facade supplies. In host mode the order is initialise,
 * fetch the version, update the manifest, download, then load. Each test relies on the base class
 * having cleared the facade and the asset system first.
 */
using Corvane;
using Novaro.Engine.Assets;
using Novaro.Tests.AssetFixtures;

namespace Novaro.AssetPackageFacade.Tests;

/// <summary>Package creation and initialisation through the facade, and the host mode end to end against a loopback server.</summary>
public sealed class InitializationTests : FacadeTestBase
{
    public InitializationTests() : base(builtinTags: [])
    {
    }

    [Fact]
    public void A_second_initialisation_creates_nothing_twice_and_does_not_start_again()
    {
        InitOffline();
        var package = AssetPackageEx.DEFAULT_PACKAGE;
        Run(() => AssetPackageEx.InitializeAsync(null, PlayMode.Offline, null, ["DefaultPackage", "Extra"]));
        // The second call names the default package again and must keep the same object. It also
        // creates Extra, whose status of None shows that it was created but not initialised.
        Assert.Same(package, AssetPackageEx.DEFAULT_PACKAGE);
        Assert.Equal(OperationStatus.Succeeded, package.InitializeStatus);
        Assert.Equal(OperationStatus.None, AssetSystem.GetPackage("Extra").InitializeStatus);
    }

    [Fact]
    public void A_failed_initialisation_fails_the_call_and_the_next_call_tries_again()
    {
        // Replacing the configured key makes the first attempt fail; restoring it before the
        // second shows that a failed package is not stuck in that state.
        UseKey(null);
        var failure = Assert.Throws<AssetOperationException>(InitOffline);
        Assert.Contains("manifest public key", failure.Message);
        Assert.Equal(OperationStatus.Failed, AssetPackageEx.DEFAULT_PACKAGE.InitializeStatus);
        UseKey(Built.PublicKey);
        InitOffline();
        Assert.Equal(OperationStatus.Succeeded, AssetPackageEx.DEFAULT_PACKAGE.InitializeStatus);
    }

    [Fact]
    public void Editor_simulation_and_unknown_modes_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Run(() => AssetPackageEx.InitializeAsync(null, PlayMode.EditorSimulation, null)));
        // The cast produces a value outside the named modes, which must be refused just like the
        // editor mode.
        Assert.Throws<ArgumentOutOfRangeException>(() => AssetPackageEx.GetInitParam((PlayMode)9, ""));
    }

    [Fact]
    public void Only_host_and_offline_get_the_decryption_service_and_both_addresses_are_the_content_base()
    {
        var decryption = new BundleDecryption();
        var host = Assert.IsType<HostParameters>(AssetPackageEx.GetInitParam(PlayMode.Host, "http://cdn/base", decryption));
        Assert.Same(decryption, host.DecryptionServices);
        Assert.IsType<DefualtQueryServices>(host.BuildinQueryServices);
        Assert.IsType<DefaultDeliveryQueryServices>(host.DeliveryQueryServices);
        // The file name is joined to the content base with a slash, and the main and fallback
        // addresses come out the same.
        Assert.Equal("http://cdn/base/a.bundle", host.RemoteServices!.GetRemoteMainURL("a.bundle"));
        Assert.Equal("http://cdn/base/a.bundle", host.RemoteServices.GetRemoteFallbackURL("a.bundle"));
        var web = Assert.IsType<WebParameters>(AssetPackageEx.GetInitParam(PlayMode.Web, "http://cdn/base", decryption));
        Assert.IsType<DefualtQueryServices>(web.BuildinQueryServices);
        Assert.Equal(Built.PublicKey, web.ManifestPublicKey);
    }

    [Fact]
    public void Before_any_package_exists_operations_fail_out_of_range()
    {
        // No initialisation runs here, so the package list is still empty after the base class's
        // reset, and even reading the default package throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => AssetPackageEx.GetLocalVersion());
        Assert.Throws<ArgumentOutOfRangeException>(() => AssetPackageEx.DEFAULT_PACKAGE);
    }

    [Fact]
    public void Host_mode_runs_the_boot_sequence_against_a_loopback_server()
    {
        using var server = new TestContentServer(Built.Remote);
        Run(() => AssetPackageEx.InitializeAsync(null, PlayMode.Host, server.BaseUrl, decryptionServices: new BundleDecryption()));
        var version = Run(() => AssetPackageEx.UpdatePackageVersion(true, 60, 0));
        Assert.Equal("1.0.0", version);
        Assert.True(Run(() => AssetPackageEx.UpdateManifest(version)));
        var downloader = AssetPackageEx.CreateDownloader(["All", "dll"], 30, 3, 30);
        // With nothing built in and nothing downloaded yet, the size must be the sum over every
        // bundle in the manifest.
        Assert.Equal(Built.Manifest.Bundles.Sum(b => b.Size), AssetPackageEx.GetDownloadSize(downloader));
        Assert.True(Run(() => AssetPackageEx.Download(downloader)));
        var module = Run(() => AssetPackageEx.LoadAssetAsync<TextAsset>(FixturePackage.ModuleLocation))!;
        Assert.Equal(File.ReadAllBytes(typeof(TinyModule.Entry).Assembly.Location), module.Bytes);
        AssetPackageEx.Release(module);
        // A new downloader is created after the download, and its size of zero shows that the
        // files just fetched are not asked for again.
        Assert.Equal(0, AssetPackageEx.GetDownloadSize(AssetPackageEx.CreateDownloader("All")));
    }

    [Fact]
    public void A_download_that_fails_while_awaited_fails_the_call_and_a_retry_completes_it()
    {
        using var server = new TestContentServer(Built.Remote);
        var broken = true;
        // The lambda reads the variable at each request, so clearing it later makes the same
        // server deliver the file.
        server.FaultFor = (file, _, _) => broken && file == "assets_res_ui.bundle" ? Fault.NotFound : Fault.None;
        Run(() => AssetPackageEx.InitializeAsync(null, PlayMode.Host, server.BaseUrl, decryptionServices: new BundleDecryption()));
        var downloader = AssetPackageEx.CreateDownloader(["All", "dll"], 4, 0, 30);
        var failure = Assert.Throws<AssetOperationException>(() => Run(() => AssetPackageEx.Download(downloader)));
        Assert.Contains("assets_res_ui.bundle", failure.Message);
        broken = false;
        // The same downloader is used again: its earlier failure must not prevent a second attempt
        // from finishing.
        Assert.True(Run(() => AssetPackageEx.Download(downloader)));
    }

    [Fact]
    public void The_built_in_list_names_the_shipped_files_for_every_package()
    {
        // No bundle is built in here, so the generated list does not name this file.
        Assert.False(StreamingAssetsHelper.FileExists("DefaultPackage", "assets_res_ui.bundle"));
        // The reset comes between the two lookups so that the later ones answer from the list
        // written next, not from anything kept by the first.
        StreamingAssetsHelper.ResetForTests();
        File.WriteAllText(Path.Combine(Built.Builtin, "BuildinFileManifest.json"),
            """{ "BuildinFiles": [ { "PackageName": "DefaultPackage", "FileName": "a.bundle", "FileCRC32": "00000000" } ] }""");
        // The entry belongs to DefaultPackage, yet it is found under AnyPackage and Other, and the
        // query's ffffffff does not match the listed 00000000. Only the file name decides.
        Assert.True(StreamingAssetsHelper.FileExists("AnyPackage", "a.bundle"));
        Assert.True(new DefualtQueryServices().Query("Other", "a.bundle", "ffffffff"));
        // The delivery service says no even to a listed file, and asking it for a path throws.
        Assert.False(new DefaultDeliveryQueryServices().Query("DefaultPackage", "a.bundle"));
        Assert.Throws<NotImplementedException>(() => new DefaultDeliveryQueryServices().GetFilePath("DefaultPackage", "a.bundle"));
    }
}
