using Novaro.DevServer;

namespace Novaro.EndToEnd.Tests;

/// <summary>The sample content, packed once for the class: version 1.0.0 and a signing key.</summary>
public sealed class SampleFixture : IDisposable
{
    public SampleFixture()
    {
        Folder = Directory.CreateTempSubdirectory("novaro-e2e-").FullName;
        Key = SampleContent.NewKey(Folder);
        Content = SampleContent.Build(Path.Combine(Folder, "v1"), Key, "1.0.0");
    }

    public string Folder { get; }

    internal byte[] Key { get; }

    internal SampleContent Content { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>
/// Boots the real client headless, as a child process, against the dev server on loopback: what the player sees
/// (the popups, by content key) and how each boot ends.
/// </summary>
public sealed class BootTests(SampleFixture sample) : ClientTest, IClassFixture<SampleFixture>
{
    private string CachedBundle(string name) => Path.Combine(Data, "AssetCache", "DefaultPackage", "Bundles", name);

    private ClientProcess.Result Boot(DevServer.DevServer server, SampleContent content, params string[] extra) =>
        ClientProcess.Run([
            "--headless", "--exit-after-boot", "--answer-popups", .. Client(server, content), .. extra,
        ]);

    /// <summary>Boots as <see cref="Boot"/> does until the player has seen <paramref name="popups"/> popups, within <paramref name="frames"/>.</summary>
    private ClientProcess.Result BootUntilPopups(DevServer.DevServer server, SampleContent content, int popups, int frames, params string[] extra)
    {
        var seen = 0;
        return ClientProcess.Run([
            "--headless", "--exit-after-boot", "--answer-popups", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            .. Client(server, content), .. extra,
        ], until: line => line.StartsWith("[InitUI] popup ", StringComparison.Ordinal) && ++seen == popups);
    }

    private static bool Bright(int rgb) => (rgb >> 16 & 0xFF) > 180 && (rgb >> 8 & 0xFF) > 180 && (rgb & 0xFF) > 180;

    [Novaro.App.Tests.XvfbFact]
    public async Task In_a_window_the_boot_screen_draws_the_download_progress_and_then_the_friend_list_takes_its_place()
    {
        var server = await Serve(sample.Content);
        // The largest bundle (the friend table) stalls halfway, so the boot screen stays up with the bar part-filled.
        server.Faults.Set("/cdn/main/config.bundle", new Fault(FaultKind.Stall));
        var bootShot = Path.Combine(Folder, "boot.png");
        // About the boot screen, so its logos play first (5.3 s of the run's 10 s of game time).
        var boot = ClientProcess.Run(["--frames", "600", "--screenshot", bootShot, .. Client(server, sample.Content, logos: true)], underXvfb: true);
        Assert.True(boot.ExitCode == 0, boot.ToString());
        var image = Novaro.App.Tests.PngImage.Read(bootShot);
        // The bar runs along the bottom (x 164..1116, y 647..655 inside its track); the status line sits above its left end.
        var fill = Rgb(92, 170, 255);
        var filled = Count(image, 164, 647, 1116, 655, p => p == fill);
        var barArea = (1116 - 164) * (655 - 647);
        Assert.True(filled > barArea / 20 && filled < barArea * 95 / 100, $"the bar shows {filled} of {barArea} pixels filled\n{boot}");
        Assert.True(Count(image, 160, 608, 860, 636, Bright) > 100, "the download status line is missing");
        Assert.True(Count(image, 1000, 608, 1120, 636, Bright) > 30, "the percentage is missing");

        server.Faults.ClearAll();
        var gameShot = Path.Combine(Folder, "game.png");
        // The game stays on its first page (no guided flow) for the screenshot.
        var game = ClientProcess.Run(["--frames", "6000", "--screenshot", gameShot, .. Client(server, sample.Content)], underXvfb: true,
            SampleGameTests.TourEnvironment("page"), until: ClientProcess.TourDone);
        Assert.True(game.ExitCode == 0 && game.EntryShowed(SampleGameTests.Friends), game.ToString());
        image = Novaro.App.Tests.PngImage.Read(gameShot);
        Assert.Equal(SampleGameTests.HeaderBand, image.Rgb(4, 4)); // the game's header, not the boot screen
        Assert.True(Count(image, 344, 116, 1232, 688, p => p == SampleGameTests.RowColor) > 100_000, "the friend rows are missing");
        Assert.True(Count(image, 48, 16, 448, 58, p => p != SampleGameTests.HeaderBand) > 200, "the title is missing");
    }

    private static int BundleGets(DevServer.DevServer server) =>
        server.Requests.Count(r => r.Method == "GET" && r.PathAndQuery.EndsWith(".bundle", StringComparison.Ordinal));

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
        Assert.Contains("[SDK] self-initialised", first.Output);
        Assert.Empty(first.Popups);
        Assert.Equal(SampleGameTests.Bundles, BundleGets(server));
        Assert.Equal(File.ReadAllBytes(sample.Content.ModuleBundle + ".bundle"), File.ReadAllBytes(CachedBundle("dll.bundle")));

        var second = Boot(server, sample.Content);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.True(second.EntryShowed(SampleGameTests.Friends), second.ToString());
        Assert.Equal(SampleGameTests.Bundles, BundleGets(server)); // everything came from the cache
    }

    [Fact]
    public async Task Content_updated_between_runs_is_downloaded_and_the_new_table_shows()
    {
        var before = await Serve(sample.Content);
        Assert.True(Boot(before, sample.Content).EntryShowed(SampleGameTests.Friends));

        var update = SampleContent.Build(Path.Combine(Folder, "v101"), sample.Key, "1.0.1", stage =>
        {
            var table = Path.Combine(stage, "Config", "FriendConfig.json");
            File.WriteAllText(table, File.ReadAllText(table).Replace(
                "  ]", """  ,  { "id": 10001, "name": "Noor", "level": 12, "online": true, "title_key": "friend/title_novice" } ]""", StringComparison.Ordinal));
        });
        var after = await Serve(update);
        var run = Boot(after, update);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(run.EntryShowed(SampleGameTests.Friends + 1), run.ToString());
        // Only the bundle that changed travels.
        Assert.Equal(["/cdn/main/config.bundle"], after.Requests.Where(r => r.PathAndQuery.EndsWith(".bundle", StringComparison.Ordinal)).Select(r => r.PathAndQuery).Distinct());
    }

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
    }

