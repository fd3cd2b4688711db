/*
 * Checks ChunkDownloader against a loopback server: a file is split into ranged parts, each part
 * is written to its own file beside the target, and the parts are merged once they are whole. A
 * test prepares faults or files on disk, runs the download, then compares the target's bytes or
 * the sorted list of requested ranges, which shows what was resumed and what was asked for again.
 * StallSeconds is static, so Dispose puts it back to 30. The last tests call Plan, FormatTime and
 * StatusText directly, without a transfer.
 */
using Novaro.DevServer;

namespace Novaro.Init.Tests.Download;

public sealed class ChunkDownloaderTests : IDisposable
{
    private readonly LoopbackRig _rig = new();
    private readonly ProgressRecorder _ui = new();
    /// <summary>
    /// Not divisible by four: parts of 100 000 bytes leave 3 over, which shows where the remainder
    /// goes.
    /// </summary>
    private readonly byte[] _file = new byte[400_003];

    public ChunkDownloaderTests()
    {
        new Random(11).NextBytes(_file);
        _rig.Server.PublishFile("big.bin", _file);
    }

    public void Dispose()
    {
        ChunkDownloader.DownloadManager.StallSeconds = 30;
        _rig.Dispose();
    }

    private string Url => _rig.Server.ContentBaseUrl + "/big.bin";

    /// <summary>
    /// The folder "out" does not exist at first. Tests that place files there create it; otherwise
    /// the downloader has to.
    /// </summary>
    private string Target => _rig.Path("out/big.bin");

    /// <summary>
    /// Parts run in parallel and their requests arrive in any order, so the list is sorted, as text
    /// and not by number. Repeated requests stay in it and can be counted.
    /// </summary>
    private string[] Ranges => _rig.Server.Requests.Where(r => r.PathAndQuery == "/cdn/main/big.bin").Select(r => r.Range!).Order().ToArray();

    /// <summary>
    /// The high frame limit leaves room for retry waits, which pass in frames.
    /// </summary>
    private Task<bool> Download() => _rig.Run(ChunkDownloader.LoadApp(_ui, Url, Target, _file.Length, 0), maxFrames: 200_000);

    /// <summary>
    /// A finished download must also have removed its part files, or a later run would find them.
    /// </summary>
    private void AssertComplete()
    {
        Assert.Equal(_file, File.ReadAllBytes(Target));
        Assert.Empty(Directory.EnumerateFiles(Path.GetDirectoryName(Target)!, "big.bin.part*"));
    }

    [Fact]
    public async Task Four_ranged_parts_download_in_parallel_and_merge_byte_identical()
    {
        Assert.True(await Download());

        AssertComplete();
        // The ends are inclusive; the last part takes the 3 extra bytes and ends at 400 002.
        Assert.Equal(["bytes=0-99999", "bytes=100000-199999", "bytes=200000-299999", "bytes=300000-400002"], Ranges);
        Assert.Contains(_ui.Reports, r => r.Prefix == "Merging files...");
    }

    [Fact]
    public async Task A_complete_target_makes_no_request()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllBytes(Target, _file);

        Assert.True(await Download());

