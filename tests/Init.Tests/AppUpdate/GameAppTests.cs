/*
 * Drives GameApp's update from start to finish against a loopback server: the package path with
 * its version record, range requests, hash check and installer call, and the iOS path with its
 * probes and opened links. A test publishes content or faults, runs the update through the rig's
 * frame loop, then checks the requests seen, the file on disk, the recorded bridge calls or the
 * logged errors. GameApp, JavaBridge, IOSSigningInfo and AppConfig hold static state, so the
 * constructor and Dispose set it to known values around each test. Other tests call small helpers
 * directly: https rewriting, base cleaning, the signing kind and size texts.
 */
using Corvane;
using Novaro.DevServer;
using Novaro.Engine.Analytics;
using Novaro.Engine.Android;
using Novaro.Engine.Platform;

namespace Novaro.Init.Tests.AppUpdate;

public sealed class GameAppTests : IDisposable
{
    private readonly LoopbackRig _rig = new();
    private readonly ProgressRecorder _ui = new();
    /// <summary>
    /// Long enough that the faults at bytes 50 000 and 100 000 fall inside the body.
    /// </summary>
    private readonly byte[] _package = new byte[300_000];

    public GameAppTests()
    {
        // The fixed seed gives the same bytes on each run, and their irregular content makes a
        // shifted or repeated stretch show up in the byte comparison.
        new Random(7).NextBytes(_package);
        JavaBridge.Reset();
        AnalyticsSdk.ResetAll();
        IOSSigningInfo.Reset();
        // The address is known only once the server has started; the field initializers, the rig
        // among them, have run before this body.
        AppConfig.channelCdnUrl = Server.ContentBaseUrl;
    }

    public void Dispose()
    {
        // These are static, so a shortened stall limit or a replaced probe would otherwise carry
        // over into later tests.
        GameApp.StallSeconds = 30;
        GameApp.Reachable = GameApp._UrlReachable;
        IOSSigningInfo.Reset();
        JavaBridge.Reset();
        _rig.Dispose();
    }

    private DevServer.DevServer Server => _rig.Server;

    /// <summary>
    /// The file name is the last segment of the package's location, /app/Default.apk.
    /// </summary>
    private string SavePath => Path.Combine(_rig.Host.Context.Application.DataFolder, "Default.apk");

    /// <summary>
    /// Leaves out the request for the version record. The query is lazy and reads the server's list
    /// each time it is enumerated, so use it after the update has ended.
    /// </summary>
    private IEnumerable<SeenRequest> PackageRequests => Server.Requests.Where(r => r.PathAndQuery == "/cdn/main/app/Default.apk");

    /// <summary>
    /// Headless time runs at 60 frames a second, so the limit allows about 333 seconds of frame
    /// time for stalls and retry waits.
    /// </summary>
    private Task Update(string version = "2.0.0") => _rig.Run(GameApp.DownLoadApp(_ui, version), maxFrames: 20_000);

    /// <summary>
    /// Checks the traces of one successful install: the saved bytes, a single static InstallApk
    /// call with the activity and the path, and exactly two analytics events in this order. The
    /// retry tests use it too, so a retry must add neither an install call nor an event.
    /// </summary>
    private void AssertInstalled()
    {
        Assert.Equal(_package, File.ReadAllBytes(SavePath));
        var install = Assert.Single(JavaBridge.Calls);
        Assert.Equal((GameApp.InstallerClass, "InstallApk", true), (install.ClassName, install.Method, install.IsStatic));
        Assert.Equal([JavaBridge.CurrentActivity, SavePath], install.Args);
        Assert.Equal([200002, 200003], AnalyticsSdk.Default.Events.Select(e => (int)e.Properties["type"]!));
    }

    [Fact]
    public async Task The_package_is_downloaded_checked_and_handed_to_the_installer()
    {
        Server.PublishAppPackage("Default", _package);

        await Update();

        AssertInstalled();
        // With nothing on disk the request still carries a range, open-ended from byte 0.
        Assert.Equal("bytes=0-", Assert.Single(PackageRequests).Range);
        Assert.Equal(0f, _ui.Reports[0].Value);
    }