    [Fact]
    public async Task A_dead_first_portal_is_passed_over_for_the_second()
    {
        var server = await Serve(sample.Content);
        var run = Boot(server, sample.Content, "--portal", DeadAddress() + "," + server.PortalUrl);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(run.EntryShowed(SampleGameTests.Friends), run.ToString());
    }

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
        Assert.Equal(File.ReadAllBytes(sample.Content.ModuleBundle + ".bundle"), File.ReadAllBytes(CachedBundle("dll.bundle")));
    }

    [Fact]
    public async Task A_tampered_module_bundle_is_refused_and_no_module_is_ever_loaded()
    {
        var tampered = SampleContent.Build(Path.Combine(Folder, "tampered"), sample.Key, "1.0.0");
        var bundle = tampered.ModuleBundle + ".bundle";
        var bytes = File.ReadAllBytes(bundle);
        bytes[bytes.Length / 2] ^= 0x5A;
        File.WriteAllBytes(bundle, bytes);
        var server = await Serve(tampered);

        // Two rounds: the download fails, the player retries, it fails again.
        var run = BootUntilPopups(server, tampered, 2, 6000);
        Assert.True(run.ExitCode == 0, run.ToString()); // the stop ended it, not the boot
        Assert.True(run.Popups.Count >= 2 && run.Popups.All(p => p == "login/downloadErrorAndCheckNet"), run.ToString());
        Assert.DoesNotContain("##TrackEvent: 100020", run.Output); // the module step never began
        Assert.DoesNotContain("[SDK]", run.Output);
        Assert.False(File.Exists(CachedBundle("dll.bundle")));
    }

    [Fact]
    public async Task Content_that_needs_a_newer_app_offers_the_update_and_stops_before_any_download()
    {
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
    public async Task Without_enough_free_storage_the_player_is_told_and_the_app_quits_before_downloading()
    {
        var server = await Serve(sample.Content);
        var run = Boot(server, sample.Content, "--free-space", "1000", "--frames", "900");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(["loading/run_out_of_memory"], run.Popups);
        Assert.Contains("stopped after", run.Output);
        Assert.Contains(": quit", run.Output);
        Assert.Equal(0, BundleGets(server));
    }

    [Fact]
    public async Task Offline_the_no_network_popup_repeats_and_nothing_is_downloaded()
    {
        var server = await Serve(sample.Content);
        var run = BootUntilPopups(server, sample.Content, 2, 6000, "--offline");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(run.Popups.Count >= 2 && run.Popups.All(p => p == "network/noconnect"), run.ToString());
        Assert.Equal(0, BundleGets(server));
    }
}
