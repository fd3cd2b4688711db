/*
 * Starts the client as a child process against a dev server and judges the boot from outside: exit
 * code, popups, log lines, cached files, screenshots and the requests the server recorded. A test
 * serves content, lays any fault on the server, then runs the client, because a fault set later
 * could miss the download. Boots within one test share the Data folder, so a second boot finds
 * what the first one cached. The packed sample is shared by the class, so tests that need other
 * content build or copy it into their own Folder. Exit code 0 goes with the friend list showing, 3
 * with a boot that stopped in the download step.
 */
using Novaro.DevServer;

namespace Novaro.EndToEnd.Tests;

/// <summary>The sample content, packed once for the class: version 1.0.0 and a signing key.</summary>
public sealed class SampleFixture : IDisposable
{
    /// <summary>
    /// The order matters: the key is made inside Folder, and Content is packed with that key.
    /// </summary>
    public SampleFixture()
    {
        Folder = Directory.CreateTempSubdirectory("novaro-e2e-").FullName;
        Key = SampleContent.NewKey(Folder);
        Content = SampleContent.Build(Path.Combine(Folder, "v1"), Key, "1.0.0");
    }

    public string Folder { get; }

    /// <summary>
    /// The 1.0.1 and 2.0.0 packages are built with this same key, so they differ from the sample in
    /// version or table but not in signing.
    /// </summary>
    internal byte[] Key { get; }

    /// <summary>
    /// Shared by the tests of the class, so its files must stay as packed. A test that wants
    /// damaged files changes a copy, or has the server damage the response.
    /// </summary>
    internal SampleContent Content { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>
/// Boots the real client headless, as a child process, against the dev server on loopback: what the player sees
/// (the popups, by content key) and how each boot ends.
/// </summary>
public sealed class BootTests(SampleFixture sample) : ClientTest, IClassFixture<SampleFixture>
{
    /// <summary>
    /// Where the client keeps a downloaded bundle, under the same file name the server uses. The
    /// path is only put together here; the file need not exist.
    /// </summary>
    private string CachedBundle(string name) => Path.Combine(Data, "AssetCache", "DefaultPackage", "Bundles", name);

    /// <summary>
    /// Runs an unattended boot with popups answered automatically. The extra switches go last,
    /// after those from Client, so a test's own --portal, --cdn or --content-key comes later on the
    /// command line.
    /// </summary>
    private ClientProcess.Result Boot(DevServer.DevServer server, SampleContent content, params string[] extra) =>
        ClientProcess.Run([
            "--headless", "--exit-after-boot", "--answer-popups", .. Client(server, content), .. extra,
        ]);

    /// <summary>
    /// True when red, green and blue are each above 180, which picks out light text. The bar's fill
    /// (92, 170, 255) fails on red, so it is not counted as text; white passes. The inner brackets
    /// are needed because &amp; binds more loosely than &gt; in C#.
    /// </summary>
    private static bool Bright(int rgb) => (rgb >> 16 & 0xFF) > 180 && (rgb >> 8 & 0xFF) > 180 && (rgb & 0xFF) > 180;

    [Novaro.App.Tests.XvfbFact]
    public async Task In_a_window_the_boot_screen_draws_the_download_progress_and_then_the_friend_list_takes_its_place()
    {
        var server = await Serve(sample.Content);
        // The largest bundle (the friend table) stalls halfway, so the boot screen stays up with the bar part-filled.
        server.Faults.Set("/cdn/main/config.bundle", new Fault(FaultKind.Stall));
        // Folder is the one inherited from ClientTest, not sample.Folder, so the screenshots stay
        // out of the shared sample.
        var bootShot = Path.Combine(Folder, "boot.png");
        // About the boot screen, so its logos play first (5.3 s of the run's 10 s of game time).
        var boot = ClientProcess.Run(["--frames", "600", "--screenshot", bootShot, .. Client(server, sample.Content, logos: true)], underXvfb: true);
        Assert.True(boot.ExitCode == 0, boot.ToString());
        var image = Novaro.App.Tests.PngImage.Read(bootShot);
        // The bar runs along the bottom (x 164..1116, y 647..655 inside its track); the status line sits above its left end.
        var fill = Rgb(92, 170, 255);
        // Only exact matches of the fill colour count, so a blended edge pixel is left out.
        var filled = Count(image, 164, 647, 1116, 655, p => p == fill);
        // The right and bottom edges are taken as exclusive: 952 by 8 gives 7616 pixels. The check
        // below then accepts 381 to 7234 filled pixels, so an empty bar and a full one both fail.
        var barArea = (1116 - 164) * (655 - 647);
        Assert.True(filled > barArea / 20 && filled < barArea * 95 / 100, $"the bar shows {filled} of {barArea} pixels filled\n{boot}");
        Assert.True(Count(image, 160, 608, 860, 636, Bright) > 100, "the download status line is missing");
        Assert.True(Count(image, 1000, 608, 1120, 636, Bright) > 30, "the percentage is missing");

        // The stall has to go before the second run, which needs the whole friend table to show
        // the game.
        server.Faults.ClearAll();
        var gameShot = Path.Combine(Folder, "game.png");
        // The game stays on its first page (no guided flow) for the screenshot.
        var game = ClientProcess.Run(["--frames", "6000", "--screenshot", gameShot, .. Client(server, sample.Content)], underXvfb: true,
            SampleGameTests.TourEnvironment("page"), until: ClientProcess.TourDone);
        Assert.True(game.ExitCode == 0 && game.EntryShowed(SampleGameTests.Friends), game.ToString());
        image = Novaro.App.Tests.PngImage.Read(gameShot);
        Assert.Equal(SampleGameTests.HeaderBand, image.Rgb(4, 4)); // the game's header, not the boot screen
        // The area is 888 by 572, or 507,936 pixels, so the rows' background has to cover about a
        // fifth of it. That leaves room for text and gaps.
        Assert.True(Count(image, 344, 116, 1232, 688, p => p == SampleGameTests.RowColor) > 100_000, "the friend rows are missing");
        // Counts whatever is not the band's own colour, so the title is found without knowing its
        // text colour.
        Assert.True(Count(image, 48, 16, 448, 58, p => p != SampleGameTests.HeaderBand) > 200, "the title is missing");
    }

    /// <summary>
    /// Counts requests over the server's whole life, not distinct bundles: a retried bundle counts
    /// again. That is why an unchanged total after a second boot proves nothing was fetched. The
    /// match is on the end of the path and query, so a bundle address with a query after it would
    /// not count.
    /// </summary>
    private static int BundleGets(DevServer.DevServer server) =>
        server.Requests.Count(r => r.Method == "GET" && r.PathAndQuery.EndsWith(".bundle", StringComparison.Ordinal));

    /// <summary>
    /// Gives a loopback address where nothing listens. Port 0 lets the system pick a free port,
    /// which can be read only after Start; the listener closes on return, so a later connection
    /// finds no one there.
    /// </summary>
    private static string DeadAddress()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}";
    }