    [Fact]
    public async Task A_complete_package_already_on_disk_is_installed_without_a_request()
    {
        Server.PublishAppPackage("Default", _package);
        File.WriteAllBytes(SavePath, _package);

        await Update();

        AssertInstalled();
        // Only package requests are ruled out; fetching the version record is still allowed here.
        Assert.Empty(PackageRequests);
        Assert.Equal(1f, _ui.Reports[^1].Value);
    }

    [Fact]
    public async Task A_file_longer_than_the_record_is_deleted_and_fetched_from_byte_0()
    {
        Server.PublishAppPackage("Default", _package);
        // At 300 010 bytes against 300 000 no range could complete the file. Its zeros would also
        // fail the byte comparison if they were kept.
        File.WriteAllBytes(SavePath, new byte[_package.Length + 10]);

        await Update();

        AssertInstalled();
        Assert.Equal("bytes=0-", Assert.Single(PackageRequests).Range);
    }

    [Fact]
    public async Task A_dropped_connection_resumes_from_the_bytes_on_disk()
    {
        Server.PublishAppPackage("Default", _package);
        // Times = 1 breaks only the first reply, so the second request can finish the file.
        Server.Faults.Set("/cdn/main/app/Default.apk", new Fault(FaultKind.DropMidBody) { AtByte = 100_000, Times = 1 });

        await Update();

        AssertInstalled();
        var ranges = PackageRequests.Select(r => r.Range).ToArray();
        Assert.Equal("bytes=0-", ranges[0]);
        // The second offset is compared only with zero, so the test does not depend on how many of
        // the 100 000 bytes had reached the disk.
        Assert.Equal(2, ranges.Length);
        Assert.NotEqual("bytes=0-", ranges[1]); // resumed after what arrived
        Assert.Contains(_rig.Errors, e => e.StartsWith(" failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_server_ignoring_the_range_restarts_the_file_from_zero_instead_of_appending()
    {
        Server.PublishAppPackage("Default", _package);
        // The first 1000 bytes are right, so the request starts at 1000, but the reply carries the
        // whole file. Appending it would give 301 000 bytes.
        File.WriteAllBytes(SavePath, _package[..1000]);
        Server.Faults.Set("/cdn/main/app/Default.apk", new Fault(FaultKind.IgnoreRange));

        await Update();

        AssertInstalled();
        Assert.Equal("bytes=1000-", Assert.Single(PackageRequests).Range);
    }

    [Fact]
    public async Task A_corrupted_package_fails_its_hash_and_is_fetched_again()
    {
        Server.PublishAppPackage("Default", _package);
        Server.Faults.Set("/cdn/main/app/Default.apk", new Fault(FaultKind.CorruptByte) { Times = 1 });

        await Update();

        AssertInstalled();
        // Both requests start at 0: the corrupted file has its full length, so there is nothing to
        // resume and it must be dropped before the second try.
        Assert.Equal(["bytes=0-", "bytes=0-"], PackageRequests.Select(r => r.Range));
        Assert.Contains(_rig.Errors, e => e.Contains("SHA-256 differs", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_package_that_keeps_failing_its_check_is_never_installed()
    {
        Server.PublishAppPackage("Default", _package);
        // Without Times the fault stays in force, so each download arrives corrupted.
        Server.Faults.Set("/cdn/main/app/Default.apk", new Fault(FaultKind.CorruptByte));

        await Assert.ThrowsAsync<InvalidDataException>(() => Update());

        Assert.Empty(JavaBridge.Calls);
        // Each failed check costs one whole download; reaching the limit ends the update with the
        // exception above.
        Assert.Equal(GameApp.MaxVerifyFailures, PackageRequests.Count());
    }

    [Fact]
    public async Task A_stalled_transfer_is_stopped_and_resumed()
    {
        // The default of 30 seconds would take many more frames before the stall is noticed.
        GameApp.StallSeconds = 2;
        Server.PublishAppPackage("Default", _package);
        Server.Faults.Set("/cdn/main/app/Default.apk", new Fault(FaultKind.Stall) { AtByte = 50_000, Times = 1 });

        await Update();

        AssertInstalled();
        // The offset is exact here, unlike after a dropped connection: the line stays open until
        // the limit passes, so the 50 000 bytes sent before the stall are on disk.
        Assert.Equal(["bytes=0-", "bytes=50000-"], PackageRequests.Select(r => r.Range));
        // While it stalled, every fifth frame reported the bytes so far.
        var stalled = _ui.Reports.Where(r => r.Prefix == "Download Apk").ToArray();
        Assert.NotEmpty(stalled);
        // 50 000 of 300 000 bytes is about 0.1667; the tolerance absorbs float rounding.
        Assert.Contains(stalled, r => Math.Abs(r.Value - 50_000f / _package.Length) < 1e-6);
    }

    [Fact]
    public async Task A_missing_record_fails_the_update()
    {
        // Nothing was published, so there is no record to read. That gives a different exception
        // type from a record that exists but cannot be used.
        await Assert.ThrowsAsync<InvalidOperationException>(() => Update());
        Assert.Empty(JavaBridge.Calls);
    }

    /// <summary>
    /// The cases are a location without a leading slash, one with two, parent segments inside the
    /// path, a folder without a file name, a final "..", and text that is not JSON. They end in the
    /// same exception, before the installer is called.
    /// </summary>
    [Theory]
    [InlineData("{\"ApkDownLoadUrl\":\"@evil.example/x.apk\",\"ApkTotalBytes\":5}")]
    [InlineData("{\"ApkDownLoadUrl\":\"//evil.example/x.apk\",\"ApkTotalBytes\":5}")]
    [InlineData("{\"ApkDownLoadUrl\":\"/app/../../x.apk\",\"ApkTotalBytes\":5}")]
    [InlineData("{\"ApkDownLoadUrl\":\"/app/\",\"ApkTotalBytes\":5}")]
    [InlineData("{\"ApkDownLoadUrl\":\"/app/..\",\"ApkTotalBytes\":5}")]
    [InlineData("not json")]
    public async Task A_record_naming_an_unusable_location_fails_the_update(string record)
    {
        Server.PublishFile("app/Default_apk.version", System.Text.Encoding.UTF8.GetBytes(record));
        await Assert.ThrowsAsync<InvalidDataException>(() => Update());
        Assert.Empty(JavaBridge.Calls);
    }

    [Fact]
    public async Task A_location_with_a_query_keeps_the_query_in_the_file_name()
    {
        Server.PublishAppPackage("Default", _package);
        // Takes the place of the record published with the package; this one holds only a location
        // with a query and the length.
        Server.PublishFile("app/Default_apk.version", System.Text.Encoding.UTF8.GetBytes(
            "{\"ApkDownLoadUrl\":\"/app/Default.apk?v=2\",\"ApkTotalBytes\":" + _package.Length + "}"));

        await Update();

        // The saved name is what follows the last slash of the location, with the query left in.
        Assert.True(File.Exists(Path.Combine(_rig.Host.Context.Application.DataFolder, "Default.apk?v=2")));
    }

    [Fact]
    public async Task A_failing_installer_is_logged_and_the_update_completes()
    {
        Server.PublishAppPackage("Default", _package);
        JavaBridge.Answer(GameApp.InstallerClass, "InstallApk", _ => throw new InvalidOperationException("no installer"));

        // Returning without an exception is part of the check: the installer's failure must be
        // caught and logged, not passed on.
        await Update();

        Assert.Contains(_rig.Errors, e => e.StartsWith("[GameApp] InstallApk failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The scheme is matched in either case and only the scheme changes; https, an empty text and
    /// other schemes come back as they were.
    /// </summary>
    [Theory]
    [InlineData("http://a.b/c", "https://a.b/c")]
    [InlineData("HTTP://a.b", "https://a.b")]
    [InlineData("https://a.b", "https://a.b")]
    [InlineData("", "")]
    [InlineData("ftp://a.b", "ftp://a.b")]
    public void Plain_http_becomes_https(string url, string expected) => Assert.Equal(expected, GameApp._ForceHttps(url));

    [Fact]
    public void The_configured_bases_are_cleaned()
    {
        _rig.Config.cdnServer = [" http://a.example/cdn// ", "", null!, "https://a.example/cdn", "https://b.example"];
        Assert.Equal(["https://a.example/cdn", "https://b.example"], GameApp._OtaCdnBases());
    }

    /// <summary>
    /// A null profile writes no file, which reads as an unknown signing kind. The file goes beside
    /// the data folder, in the rig's own root, so it is deleted with the rig.
    /// </summary>
    private void OnIos(string? profile)
    {
        _rig.Host.Context.Application.Platform = DevicePlatform.IOS;
        // The characters around the XML stand for the binary wrapping of a real profile: the
        // reader has to find the plist inside other content.
        if (profile is not null)
            File.WriteAllText(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(_rig.Host.Context.Application.DataFolder))!, "embedded.mobileprovision"),
                "\u0001binary<?xml version=\"1.0\"?><plist>" + profile + "</plist>\u0002tail");
    }

    private const string EnterpriseProfile = "<key>ProvisionsAllDevices</key><true/>";

    /// <summary>
    /// Starts empty for each test, as xUnit creates a new instance of the class per test.
    /// </summary>
    private readonly List<string> _probed = [];

    /// <summary>The iOS probes go over https, which the loopback server does not speak: they are answered here.</summary>
    private void AnswerProbes(string? reachable) =>
        GameApp.Reachable = url =>
        {
            // Recorded before answering, so the list shows the order of the probes, failed ones
            // included. A null reachable address matches no probe.
            _probed.Add(url);
            return Task.FromResult(url == reachable);
        };

    [Fact]
    public async Task Ios_enterprise_builds_probe_the_enterprise_folders_first_then_open_the_manifest_and_quit()
    {
        OnIos(EnterpriseProfile);
        _rig.Config.cdnServer = ["http://a.example/cdn", "https://b.example/"];
        AppConfig.channelCdnUrl = "http://a.example/cdn/main/";
        AnswerProbes("https://a.example/cdn/main/manifest.xml");

        await Update("1.2.3");

        // The enterprise folders of both bases come before the content path, and .plist before
        // .xml. Bases are turned to https and lose their trailing slash. Probing stops at the
        // first answer, so the content path under b.example is not tried.
        Assert.Equal([
            "https://a.example/cdn/Enterprise/iOS/1.2.3/manifest.plist", "https://a.example/cdn/Enterprise/iOS/1.2.3/manifest.xml",
            "https://b.example/Enterprise/iOS/1.2.3/manifest.plist", "https://b.example/Enterprise/iOS/1.2.3/manifest.xml",
            "https://a.example/cdn/main/manifest.plist", "https://a.example/cdn/main/manifest.xml"], _probed);
        // The manifest address travels as a query value, so it is percent-encoded: ":" becomes %3A
        // and "/" becomes %2F.
        Assert.Equal(["itms-services://?action=download-manifest&url=https%3A%2F%2Fa.example%2Fcdn%2Fmain%2Fmanifest.xml"],
            _rig.Host.Context.Application.OpenedUrls);
        Assert.True(_rig.Host.Context.Loop.StopRequested); // the update ends by quitting, half a second after the link
    }

    [Fact]
    public async Task Ios_tries_the_content_path_under_every_other_base_and_opens_the_install_page_when_nothing_answers()
    {
        OnIos(null);
        _rig.Config.cdnServer = ["https://a.example/cdn", "https://b.example"];
        AppConfig.channelCdnUrl = "https://a.example/cdn/res/1";
        AnswerProbes(null);

        await Update("1.2.3"); // unsigned: no enterprise folders

        // The channel address starts with the first base, and the rest of it, /res/1, is placed
        // under the second base.
        Assert.Equal([
            "https://a.example/cdn/res/1/manifest.plist", "https://a.example/cdn/res/1/manifest.xml",
            "https://b.example/res/1/manifest.plist", "https://b.example/res/1/manifest.xml"], _probed);
        Assert.Equal(["https://a.example/cdn/res/1/install.html"], _rig.Host.Context.Application.OpenedUrls);
        // 60 frames are one second, past the half second after which an enterprise build quits.
        _rig.Host.Step(60);
        Assert.False(_rig.Host.Context.Loop.StopRequested); // an unknown signing kind keeps the app running
    }

    [Fact]
    public async Task Ios_with_no_candidate_has_only_a_bare_install_page_which_the_application_refuses_to_open()
    {
        OnIos(null);
        _rig.Config.cdnServer = [];
        AppConfig.channelCdnUrl = "";
        AnswerProbes(null);

        await Update();

        Assert.Empty(_probed);
        Assert.Empty(_rig.Host.Context.Application.OpenedUrls); // "/install.html" is no absolute link
    }

    [Fact]
    public async Task The_reachability_probe_is_a_head_that_succeeds_on_2xx_only()
    {
        Server.PublishFile("m/manifest.plist", "<plist/>"u8.ToArray());
        // Calls the real probe over plain http, not the replacement from AnswerProbes. The first
        // file is published and the second is not.
        Assert.True(await _rig.Run(GameApp._UrlReachable(Server.ContentBaseUrl + "/m/manifest.plist")));
        Assert.False(await _rig.Run(GameApp._UrlReachable(Server.ContentBaseUrl + "/m/manifest.xml")));
        Assert.All(Server.Requests, r => Assert.Equal("HEAD", r.Method));
    }

    /// <summary>
    /// No profile file gives Unknown. ProvisionedDevices counts once ProvisionsAllDevices is false.
    /// In the fourth case a later true element must not be taken for the value: only the element
    /// right after the key decides. With neither key the kind is AppStore.
    /// </summary>
    [Theory]
    [InlineData(null, IOSSigningKind.Unknown)]
    [InlineData("<key>ProvisionsAllDevices</key><true/>", IOSSigningKind.Enterprise)]
    [InlineData("<key>ProvisionsAllDevices</key><false/><key>ProvisionedDevices</key><array/>", IOSSigningKind.AdHoc)]
    [InlineData("<key>ProvisionsAllDevices</key><false/><true/>", IOSSigningKind.AppStore)]
    [InlineData("<key>Name</key><string>x</string>", IOSSigningKind.AppStore)]
    public void The_signing_kind_is_read_from_the_profile(string? profile, IOSSigningKind kind)
    {
        OnIos(profile);
        Assert.Equal(kind, IOSSigningInfo.Kind);
    }

    [Fact]
    public void Off_ios_the_signing_kind_is_unknown()
    {
        Assert.Equal(IOSSigningKind.Unknown, IOSSigningInfo.Kind);
    }

    /// <summary>
    /// Zero shows no digit before the point. 1048575 bytes are 1023.999 KB: the unit is chosen
    /// before rounding, so the text reads 1024.00 KB and not 1.00 MB.
    /// </summary>
    [Theory]
    [InlineData(0L, ".00 B")]
    [InlineData(1023L, "1023.00 B")]
    [InlineData(1024L, "1.00 KB")]
    [InlineData(1048575L, "1024.00 KB")]
    [InlineData(1048576L, "1.00 MB")]
    [InlineData(1073741824L, "1.00 GB")]
    public void Sizes_read_with_two_decimals(long bytes, string text)
    {
        // The decimal separator follows the thread's culture, so it is fixed for the comparison.
        using var culture = new InvariantCulture();
        Assert.Equal(text, SizeUtils.GetSize(bytes));
    }
}
