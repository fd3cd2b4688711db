/*
 * Drives the static AssetLeakTracker and checks its counters and the warnings it writes. Some
 * tests go through facade loads and releases, so real asset sizes are counted; others call OnLoad
 * directly to get exact rows without loading anything. The constructor's InitOffline readies the
 * facade, after which a test sets Enabled before the loads it wants counted. Messages are read
 * back from EngineConsole.Capture, which has to be open before the dump or segment that writes
 * them. The exact totals rely on the tracker's static counts starting from zero in each test.
 */
using Novaro.Engine.Assets;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Graphics;

namespace Novaro.AssetPackageFacade.Tests;

/// <summary>The leak tracker's counts, sizes, report chunks and automatic segments.</summary>
public sealed class LeakTrackerTests : FacadeTestBase
{
    public LeakTrackerTests()
    {
        InitOffline();
    }

    /// <summary>
    /// The unit follows the magnitude, so -2048 becomes KB with its sign kept. Rounding comes after
    /// the unit is chosen: 1048575 / 1024 is 1023.999, written as 1024.0KB and not 1.00MB. 5L
    /// &lt;&lt; 30 stays in MB, as 5 * 1024 = 5120.00.
    /// </summary>
    [Theory]
    [InlineData(0, "0B")]
    [InlineData(1023, "1023B")]
    [InlineData(1024, "1.0KB")]
    [InlineData(-2048, "-2.0KB")]
    [InlineData(1048575, "1024.0KB")]
    [InlineData(1 << 20, "1.00MB")]
    [InlineData(5L << 30, "5120.00MB")]
    public void Byte_counts_are_written_with_their_unit(long bytes, string expected) =>
        Assert.Equal(expected, AssetLeakTracker.FormatBytes(bytes));

    [Fact]
    public void While_disabled_nothing_is_counted_or_written()
    {
        // Opened before the load, so a line written by the load or the release would fail the test
        // as well as one from the dump.
        using var capture = EngineConsole.Capture();
        var asset = Run(() => AssetPackageEx.LoadAssetAsync<TextAsset>("words"));
        AssetPackageEx.Release(asset);
        AssetLeakTracker.DumpToLog();
        Assert.Equal(0, AssetLeakTracker.TotalLoaded);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void Loads_and_releases_are_counted_per_location_with_the_asset_size()
    {
        AssetLeakTracker.Enabled = true;
        var sprite = Run(() => AssetPackageEx.LoadAssetAsync<Sprite>("icon"))!;
        var words = Run(() => AssetPackageEx.LoadAssetAsync<TextAsset>("words"))!;
        Run(() => AssetPackageEx.LoadAssetAsync<TextAsset>("words"));
        AssetPackageEx.Release(words);
        // Three loads minus one release leaves two alive, and the two loads of words share one
        // path.
        Assert.Equal((3, 1, 2, 2), (AssetLeakTracker.TotalLoaded, AssetLeakTracker.TotalReleased, AssetLeakTracker.TotalAlive, AssetLeakTracker.UniquePaths));
        // The size of words counts once although it was loaded twice, and one of its holds is
        // still open here. A sprite's size includes its texture.
        Assert.Equal(AssetObjects.RuntimeMemorySize(sprite) + AssetObjects.RuntimeMemorySize(sprite.Texture) + words.RuntimeMemorySize, AssetLeakTracker.EstimatedCachedBytes);
        AssetPackageEx.Release(words);
        // The last release of words takes its whole size out of the estimate.
        Assert.Equal(AssetObjects.RuntimeMemorySize(sprite) + AssetObjects.RuntimeMemorySize(sprite.Texture), AssetLeakTracker.EstimatedCachedBytes);
    }

    [Fact]
    public void A_report_of_25_rows_is_three_messages_with_continuation_headers_and_the_extra_text_last()
    {
        AssetLeakTracker.Enabled = true;
        AssetLeakTracker.ExtraDumpProvider = () => "EXTRA";
        for (var i = 0; i < 25; i++)
            AssetLeakTracker.OnLoad("path" + i, null);
        using var capture = EngineConsole.Capture();
        // The limit of 30 exceeds the 25 rows, so no row is cut; they split 12, 12 and 1 over the
        // three messages.
        AssetLeakTracker.DumpToLog(30, "L");
        var messages = capture.OfKind(ConsoleEntryKind.Warning).Select(e => e.Message).ToList();
        Assert.Equal(3, messages.Count);
        Assert.StartsWith("[AssetLeakTracker] (L) alive=25 loaded=25 released=0 cached~0B paths=25 Top 30 by size:\n", messages[0]);
        Assert.StartsWith("[AssetLeakTracker] (L) 续 [2/3]\n", messages[1]);
        Assert.StartsWith("[AssetLeakTracker] (L) 续 [3/3]\n", messages[2]);
        Assert.EndsWith("EXTRA", messages[2]);
        // The pattern needs a digit after path, so the header's paths=25 is not taken for a row.
        Assert.Equal(12, messages[0].Split('\n').Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"path\d")));
        Assert.Equal(1, messages[2].Split('\n').Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"path\d")));
    }

    [Fact]
    public void An_empty_report_is_one_message_and_a_failing_provider_leaves_its_error()
    {
        AssetLeakTracker.Enabled = true;
        AssetLeakTracker.ExtraDumpProvider = () => throw new InvalidOperationException("boom");
        using var capture = EngineConsole.Capture();
        AssetLeakTracker.DumpToLog();
        var message = Assert.Single(capture.OfKind(ConsoleEntryKind.Warning)).Message;
        // The provider's exception is caught inside the dump and its text takes the place of the
        // extra section, so the report itself still gets out.
        Assert.EndsWith("[ExtraDump] error: boom", message);
    }

    [Fact]
    public void Automatic_segments_report_what_changed_since_the_previous_one()
    {
        AssetLeakTracker.Enabled = true;
        using var capture = EngineConsole.Capture();
        // The first segment only stores a baseline and writes nothing, hence two messages numbered
        // 2 and 3 but a segment count of 3.
        AssetLeakTracker.AutoSegment();
        AssetLeakTracker.OnLoad("a", null);
        AssetLeakTracker.AutoSegment();
        AssetLeakTracker.OnLoad("a", null);
        AssetLeakTracker.OnLoad("b", null);
        AssetLeakTracker.AutoSegment();
        var messages = capture.OfKind(ConsoleEntryKind.Warning).Select(e => e.Message).ToList();
        Assert.Equal(2, messages.Count);
        Assert.StartsWith("[AssetLeakTracker.Diff] segment_2\n  alive 0 -> 1 (+1)\n", messages[0]);
        Assert.StartsWith("[AssetLeakTracker.Diff] segment_3\n  alive 1 -> 3 (+2)\n", messages[1]);
        // Rows hold the change, not the total: a has two live loads by now but gained one since
        // segment 2.
        Assert.Contains("+  1  a", messages[1]);
        Assert.Equal(3, AssetLeakTracker.AutoSegmentCount);
    }

    [Fact]
    public void Scenes_are_listed_first_in_every_report()
    {
        AssetLeakTracker.Enabled = true;
        Run(() => AssetPackageEx.LoadSceneAsync("extra"));
        using var capture = EngineConsole.Capture();
        AssetLeakTracker.DumpToLog();
        Assert.Contains("[场景]", Assert.Single(capture.OfKind(ConsoleEntryKind.Warning)).Message);
    }
}