    [Fact]
    public async Task A_first_run_downloads_loads_the_modules_and_shows_the_friend_list_and_a_second_run_downloads_nothing()
    {
        var server = await Serve(sample.Content);

        var first = Boot(server, sample.Content);
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(first.EntryShowed(SampleGameTests.Friends), first.ToString());
        // The hand-over runs once: the SDK module's self-initialisation (a developer channel), then the game's entry.
        Assert.Equal(["[SDK] self-initialised for a developer channel"], first.Lines("[SDK] self-initialised"));
        Assert.Equal(["[Entry] the sample game starts"], first.Lines("[Entry] the sample game starts"));
        Assert.Empty(first.Popups);
        // The cache starts empty, so the first run fetches the full set, one request per bundle
        // with no retry.
        Assert.Equal(SampleGameTests.Bundles, BundleGets(server));
        // The build settings' address lookup and network check reach the dev server.
        Assert.Contains(server.Requests, r => r.Method == "GET" && r.PathAndQuery == "/geo/1");
        Assert.Contains(first.Lines("first url:"), l => l.StartsWith($"first url:{server.GeoUrls[0]}, ip:", StringComparison.Ordinal));
        Assert.Contains(server.Requests, r => r.Method == "GET" && r.PathAndQuery == "/connectivity");
        // Compares the finished steps in order, so a missing, repeated or swapped step fails.
        // Split on spaces, such a line has "[GameRunner]" at 0 and "step" at 1; the step's name is
        // the second word after that, at 3.
        Assert.Equal(
            ["Assembly_InitTask", "ComponentInit_InitTask", "DownloadRes_InitTask", "LoadDlls_InitTask", "CreateSDK_InitTask"],
            first.Lines("[GameRunner] step ").Where(l => l.Contains(" ended after ", StringComparison.Ordinal)).Select(l => l.Split(' ')[3]));
        // ModuleBundle is a path without its extension, hence the added ".bundle". Equal bytes
        // show that the cache holds the bundle exactly as it was packed.
        Assert.Equal(File.ReadAllBytes(sample.Content.ModuleBundle + ".bundle"), File.ReadAllBytes(CachedBundle("dll.bundle")));

        var second = Boot(server, sample.Content);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.True(second.EntryShowed(SampleGameTests.Friends), second.ToString());
        Assert.Equal(SampleGameTests.Bundles, BundleGets(server)); // everything came from the cache
    }

