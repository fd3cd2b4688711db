/*
 * Runs packages through version requests, manifest updates, downloads and loads against a local
 * server whose faults each test chooses. The constructor builds version 1.0.0 and serves its
 * Remote folder; HostPackage starts a package on the built-in manifest with its cache in the
 * test's temp folder. FaultFor picks a fault from the file name, the count of earlier requests for
 * that file and whether a range was asked for. Publish puts another version on the server.
 * Resetting AssetSystem and calling HostPackage again acts as a restart: memory is dropped, the
 * disk cache stays. Time-outs follow Clock, which moves only when a test moves it.
 */
using System.Text;
using System.Text.Json;
using Novaro.Engine.Assets.Format;
using Novaro.Engine.Graphics;
using Novaro.Tests.AssetFixtures;

namespace Novaro.Engine.Assets.Tests;

/// <summary>Host mode against a real HTTP server on 127.0.0.1: downloads end byte-identical or fail, and nothing bad is cached.</summary>
public sealed class HostModeTests : AssetTestBase
{
    private readonly FixturePackage.Built _built;
    private readonly TestContentServer _server;

    public HostModeTests()
    {
        _built = BuildFixture();
        _server = new TestContentServer(_built.Remote);
    }

    public override void Dispose()
    {
        // The server goes first, because the base class deletes the folder it serves from.
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Joins base and file name with a slash, so the base addresses must not end in one.
    /// </summary>
    private sealed class Remote(string main, string fallback) : IRemoteServices
    {
        public string GetRemoteMainURL(string fileName) => main + "/" + fileName;

        public string GetRemoteFallbackURL(string fileName) => fallback + "/" + fileName;
    }

    private string CacheRoot => Path.Combine(Folder, "cache");

    /// <summary>
    /// Repeats the cache's own layout so that tests can look at or damage a file directly; it must
    /// change along with that layout.
    /// </summary>
    private string CachedBundle(string name) => Path.Combine(CacheRoot, "DefaultPackage", "Bundles", name);

    /// <summary>
    /// Creates a package and returns it only once it has started successfully. Without a fallback
    /// both addresses lead to the same server, so its request counts include both. A test that
    /// calls this twice resets AssetSystem in between.
    /// </summary>
    private AssetPackage HostPackage(string? fallback = null, string name = "DefaultPackage", byte[]? key = null)
    {
        var package = AssetSystem.CreatePackage(name);
        var init = package.InitializeAsync(new HostParameters
        {
            ManifestPublicKey = key ?? _built.PublicKey,
            BuiltinRoot = Path.Combine(_built.Builtin, PackageFileNames.BuiltinPackagesFolder),
            CacheRoot = CacheRoot,
            RemoteServices = new Remote(_server.BaseUrl, fallback ?? _server.BaseUrl),
            DecryptionServices = Decryption,
        });
        Complete(init);
        Succeeded(init);
        return package;
    }

    /// <summary>
    /// Runs a download to its end but does not check the outcome, so callers must look at the
    /// status. The two tags together cover the fixture's bundles. Retries come on top of the first
    /// attempt: 0 means one request per file, 3 means up to four.
    /// </summary>
    private ResourceDownloaderOperation Download(AssetPackage package, int retries = 3, int parallel = 4, int timeout = 30)
    {
        var downloader = package.CreateResourceDownloader(["All", "dll"], parallel, retries, timeout);
        downloader.BeginDownload();
        Complete(downloader);
        return downloader;
    }

    /// <summary>
    /// A bundle missing from the cache fails here too, because reading it throws.
    /// </summary>
    private void AssertCacheMatchesRemote()
    {
        foreach (var bundle in _built.Manifest.Bundles)
            Assert.Equal(File.ReadAllBytes(Path.Combine(_built.Remote, bundle.Name)), File.ReadAllBytes(CachedBundle(bundle.Name)));
    }

    [Fact]
    public void A_download_brings_every_bundle_once_byte_identical_and_then_there_is_nothing_left()
    {
        var package = HostPackage();
        var calls = new List<(int, int, long, long)>();
        var downloader = package.CreateResourceDownloader(["All", "dll"], 4, 3, 30);
        downloader.DownloadProgress = (tc, cc, tb, cb) => calls.Add((tc, cc, tb, cb));
        // The totals are known before the download begins, from the manifest and the cache alone.
        Assert.Equal(_built.Manifest.Bundles.Count, downloader.TotalDownloadCount);
        Assert.Equal(_built.Manifest.Bundles.Sum(b => b.Size), downloader.TotalDownloadBytes);
        downloader.BeginDownload();
        Complete(downloader);
        Succeeded(downloader);
        AssertCacheMatchesRemote();
        // One request per bundle shows that the four parallel transfers never fetched the same
        // file twice and that nothing was retried.
        Assert.All(_built.Manifest.Bundles, b => Assert.Equal(1, _server.RequestsFor(b.Name)));
        // The last progress report must show the current count and bytes equal to their totals, or
        // a progress bar would stop short of full.
        Assert.Equal((downloader.TotalDownloadCount, downloader.TotalDownloadCount, downloader.TotalDownloadBytes, downloader.TotalDownloadBytes), calls[^1]);
        // A new downloader counts only bundles the cache lacks, and now it lacks none.
        Assert.Equal(0, package.CreateResourceDownloader("All", 4, 3, 30).TotalDownloadCount);
        var handle = package.LoadAssetAsync<TextAsset>("words");
        Complete(handle);
        Succeeded(handle);
    }

    [Fact]
    public void Bundles_of_other_tags_are_not_downloaded()
    {
        var package = HostPackage();
        var downloader = package.CreateResourceDownloader("dll", 4, 3, 30);
        Assert.Equal(["assets_res_dll.bundle"], downloader.FileNames);
    }

    [Theory]
    [InlineData(Fault.DropMidFile)]
    [InlineData(Fault.Truncate)]
    [InlineData(Fault.Corrupt)]
    [InlineData(Fault.NotFound)]
    [InlineData(Fault.ServerError)]
    public void A_fault_on_the_first_attempt_is_retried_and_the_file_still_ends_byte_identical(Fault fault)
    {
        // The index is counted per file from 0, so each bundle fails once and its second request
        // is served normally.
        _server.FaultFor = (file, index, _) => file.EndsWith(".bundle", StringComparison.Ordinal) && index == 0 ? fault : Fault.None;
        var package = HostPackage();
        var downloader = Download(package);
        Succeeded(downloader);
        AssertCacheMatchesRemote();
        // Partial files live in Temp; a finished or rejected one must not stay behind.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(CacheRoot, "DefaultPackage", "Temp")));
        // Only these two faults cut a transfer short and leave a good beginning to continue from.
        if (fault is Fault.DropMidFile or Fault.Truncate)
        {
            // The part already on disk was resumed, not fetched again.
            Assert.Contains(_server.Requests, r => r.Contains(" range=", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_resumed_range_of_a_file_of_another_size_is_not_appended_and_the_file_is_fetched_whole()
    {
        const string bundle = "assets_res_config.bundle";
        // Three requests follow: index 0 breaks off midway, index 1 asks for the rest and is
        // answered from a file of another size, and index 2 asks without a range and succeeds.
        _server.FaultFor = (file, index, ranged) => file != bundle ? Fault.None
            : index == 0 ? Fault.DropMidFile
            : ranged ? Fault.RangeOfOtherSize : Fault.None;
        var package = HostPackage();
        Succeeded(Download(package));
        AssertCacheMatchesRemote();
        var requests = _server.Requests.Where(r => r.Contains("/" + bundle, StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, requests.Length);
        Assert.Contains(" range=", requests[1], StringComparison.Ordinal);
        Assert.DoesNotContain(" range=", requests[2], StringComparison.Ordinal); // started again from byte 0
    }

    [Fact]
    public void A_server_that_ignores_ranges_still_gives_a_byte_identical_file()
    {
        // After the broken first transfer the client asks for a range but gets the file from its
        // start. Appending that to the part on disk would repeat the beginning, so the part has to
        // be dropped.
        _server.FaultFor = (file, index, ranged) =>
            !file.EndsWith(".bundle", StringComparison.Ordinal) ? Fault.None
            : index == 0 ? Fault.DropMidFile
            : ranged ? Fault.IgnoreRange : Fault.None;
        var package = HostPackage();
        var downloader = Download(package);
        Succeeded(downloader);
        AssertCacheMatchesRemote();
    }

    [Theory]
    [InlineData(Fault.Corrupt)]
    [InlineData(Fault.NotFound)]
    [InlineData(Fault.Truncate)]
    [InlineData(Fault.ServerError)]
    public void A_file_that_keeps_failing_fails_the_download_by_name_and_never_enters_the_cache(Fault fault)
    {
        const string bad = "assets_res_ui.bundle";
        _server.FaultFor = (file, _, _) => file == bad ? fault : Fault.None;
        var package = HostPackage();
        var errors = new List<(string, string)>();
        // One retry allows two attempts, which is the request count checked below.
        var downloader = package.CreateResourceDownloader(["All", "dll"], 4, 1, 30);
        downloader.DownloadError = (file, error) => errors.Add((file, error));
        downloader.BeginDownload();
        Complete(downloader);
        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.Contains(bad, downloader.Error);
        // The error callback runs once for the file that gave up, not once per attempt.
        Assert.Equal(bad, Assert.Single(errors).Item1);
        Assert.Equal(2, _server.RequestsFor(bad));
        Assert.False(File.Exists(CachedBundle(bad)));
        Assert.DoesNotContain(Convert.ToBase64String(_built.PublicKey), downloader.Error);
        // The login template is in the failed bundle; with nothing cached, the load must fail
        // rather than find a damaged file.
        var load = package.LoadAssetSync<TextAsset>("login");
        Assert.Equal(OperationStatus.Failed, load.Status);
    }

    [Fact]
    public void A_failed_downloader_begun_again_fetches_only_what_is_missing()
    {
        const string bad = "assets_res_ui.bundle";
        // The server's lambda captures this variable, so setting it to false later repairs the
        // server in the middle of the test.
        var broken = true;
        _server.FaultFor = (file, _, _) => broken && file == bad ? Fault.NotFound : Fault.None;
        var package = HostPackage();
        var downloader = Download(package, retries: 0);
        Assert.Equal(OperationStatus.Failed, downloader.Status);
        var total = downloader.TotalDownloadCount;
        // Remembers how many requests the first run made, so that Skip leaves only those of the
        // second.
        var before = _server.Requests.Count;
        broken = false;
        downloader.BeginDownload();
        Complete(downloader);
        Succeeded(downloader);
        // A not-found answer leaves no part on disk, so the new request carries no range and must
        // match this text exactly.
        Assert.Equal(["GET /" + bad], _server.Requests.Skip(before));
        // The counters cover both runs: bundles finished in the first still count as done after
        // the second.
        Assert.Equal((total, downloader.TotalDownloadBytes), (downloader.CurrentDownloadCount, downloader.CurrentDownloadBytes));
        AssertCacheMatchesRemote();
    }

    [Fact]
    public void A_transfer_that_stalls_past_the_time_out_is_aborted_and_resumed()
    {
        const string slow = "assets_res_config.bundle";
        _server.FaultFor = (file, index, _) => file == slow && index == 0 ? Fault.Stall : Fault.None;
        using var console = Novaro.Engine.Diagnostics.EngineConsole.Capture();
        var package = HostPackage();
        // Two retries make three attempts in all, hence "attempt 2 of 3" in the log line below.
        var downloader = package.CreateResourceDownloader(["All", "dll"], 4, 2, timeout: 5);
        downloader.BeginDownload();
        // The clock must not move before the server has stalled, or the time-out could hit a
        // transfer that has hardly begun.
        StepUntil(() => _server.Stalls == 1);
        // The byte counter includes unfinished files, so at the stall it stands at the other
        // bundles' full sizes plus the bytes sent of the slow one.
        var others = _built.Manifest.Bundles.Where(b => b.Name != slow).Sum(b => b.Size);
        // Let the watchdog see every byte that arrived before the stall, then let time pass.
        StepUntil(() => downloader.CurrentDownloadBytes == others + _server.StalledAfter);
        // Frames alone do not bring the time-out nearer; the manual clock has not moved yet.
        Assert.False(downloader.IsDone);
        // Six seconds exceed the time-out of five, so the stalled transfer is aborted and the
        // retry asks for the bytes from StalledAfter on.
        Clock += 6;
        Complete(downloader);
        Succeeded(downloader);
        Assert.Contains(_server.Requests, r => r.Contains(slow) && r.Contains(" range=" + _server.StalledAfter));
        AssertCacheMatchesRemote();
        // The stall and the resume each say so in one line.
        var size = _built.Manifest.Bundles.Single(b => b.Name == slow).Size;
        // Other parts of the engine may log as well, so only lines with the assets prefix are
        // counted.
        var lines = console.Entries.Select(e => e.Message).Where(m => m.StartsWith("[Assets] ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.StartsWith($"[Assets] retrying bundle \"{slow}\" (attempt 2 of 3): ", lines[0], StringComparison.Ordinal);
        Assert.Contains("within the time-out", lines[0], StringComparison.Ordinal);
        Assert.Equal($"[Assets] bundle \"{slow}\": resuming at byte {_server.StalledAfter} of {size}", lines[1]);
    }

    [Fact]
    public void A_cached_bundle_altered_on_disk_never_loads_and_is_removed()
    {
        var package = HostPackage();
        Succeeded(Download(package));
        const string target = "assets_res_config.bundle";
        var path = CachedBundle(target);
        var bytes = File.ReadAllBytes(path);
        // Flips one bit near the end and keeps the length, so a check of the size alone would miss
        // it.
        bytes[^10] ^= 1;
        File.WriteAllBytes(path, bytes);
        // Acts as a restart, so that the second package has to judge the file on disk and cannot
        // rely on what the first one knew.
        AssetSystem.ResetForTests();
        var again = HostPackage();
        var handle = again.LoadAssetSync<TextAsset>("words");
        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Contains(target, handle.LastError);
        Assert.False(File.Exists(path));
        // With the damaged file deleted the bundle counts as missing again, so a later download
        // can replace it.
        Assert.True(again.IsNeedDownloadFromRemote("words"));
    }

    [Fact]
    public void A_load_fetches_a_bundle_nobody_downloaded()
    {
        var package = HostPackage();
        Assert.True(package.IsNeedDownloadFromRemote("icon"));
        var handle = package.LoadAssetAsync<Sprite>("icon");
        Complete(handle);
        Succeeded(handle);
        // The load itself put the bundle into the cache, so no separate download is needed
        // afterwards.
        Assert.False(package.IsNeedDownloadFromRemote("icon"));
    }

    [Fact]
    public void The_version_request_falls_back_and_asks_past_caches()
    {
        // The main address answers not found to everything, so a version can only come from the
        // fallback.
        using var dead = new TestContentServer(_built.Remote) { FaultFor = (_, _, _) => Fault.NotFound };
        var package = AssetSystem.CreatePackage("DefaultPackage");
        Complete(package.InitializeAsync(new HostParameters
        {
            ManifestPublicKey = _built.PublicKey,
            BuiltinRoot = Path.Combine(_built.Builtin, PackageFileNames.BuiltinPackagesFolder),
            CacheRoot = CacheRoot,
            RemoteServices = new Remote(dead.BaseUrl, _server.BaseUrl),
        }));
        var request = package.RequestPackageVersionAsync(appendTimeTicks: true, timeout: 10);
        Complete(request);
        Succeeded(request);
        Assert.Equal("1.0.0", request.PackageVersion);
        // The digits after the question mark make each address new, so a cache in between cannot
        // answer with an old version. Single also shows that the main server was asked just once
        // before the fallback.
        Assert.Matches(@"^GET /PackageManifest_DefaultPackage\.version\?\d+$", Assert.Single(dead.Requests));
        Assert.Single(_server.Requests);
    }

    [Fact]
    public void A_version_request_that_gets_no_answer_times_out()
    {
        // Every request stalls, yet HostPackage still succeeds, because starting on the built-in
        // manifest needs no network.
        _server.FaultFor = (_, _, _) => Fault.Stall;
        var package = HostPackage();
        var request = package.RequestPackageVersionAsync(timeout: 10);
        StepUntil(() => _server.Stalls == 1);
        // Eleven seconds pass the limit of ten. Nothing moves the clock again, so this one step
        // has to end the whole request, fallback included.
        Clock += 11;
        Complete(request);
        Assert.Equal(OperationStatus.Failed, request.Status);
        Assert.Contains("timed out", request.Error);
    }

    /// <summary>
    /// Copies another build over the served folder. Bundle names carry no version, so changed
    /// bundles replace the old ones, while manifests are named by version and stay side by side.
    /// </summary>
    private void Publish(FixturePackage.Built other)
    {
        foreach (var file in Directory.EnumerateFiles(other.Remote))
            File.Copy(file, Path.Combine(_built.Remote, Path.GetFileName(file)), overwrite: true);
    }

    [Fact]
    public void A_new_version_is_fetched_verified_activated_and_saved()
    {
        // Signed with the first build's private key, because the package checks manifests against
        // that key's public half.
        Publish(FixturePackage.Build(Folder, "1.1.0", privateKey: _built.PrivateKey, edit: c =>
            File.WriteAllText(Path.Combine(c, "Assets/Res/Config/words.txt"), "greeting=Hi\n")));
        var package = HostPackage();
        var update = package.UpdatePackageManifestAsync("1.1.0");
        Complete(update);
        Succeeded(update);
        // The new manifest is active as soon as the update succeeds, before any of its bundles are
        // downloaded.
        Assert.Equal("1.1.0", package.GetPackageVersion());
        Succeeded(Download(package));
        var words = package.LoadAssetAsync<TextAsset>("words");
        Complete(words);
        Assert.Equal("greeting=Hi\n", words.GetAssetObject<TextAsset>()!.Text);
        AssetSystem.ResetForTests();
        // After the restart the version comes from the cache: no update is requested, and the
        // built-in manifest would give 1.0.0.
        Assert.Equal("1.1.0", HostPackage().GetPackageVersion());
    }

    /// <summary>
    /// The version text becomes part of the manifest's file name, so text with path separators must
    /// be refused before it is used. The last case is 1 MiB of patterned bytes; the cast keeps the
    /// low 8 bits, so i = 256 gives 1793 and the byte 1.
    /// </summary>
    public static TheoryData<byte[]> DamagedVersionFiles => new()
    {
        Encoding.UTF8.GetBytes("../../x"),
        Encoding.UTF8.GetBytes("1.0.0/../../x"),
        Enumerable.Range(0, 1 << 20).Select(i => (byte)(i * 7 + (i >> 8))).ToArray(),
    };

    [Theory]
    [MemberData(nameof(DamagedVersionFiles))]
    public void A_damaged_cached_version_file_is_set_aside_and_the_next_update_saves_a_good_one(byte[] damaged)
    {
        var folder = Path.Combine(CacheRoot, "DefaultPackage");
        var versionFile = Path.Combine(folder, PackageFileNames.Version("DefaultPackage"));
        // The file is planted where the package saves its version, and before the package starts,
        // because that is when it is read.
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(versionFile, damaged);

        var package = HostPackage();

        Assert.Equal("1.0.0", package.GetPackageVersion()); // the built-in manifest took over
        Assert.False(File.Exists(versionFile));
        // The damaged bytes are kept unchanged under another name, which leaves the usual name
        // free for the next save.
        Assert.Equal(damaged, File.ReadAllBytes(versionFile + ".bad"));
        Publish(FixturePackage.Build(Folder, "1.1.0", privateKey: _built.PrivateKey));
        var update = package.UpdatePackageManifestAsync("1.1.0");
        Complete(update);
        Succeeded(update);
        AssetSystem.ResetForTests();
        Assert.Equal("1.1.0", HostPackage().GetPackageVersion());
    }

    [Fact]
    public void A_part_left_by_an_older_version_is_not_resumed_into_the_newer_bundle()
    {
        const string changed = "assets_res_config.bundle";
        var broken = true;
        // With no retries, the transfer that breaks off ends the download and leaves its part in
        // Temp.
        _server.FaultFor = (file, _, _) => broken && file == changed ? Fault.DropMidFile : Fault.None;
        var package = HostPackage();
        Assert.Equal(OperationStatus.Failed, Download(package, retries: 0).Status);
        Assert.NotEmpty(Directory.EnumerateFiles(Path.Combine(CacheRoot, "DefaultPackage", "Temp")));
        broken = false;
        // The bundle keeps its name but not its content, so the part in Temp now holds the
        // beginning of an older file.
        Publish(FixturePackage.Build(Folder, "1.1.0", privateKey: _built.PrivateKey, edit: c =>
            File.WriteAllText(Path.Combine(c, "Assets/Res/Config/words.txt"), "greeting=Hi\n")));
        var update = package.UpdatePackageManifestAsync("1.1.0");
        Complete(update);
        Succeeded(update);
        // No retries again: the first attempt must already start afresh. Joining the old part to
        // the new rest would fail verification and so the download.
        Succeeded(Download(package, retries: 0));
        var words = package.LoadAssetAsync<TextAsset>("words");
        Complete(words);
        Assert.Equal("greeting=Hi\n", words.GetAssetObject<TextAsset>()!.Text);
    }

    /// <summary>
    /// Each forgery is paired with a piece of the error it must cause, so that a refusal for the
    /// wrong reason fails the test.
    /// </summary>
    public static TheoryData<string, string> Forgeries => new()
    {
        { "other-key", "does not verify" },
        { "edited", "does not verify" },
        { "substituted", "belongs to package DefaultPackage version 1.1.0" },
        { "not-a-manifest", "not a signed manifest" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_manifest_that_is_not_the_signed_one_is_refused_and_nothing_changes(string forgery, string expected)
    {
        var name = PackageFileNames.Manifest("DefaultPackage", "2.0.0");
        // Each forgery is put under the name of version 2.0.0, where the client will look for it.
        var served = Path.Combine(_built.Remote, name);
        switch (forgery)
        {
            case "other-key":
                // No key is passed, so this build signs with one the package does not know.
                File.Copy(Path.Combine(FixturePackage.Build(Folder, "2.0.0").Remote, name), served);
                break;
            case "edited":
                var genuine = FixturePackage.Build(Folder, "2.0.0", privateKey: _built.PrivateKey);
                var envelope = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(Path.Combine(genuine.Remote, name)))!;
                // The body is Base64 around JSON. One value is changed and the signature left as
                // it was, so the two no longer match. The text replaced must fit the builder's
                // formatting down to the space, or nothing is edited.
                var body = Encoding.UTF8.GetString(Convert.FromBase64String(envelope["Body"])).Replace("\"Scrambled\": true", "\"Scrambled\": false");
                envelope["Body"] = Convert.ToBase64String(Encoding.UTF8.GetBytes(body));
                File.WriteAllBytes(served, JsonSerializer.SerializeToUtf8Bytes(envelope));
                break;
            case "substituted":
                // The signature is genuine here, so checking it is not enough: the package and
                // version inside the body must also be compared with what was asked for.
                var older = FixturePackage.Build(Folder, "1.1.0", privateKey: _built.PrivateKey);
                File.Copy(Path.Combine(older.Remote, PackageFileNames.Manifest("DefaultPackage", "1.1.0")), served);
                break;
            default:
                // The body is a number where text is expected, so this must be refused while
                // reading, before any signature is checked.
                File.WriteAllText(served, "{\"Body\": 5}");
                break;
        }
        var package = HostPackage();
        var update = package.UpdatePackageManifestAsync("2.0.0");
        Complete(update);
        Assert.Equal(OperationStatus.Failed, update.Status);
        Assert.Contains(expected, update.Error);
        Assert.Contains(name, update.Error);
        Assert.DoesNotContain(Convert.ToBase64String(_built.PublicKey), update.Error);
        // A refused manifest leaves the old version active and is not stored, so a restart cannot
        // pick it up either.
        Assert.Equal("1.0.0", package.GetPackageVersion());
        Assert.False(File.Exists(Path.Combine(CacheRoot, "DefaultPackage", "Manifests", name)));
    }

    [Fact]
    public void A_package_without_a_manifest_key_does_not_start()
    {
        var package = AssetSystem.CreatePackage("DefaultPackage");
        // The key is left out. Starting reports this as a failed operation rather than an
        // exception, and the package keeps the failed status too.
        var init = package.InitializeAsync(new HostParameters { CacheRoot = CacheRoot, RemoteServices = new Remote(_server.BaseUrl, _server.BaseUrl) });
        Complete(init);
        Assert.Equal(OperationStatus.Failed, init.Status);
        Assert.Equal(OperationStatus.Failed, package.InitializeStatus);
        Assert.Contains("manifest public key", init.Error);
    }

    [Fact]
    public void Web_mode_holds_downloads_in_memory_and_writes_nothing()
    {
        // Built without scrambling, because the web parameters below name no decryption service.
        var plain = FixturePackage.Build(Folder, "1.0.0", scramble: false, packageName: "WebPackage");
        using var server = new TestContentServer(plain.Remote);
        var package = AssetSystem.CreatePackage("WebPackage");
        Complete(package.InitializeAsync(new WebParameters
        {
            ManifestPublicKey = plain.PublicKey,
            BuiltinRoot = Path.Combine(plain.Builtin, PackageFileNames.BuiltinPackagesFolder),
            RemoteServices = new Remote(server.BaseUrl, server.BaseUrl),
        }));
        Succeeded(Download(package));
        var handle = package.LoadAssetAsync<JsonAsset>("itemcategory");
        Complete(handle);
        Succeeded(handle);
        // The bundles were downloaded and one was loaded from, yet no cache folder appeared, so
        // they were held in memory only.
        Assert.False(Directory.Exists(CacheRoot));
    }
}