        Assert.Empty(Ranges);
        var report = Assert.Single(_ui.Reports);
        Assert.Equal((1f, "Complete", "Download Complete"), (report.Value, report.Speed, report.Prefix));
    }

    [Fact]
    public async Task A_target_holding_the_first_bytes_keeps_them_and_plans_only_the_rest()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        // 250 000 bytes cover parts 0 and 1 and half of part 2, so part 2 is asked for from 250
        // 000 and part 3 whole.
        File.WriteAllBytes(Target, _file[..250_000]);

        Assert.True(await Download());

        AssertComplete();
        Assert.Equal(["bytes=250000-299999", "bytes=300000-400002"], Ranges);
    }

    /// <summary>
    /// A fault is set for the path, not for a part, so Times counts replies over the four parts
    /// together: two 404 answers may hit two different parts. 404 and 429 are retried just as 500
    /// is.
    /// </summary>
    public static TheoryData<Fault> RecoverableFaults => new()
    {
        new Fault(FaultKind.DropMidBody) { Times = 1 },
        new Fault(FaultKind.Truncate) { Times = 1 },
        Fault.Answer(500, times: 1),
        Fault.Answer(404, times: 2),
        Fault.Answer(429, times: 1),
    };

    [Theory]
    [MemberData(nameof(RecoverableFaults))]
    public async Task A_part_that_fails_once_is_retried_and_the_file_ends_byte_identical(Fault fault)
    {
        _rig.Server.Faults.Set("/cdn/main/big.bin", fault);

        Assert.True(await Download());

        AssertComplete();
    }

    [Fact]
    public async Task A_part_cut_short_resumes_from_the_bytes_its_file_holds()
    {
        // The first four replies end after 10 000 bytes; the retries ask only for what is missing.
        _rig.Server.Faults.Set("/cdn/main/big.bin", new Fault(FaultKind.Truncate) { AtByte = 10_000, Times = 4 });

        Assert.True(await Download());

        AssertComplete();
        // Part 0 goes on at 0 + 10 000 and part 3 at 300 000 + 10 000.
        Assert.Contains("bytes=10000-99999", Ranges);
        Assert.Contains("bytes=310000-400002", Ranges);
    }

    [Fact]
    public async Task A_short_part_is_never_merged_as_complete()
    {
        // Without Times the retries are cut short as well, so no part ever becomes whole.
        _rig.Server.Faults.Set("/cdn/main/big.bin", new Fault(FaultKind.Truncate));

        Assert.False(await Download());

        // The target may be missing or incomplete; it only must not equal the full file.
        Assert.False(File.Exists(Target) && File.ReadAllBytes(Target).SequenceEqual(_file));
        Assert.Contains(_rig.Errors, e => e.Contains("size mismatch", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_server_that_ignores_ranges_fails_the_download_without_a_corrupt_target()
    {
        // Each reply holds the file from byte 0, whatever part was asked for, so merging such
        // replies would put the bytes in the wrong places.
        _rig.Server.Faults.Set("/cdn/main/big.bin", new Fault(FaultKind.IgnoreRange));

        Assert.False(await Download());

        // An empty target is accepted, bytes in it are not.
        Assert.False(File.Exists(Target) && new FileInfo(Target).Length > 0);
    }

    [Fact]
    public async Task Stale_part_files_of_another_plan_are_discarded()
    {
        var folder = Path.GetDirectoryName(Target)!;
        Directory.CreateDirectory(folder);
        // If this were kept, part 1 would resume at 150 000 and 50 000 zeros would end up in the
        // merged file.
        File.WriteAllBytes(Path.Combine(folder, "big.bin.part1"), new byte[50_000]); // zeros, from some other plan
        // Four parts have the indexes 0 to 3, so no part replaces this file; AssertComplete finds
        // it unless it is deleted.
        File.WriteAllBytes(Path.Combine(folder, "big.bin.part7"), new byte[10]);

        Assert.True(await Download());

        AssertComplete();
        Assert.Contains("bytes=100000-199999", Ranges); // part 1 asked for whole, not resumed from the stale file
    }

    [Fact]
    public async Task Part_files_of_the_same_plan_are_resumed()
    {
        var folder = Path.GetDirectoryName(Target)!;
        // This failing run has to come first: it starts the same plan in this folder, and it
        // creates the folder. Without an earlier run a part file counts as stale, as in the test
        // above.
        _rig.Server.Faults.Set("/cdn/main/big.bin", Fault.Answer(500));
        var manager = new ChunkDownloader.DownloadManager(null, 1, 1);
        Assert.False(await _rig.Run(manager.StartDownload(Url, Target, _file.Length, 0, 4)));
        // The 500 answers would otherwise fail the second run too.
        _rig.Server.Faults.ClearAll();
        // Pretend the first run got 3 bytes of part 2.
        File.WriteAllBytes(Path.Combine(folder, "big.bin.part2"), _file[200_000..200_003]);

        Assert.True(await Download());

        AssertComplete();
        // Part 2 starts at 200 000 and its file holds 3 bytes.
        Assert.Contains("bytes=200003-299999", Ranges);
    }

    [Fact]
    public async Task A_stalled_part_is_aborted_and_tried_again()
    {
        ChunkDownloader.DownloadManager.StallSeconds = 1;
        // One reply of the four stops after 1000 bytes; the one-second limit ends it and the next
        // try is served normally.
        _rig.Server.Faults.Set("/cdn/main/big.bin", new Fault(FaultKind.Stall) { AtByte = 1000, Times = 1 });

        Assert.True(await Download());

        AssertComplete();
    }

    [Fact]
    public async Task Three_stalls_in_a_row_halve_the_part_count_of_the_next_attempt()
    {
        ChunkDownloader.DownloadManager.StallSeconds = 1;
        // Four stalls use up the single try of each of the four parts, so the first attempt fails
        // as a whole. The second attempt gets 4 / 2 = 2 parts and meets no fault.
        _rig.Server.Faults.Set("/cdn/main/big.bin", new Fault(FaultKind.Stall) { AtByte = 0, Times = 4 });
        var manager = new ChunkDownloader.DownloadManager(null, maxGlobalRetries: 2, maxChunkRetries: 1);

        Assert.True(await _rig.Run(manager.StartDownload(Url, Target, _file.Length, 0, 4), 100_000));

        Assert.Equal(6, Ranges.Length); // four stalled parts, then two parts
        // Chunks holds the parts of the latest attempt.
        Assert.Equal(2, manager.Chunks.Count);
        AssertComplete();
    }

    [Fact]
    public async Task Every_attempt_failing_answers_false()
    {
        _rig.Server.Faults.Set("/cdn/main/big.bin", Fault.Answer(403));

        Assert.False(await Download());

        Assert.Contains(_rig.Errors, e => e.StartsWith("Access forbidden, check authentication", StringComparison.Ordinal));
        Assert.Equal(5 * 4 * 3, Ranges.Length); // five attempts of four parts, three tries each
    }

    /// <summary>
    /// Bounds are listed as start and inclusive end. 10 bytes in 4 parts give 0-1, 2-3, 4-5 and
    /// 6-9. Starting at 5 keeps the same split, drops the parts before it and shortens 4-5 to 5-5.
    /// Zero parts give an empty plan, not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 4, new long[] { 0, 1, 2, 3, 4, 5, 6, 9 })]
    [InlineData(10, 5, 4, new long[] { 5, 5, 6, 9 })]
    [InlineData(10, 0, 1, new long[] { 0, 9 })]
    [InlineData(10, 0, 0, new long[0])]
    public void The_plan_splits_the_file_evenly_with_the_remainder_in_the_last_part(long total, long start, int n, long[] bounds)
    {
        var plan = ChunkDownloader.DownloadManager.Plan(total, start, n, "/tmp/a.apk");
        Assert.Equal(bounds, plan.SelectMany(c => new[] { c.StartByte, c.EndByte }));
        // The resume tests write their part files under these names.
        Assert.All(plan, c => Assert.Equal("/tmp/a.apk.part" + c.ChunkIndex, c.TempPath));
    }

    /// <summary>
    /// Only the two largest units are shown, so 3661 seconds lose their last second. 90 000 seconds
    /// are 25 hours and read as endless, like negative and infinite values.
    /// </summary>
    [Theory]
    [InlineData(59.4, "59s")]
    [InlineData(61, "1m 1s")]
    [InlineData(3661, "1h 1m")]
    [InlineData(90000, "∞")]
    [InlineData(-1, "∞")]
    [InlineData(double.PositiveInfinity, "∞")]
    public void Remaining_time_reads_in_the_largest_fitting_units(double seconds, string text) =>
        Assert.Equal(text, ChunkDownloader.DownloadManager.FormatTime(seconds));

    [Fact]
    public void The_status_line_leaves_out_empty_counts()
    {
        using var culture = new InvariantCulture();
        // The arguments are finished, total, failed and retrying parts, then bytes per second and
        // seconds left. Only the failed and retrying counts vanish at zero; speed and remaining
        // time stay, as the second call shows.
        Assert.Equal("Chunks: 1/4 | Speed: 1.00 KB/s | ETA: 5s | Retrying: 1",
            ChunkDownloader.DownloadManager.StatusText(1, 4, 0, 1, 1024, 5));
        Assert.Equal("Chunks: 0/4 | Failed: 2 | Speed: .00 B/s | ETA: 0s",
            ChunkDownloader.DownloadManager.StatusText(0, 4, 2, 0, 0, 0));
    }
}