    [Fact]
    public async Task Content_updated_between_runs_is_downloaded_and_the_new_table_shows()
    {
        // This boot fills the cache with version 1.0.0; without it the update below would have to
        // fetch the other bundles too.
        var before = await Serve(sample.Content);
        Assert.True(Boot(before, sample.Content).EntryShowed(SampleGameTests.Friends));

        // The callback edits the staged table before it is packed, so the new row is part of the
        // signed 1.0.1 content.
        var update = SampleContent.Build(Path.Combine(Folder, "v101"), sample.Key, "1.0.1", stage =>
        {
            var table = Path.Combine(stage, "Config", "FriendConfig.json");
            // Puts a row before the closing bracket of the list: "  ]" becomes a comma, the new
            // row and " ]". If the table's layout changed and the text no longer matched, Replace
            // would change nothing and the count of Friends + 1 below would fail.
            File.WriteAllText(table, File.ReadAllText(table).Replace(
                "  ]", """  ,  { "id": 10001, "name": "Noor", "level": 12, "online": true, "title_key": "friend/title_novice" } ]""", StringComparison.Ordinal));
        });
        // A second server starts with an empty request list, so the check below sees the update's
        // traffic alone. Distinct lets the changed bundle be asked for more than once.
        var after = await Serve(update);
        var run = Boot(after, update);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(run.EntryShowed(SampleGameTests.Friends + 1), run.ToString());
        // Only the bundle that changed travels.
        Assert.Equal(["/cdn/main/config.bundle"], after.Requests.Where(r => r.PathAndQuery.EndsWith(".bundle", StringComparison.Ordinal)).Select(r => r.PathAndQuery).Distinct());
    }

    /// <summary>
    /// The first value only labels the case; the second is the switch that the test points at a
    /// dead address.
    /// </summary>
    public static TheoryData<string, string> ServerFailures => new()
    {
        { "no portal alive", "--portal" },
        { "no content server", "--cdn" },
    };

    [Theory]
    [MemberData(nameof(ServerFailures))]
    public async Task Without_a_live_portal_or_content_server_boot_stops_in_the_download_step_with_exit_3(string _, string which)
    {
        var server = await Serve(sample.Content);
        var run = Boot(server, sample.Content, which, DeadAddress());
        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Contains("running DownloadRes_InitTask has error!", run.Output);
        Assert.Contains("boot failed in DownloadRes_InitTask", run.Output);
        Assert.Empty(run.Popups);
        Assert.False(run.EntryShowed(SampleGameTests.Friends));
        // Each expected failure is one line; the stacks go to the debug log only.
        Assert.DoesNotContain("   at ", run.Output, StringComparison.Ordinal);
        Assert.Contains("   at ", File.ReadAllText(Path.Combine(Data, "Logs", "debug.log")), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_dead_first_portal_is_passed_over_for_the_second()
    {
        // The portal switch takes a comma-separated list, with the dead address first and the live
        // server second, so the boot can succeed only by moving on.
        var server = await Serve(sample.Content);
        var run = Boot(server, sample.Content, "--portal", DeadAddress() + "," + server.PortalUrl);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(run.EntryShowed(SampleGameTests.Friends), run.ToString());
    }

    /// <summary>
    /// One fault cuts the transfer short, the other delivers a wrong byte, so both an incomplete
    /// and a complete but damaged file are covered.
    /// </summary>
    public static TheoryData<string, FaultKind> DownloadFaults => new()
    {
        { "dropped", FaultKind.DropMidBody },
        { "corrupted", FaultKind.CorruptByte },
    };

    [Theory]
    [MemberData(nameof(DownloadFaults))]
    public async Task A_broken_module_download_is_retried_until_the_cached_bundle_is_byte_identical(string _, FaultKind kind)
    {
        var server = await Serve(sample.Content);
        // More failures than one attempt's retries: the player sees the download-error popup and the next attempt succeeds.
        server.Faults.Set("/cdn/main/dll.bundle", new Fault(kind) { Times = 5 });
        var run = Boot(server, sample.Content);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(run.EntryShowed(SampleGameTests.Friends), run.ToString());
        Assert.Contains("login/downloadErrorAndCheckNet", run.Popups);
        // A damaged download that had been kept in the cache would show up here, even if the game
        // had started.
        Assert.Equal(File.ReadAllBytes(sample.Content.ModuleBundle + ".bundle"), File.ReadAllBytes(CachedBundle("dll.bundle")));
    }

    /// <summary>A run's frame budget for a boot that must end by itself: far more than the faults below need.</summary>
    private const string FrameBudget = "3000";

    private const string DownloadError = "login/downloadErrorAndCheckNet";

    /// <summary>
    /// The labels are also the keys that Broken switches on, so the two must match to the letter. A
    /// label that Broken does not know lays no fault; the boot then succeeds and the exit code
    /// check fails.
    /// </summary>
    public static TheoryData<string, string> BrokenContent => new()
    {
        { "a byte flipped in the served manifest", DownloadError },
        { "a bundle missing from the content folder", DownloadError },
        { "a bundle corrupted in the content folder", DownloadError },
        { "another content key", DownloadError },
        { "random bytes as the content key", DownloadError },
        { "the version text cut to 1.0", DownloadError },
        { "a file where the data folder's AssetCache goes", DownloadError },
    };

    /// <summary>Serves the sample with <paramref name="fault"/> laid on; answers the server and the switches the client adds.</summary>
    private async Task<(DevServer.DevServer Server, SampleContent Content, string[] Extra)> Broken(string fault)
    {
        // Starts as the shared sample; the cases that change served files replace it with a copy
        // first.
        var content = sample.Content;
        string[] extra = [];
        // Changes the middle byte and keeps the length, so size alone does not give the damage
        // away. XOR with a non-zero mask always alters the byte: 0x00 becomes 0x5A. An empty file
        // has no middle byte and would throw.
        void Flip(string file)
        {
            var bytes = File.ReadAllBytes(file);
            bytes[bytes.Length / 2] ^= 0x5A;
            File.WriteAllBytes(file, bytes);
        }
        switch (fault)
        {
            case "a bundle missing from the content folder":
                content = content.Copy(Path.Combine(Folder, "remote"), remote => File.Delete(Path.Combine(remote, "dll.bundle")));
                break;
            case "a bundle corrupted in the content folder":
                content = content.Copy(Path.Combine(Folder, "remote"), remote => Flip(Path.Combine(remote, "dll.bundle")));
                break;
            case "another content key":
                // A well-formed key, made in its own folder, that did not sign the content.
                extra = ["--content-key", SampleContent.NewKeyText(Path.Combine(Folder, "other"))];
                break;
            case "random bytes as the content key":
                // A SHA-256 hash gives 32 bytes that are the same in every run, so the text is
                // valid base64 without being a key from NewKey.
                extra = ["--content-key", Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData("not a signing key"u8))];
                break;
            case "the version text cut to 1.0":
                content = content.Copy(Path.Combine(Folder, "remote"), remote => File.WriteAllText(Path.Combine(remote, "PackageManifest_DefaultPackage.version"), "1.0"));
                break;
            case "a file where the data folder's AssetCache goes":
                // The client has not run yet, so Data may not exist. With a plain file under the
                // name AssetCache, the folders for the bundles cannot be made beneath it.
                Directory.CreateDirectory(Data);
                File.WriteAllText(Path.Combine(Data, "AssetCache"), "not a folder");
                break;
        }
        // The manifest fault belongs to the server and so can be set only once it is up. The files
        // on disk stay whole, which is why this case can serve the shared sample. The path carries
        // the sample's version, 1.0.0, and has to follow it.
        var server = await Serve(content);
        if (fault == "a byte flipped in the served manifest")
            server.Faults.Set("/cdn/main/PackageManifest_DefaultPackage_1.0.0.json", new Fault(FaultKind.CorruptByte));
        return (server, content, extra);
    }

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public async Task Broken_content_ends_an_unattended_boot_after_three_automatic_retries_with_exit_3_and_one_line(string fault, string popup)
    {
        var (server, content, extra) = await Broken(fault);
        // The frame budget is a backstop: a boot that hung would end at the limit and fail the
        // checks below instead of blocking the test.
        var run = Boot(server, content, [.. extra, "--frames", FrameBudget]);

        Assert.True(run.ExitCode == 3, run.ToString());
        var line = Assert.Single(run.Lines("[App] boot failed in DownloadRes_InitTask: "));
        Assert.Contains($"\"{popup}\" came back after 3 automatic answers", line, StringComparison.Ordinal);
        Assert.Equal(Enumerable.Repeat(popup, 4), run.Popups); // three answered, the fourth ends the run
        Assert.DoesNotContain("frame limit", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("##TrackEvent: 100020", run.Output); // the module step never began
        Assert.DoesNotContain("[SDK]", run.Output);
        // Also holds when AssetCache is a file, since File.Exists answers false for a path beneath
        // a file.
        Assert.False(File.Exists(CachedBundle("dll.bundle")));
    }

    [Fact]
    public async Task Without_answers_an_unattended_boot_ends_at_the_first_popup_that_would_wait_for_a_player()
    {
        var (server, content, _) = await Broken("a bundle missing from the content folder");
        // Calls ClientProcess.Run directly because Boot would add --answer-popups. The same
        // missing bundle gives four popups when they are answered, and one here.
        var run = ClientProcess.Run(["--headless", "--exit-after-boot", "--frames", FrameBudget, .. Client(server, content)]);

        Assert.True(run.ExitCode == 3, run.ToString());
        var line = Assert.Single(run.Lines("[App] boot failed in DownloadRes_InitTask: "));
        Assert.Contains($"\"{DownloadError}\" would wait for a player", line, StringComparison.Ordinal);
        Assert.Equal([DownloadError], run.Popups);
    }

    [Fact]
    public async Task Content_that_needs_a_newer_app_offers_the_update_and_stops_before_any_download()
    {
        // Signed with the sample's key, so the version is what stops the boot: 1.0.1 is downloaded
        // as an update, while 2.0.0 asks for a newer app.
        var newer = SampleContent.Build(Path.Combine(Folder, "v2"), sample.Key, "2.0.0");
        var server = await Serve(newer);
        var run = Boot(server, newer);
        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Equal(["login/checkNewVersion"], run.Popups);
        Assert.Contains("##TrackEvent: 200001", run.Output);
        Assert.Contains("needs a newer app", run.Output);
        Assert.Equal(0, BundleGets(server));
    }

    [Fact]
    public async Task Without_enough_free_storage_the_player_is_told_and_the_app_quits_before_downloading_with_exit_3()
    {
        var server = await Serve(sample.Content);
        // The switch makes the client see 1000 bytes free, the number the log line below repeats,
        // whatever the real disk holds.
        var run = Boot(server, sample.Content, "--free-space", "1000", "--frames", "900");
        // The quit came before the hand-over: an unattended run reports it as a failed boot, not as a clean run.
        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Equal(["loading/run_out_of_memory"], run.Popups);
        Assert.Contains(": quit", run.Output);
        Assert.Equal(
            ["[App] the run stopped (quit) before boot handed over, in DownloadRes_InitTask, the last popup \"loading/run_out_of_memory\"; exiting with 3"],
            run.Lines("[App] the run stopped"));
        Assert.Single(run.Lines("[DownloadRes] not enough free storage: 1000 bytes free"));
        Assert.Equal(0, BundleGets(server));
    }

    [Fact]
    public async Task Offline_the_no_network_popup_repeats_three_times_and_the_unattended_run_ends_with_exit_3()
    {
        var server = await Serve(sample.Content);
        // The server is up and its content whole, so the popups come from the switch alone and the
        // request count of 0 shows that the client did not try to download.
        var run = Boot(server, sample.Content, "--offline", "--frames", FrameBudget);
        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Equal(Enumerable.Repeat("network/noconnect", 4), run.Popups);
        Assert.Contains("\"network/noconnect\" came back after 3 automatic answers", Assert.Single(run.Lines("[App] boot failed in DownloadRes_InitTask: ")));
        Assert.Equal(0, BundleGets(server));
    }
}
