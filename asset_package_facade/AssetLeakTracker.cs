/*
 * Counts asset and scene loads and releases per path in static tables, and derives what is still
 * alive as loads minus releases. OnLoad remembers the path of each object, because OnRelease is
 * given only the object and must find the path again; the scene pair works by path alone.
 * DumpToLog reports the current state, while DumpDiff compares it with a Snapshot taken earlier,
 * and AutoSegment chains such comparisons from one call to the next. Both reports build their rows
 * in full and hand them to _LogChunked, which does the writing. The tables are plain collections
 * without locks, and their entries stay until Reset.
 */
using System.Globalization;
using System.Text;
using Novaro.Engine.Assets;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Graphics;

namespace Novaro;

/// <summary>
/// Counts loads and releases per location while <see cref="Enabled"/>, and writes size-sorted reports of
/// what is still alive, snapshots and differences to the engine console as warnings, in chunks of
/// <see cref="ROWS_PER_CHUNK"/> rows. Main thread only.
/// </summary>
public static class AssetLeakTracker
{
    private const string Tag = "[AssetLeakTracker]";
    private const string DiffTag = "[AssetLeakTracker.Diff]";

    /// <summary>Rows per console message of a report.</summary>
    public const int ROWS_PER_CHUNK = 12;

    /// <summary>Master switch; while false nothing is counted and no report is written.</summary>
    public static bool Enabled;

    /// <summary>Lets <see cref="AutoSegment"/> work.</summary>
    public static bool AutoModeEnabled = true;

    /// <summary>Optional text appended to the end of every report.</summary>
    public static Func<string>? ExtraDumpProvider;

    private static readonly Dictionary<string, int> s_LoadedByPath = new(512, StringComparer.Ordinal);
    private static readonly Dictionary<string, int> s_ReleasedByPath = new(512, StringComparer.Ordinal);
    /// <summary>
    /// Compares keys by identity, so two distinct objects that count as equal keep separate paths.
    /// The entries are strong references: a released object stays reachable from here until Reset.
    /// </summary>
    private static readonly Dictionary<object, string> s_ObjToPath = new(512, ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Size of the first non-null object loaded from each path. It is measured once, so later loads
    /// of that path leave it unchanged.
    /// </summary>
    private static readonly Dictionary<string, long> s_BytesByPath = new(512, StringComparer.Ordinal);
    /// <summary>
    /// Marks which paths are scenes, so that the reports can leave them out of the size-sorted
    /// rows.
    /// </summary>
    private static readonly HashSet<string> s_ScenePaths = new(StringComparer.Ordinal);
    private static Snapshot? s_AutoSnapshot;
    /// <summary>
    /// Counts the baseline call too, so the first report written without a label is named
    /// "segment_2".
    /// </summary>
    private static int s_AutoSegmentCounter;

    /// <summary>The counts at one moment, for <see cref="DumpDiff"/>.</summary>
    public sealed class Snapshot
    {
        public int TotalLoaded;
        public int TotalReleased;
        public long CachedBytes;
        /// <summary>
        /// Filled by TakeSnapshot with copies of the live tables, so counting that goes on
        /// afterwards does not alter the snapshot.
        /// </summary>
        public Dictionary<string, int> LoadedByPath = new(StringComparer.Ordinal);
        public Dictionary<string, int> ReleasedByPath = new(StringComparer.Ordinal);
    }

    public static int TotalLoaded => s_LoadedByPath.Values.Sum();

    public static int TotalReleased => s_ReleasedByPath.Values.Sum();

    public static int TotalAlive => TotalLoaded - TotalReleased;

    public static int UniquePaths => s_LoadedByPath.Count;

    /// <summary>
    /// Adds a path's size once while at least one load is unreleased, however many are: 3 loads and
    /// 1 release of a 100-byte asset give 100, not 200.
    /// </summary>
    public static long EstimatedCachedBytes
    {
        get
        {
            long sum = 0;
            foreach (var (path, loaded) in s_LoadedByPath)
                if (loaded - s_ReleasedByPath.GetValueOrDefault(path) >= 1)
                    sum += s_BytesByPath.GetValueOrDefault(path);
            return sum;
        }
    }

    public static int AutoSegmentCount => s_AutoSegmentCounter;

    public static void OnLoad(string? path, object? obj)
    {
        if (!Enabled || string.IsNullOrEmpty(path))
            return;
        // Counted before the null check, so a load that produced no object still shows under its
        // path.
        s_LoadedByPath[path] = s_LoadedByPath.GetValueOrDefault(path) + 1;
        if (obj is null)
            return;
        // TryAdd keeps the first path: if the same object is later loaded under another path, its
        // releases still count against the first one.
        s_ObjToPath.TryAdd(obj, path);
        if (!s_BytesByPath.ContainsKey(path))
            s_BytesByPath[path] = EstimateBytes(obj);
    }

    /// <summary>
    /// Counts a release only for an object that OnLoad saw while tracking was on; others are
    /// ignored. The entry is kept after the match, because one object can be loaded and released
    /// several times. Releases made while Enabled is false are not caught up later, so their paths
    /// go on showing as alive.
    /// </summary>
    public static void OnRelease(object? obj)
    {
        if (!Enabled || obj is null || !s_ObjToPath.TryGetValue(obj, out var path))
            return;
        s_ReleasedByPath[path] = s_ReleasedByPath.GetValueOrDefault(path) + 1;
    }

    public static void OnLoadScene(string? path)
    {
        if (!Enabled || string.IsNullOrEmpty(path))
            return;
        s_ScenePaths.Add(path);
        s_LoadedByPath[path] = s_LoadedByPath.GetValueOrDefault(path) + 1;
    }

    public static void OnReleaseScene(string? path)
    {
        if (!Enabled || string.IsNullOrEmpty(path))
            return;
        // Marked here as well as on load, so a scene whose load was not counted is still known as
        // a scene.
        s_ScenePaths.Add(path);
        s_ReleasedByPath[path] = s_ReleasedByPath.GetValueOrDefault(path) + 1;
    }

    /// <summary>Writes the alive locations, largest first (at most <paramref name="topN"/> that are not scenes; every scene ever counted first).</summary>
    public static void DumpToLog(int topN = 30, string label = "")
    {
        if (!Enabled)
            return;
        label ??= "";
        var rows = new List<(string Path, int Alive, long Size)>();
        long sum = 0;
        foreach (var (path, loaded) in s_LoadedByPath)
        {
            // A path released as often as it was loaded gives 0 and is left out; 5 loads and 3
            // releases give 2.
            var alive = loaded - s_ReleasedByPath.GetValueOrDefault(path);
            if (alive < 1)
                continue;
            var size = s_BytesByPath.GetValueOrDefault(path);
            rows.Add((path, alive, size));
            sum += size;
        }
        // Comparing b with a puts the largest first. The sort is not stable, so paths of equal
        // size may come out in any order.
        rows.Sort((a, b) => b.Size.CompareTo(a.Size));
        var header = new StringBuilder(512);
        header.Append(Tag).Append(' ');
        if (label.Length > 0)
            header.Append('(').Append(label).Append(") ");
        // These totals cover all counted paths, scenes included, and not just the topN rows
        // printed below them.
        header.Append("alive=").Append(TotalAlive)
            .Append(" loaded=").Append(TotalLoaded)
            .Append(" released=").Append(TotalReleased)
            .Append(" cached~").Append(FormatBytes(sum))
            .Append(" paths=").Append(UniquePaths)
            .Append(" Top ").Append(topN).Append(" by size:\n")
            .Append("       size  alive  loaded/released  path\n");
        var lines = new List<string>();
        // Scene rows are added outside the Take below, so topN does not limit them: 4 scenes and
        // 30 assets make 34 rows, written as 3 messages.
        _AppendSceneRows(lines);
        foreach (var row in rows.Where(r => !s_ScenePaths.Contains(r.Path)).Take(topN))
            lines.Add(string.Format(CultureInfo.InvariantCulture, "  {0,9}  {1,4}  {2,4}/{3,-4}  {4}\n",
                FormatBytes(row.Size), row.Alive, s_LoadedByPath.GetValueOrDefault(row.Path), s_ReleasedByPath.GetValueOrDefault(row.Path), row.Path));
        var continuation = label.Length == 0 ? Tag + " 续" : $"{Tag} ({label}) 续";
        _LogChunked(header.ToString(), continuation, lines, _CollectExtraDump());
    }

    /// <summary>The counts now (taken also while disabled).</summary>
    public static Snapshot TakeSnapshot() => new()
    {
        TotalLoaded = TotalLoaded,
        TotalReleased = TotalReleased,
        CachedBytes = EstimatedCachedBytes,
        LoadedByPath = new Dictionary<string, int>(s_LoadedByPath, StringComparer.Ordinal),
        ReleasedByPath = new Dictionary<string, int>(s_ReleasedByPath, StringComparer.Ordinal),
    };

    /// <summary>Writes what changed since <paramref name="before"/>: per location, loads minus releases since then.</summary>
    public static void DumpDiff(Snapshot? before, string label = "", int topN = 30)
    {
        if (before is null || !Enabled)
            return;
        label ??= "";
        var rows = new List<(string Path, int Delta, long Size)>();
        foreach (var (path, loaded) in s_LoadedByPath)
        {
            // Loads since the snapshot minus releases since then. With 5 loaded and 3 released
            // before, and 9 and 4 now, this is 4 - 1 = 3. A path missing from the snapshot counts
            // from 0, and one whose changes cancel out gets no row.
            var delta = (loaded - before.LoadedByPath.GetValueOrDefault(path))
                - (s_ReleasedByPath.GetValueOrDefault(path) - before.ReleasedByPath.GetValueOrDefault(path));
            if (delta != 0)
                rows.Add((path, delta, s_BytesByPath.GetValueOrDefault(path)));
        }
        rows.Sort((a, b) => b.Size.CompareTo(a.Size));
        var aliveBefore = before.TotalLoaded - before.TotalReleased;
        var aliveChange = TotalAlive - aliveBefore;
        var cachedNow = EstimatedCachedBytes;
        // May be negative; FormatBytes then supplies the minus sign, so the header adds only the
        // plus.
        var cachedChange = cachedNow - before.CachedBytes;
        var header = new StringBuilder(512);
        header.Append(DiffTag).Append(' ').Append(label).Append('\n')
            .Append("  alive ").Append(aliveBefore).Append(" -> ").Append(TotalAlive)
            .Append(" (").Append(aliveChange >= 0 ? "+" : "").Append(aliveChange).Append(")\n")
            .Append("  cached ").Append(FormatBytes(before.CachedBytes)).Append(" -> ").Append(FormatBytes(cachedNow))
            .Append(" (").Append(cachedChange >= 0 ? "+" : "").Append(FormatBytes(cachedChange)).Append(")\n")
            .Append("       size  Δalive  path\n");
        var lines = new List<string>();
        _AppendSceneRows(lines);
        foreach (var row in rows.Where(r => !s_ScenePaths.Contains(r.Path)).Take(topN))
            lines.Add(string.Format(CultureInfo.InvariantCulture, "  {0,9}  {1}{2,3}  {3}\n",
                FormatBytes(row.Size), row.Delta > 0 ? "+" : "", row.Delta, row.Path));
        _LogChunked(header.ToString(), $"{DiffTag} {label} 续", lines, _CollectExtraDump());
    }

    /// <summary>The first call takes a baseline; each later one reports what changed since the previous one.</summary>
    public static void AutoSegment(string? label = null)
    {
        if (!Enabled || !AutoModeEnabled)
            return;
        s_AutoSegmentCounter++;
        label ??= "segment_" + s_AutoSegmentCounter.ToString(CultureInfo.InvariantCulture);
        // The difference must be written before the snapshot is replaced below, or the segment
        // would be compared with itself.
        if (s_AutoSnapshot is not null)
            DumpDiff(s_AutoSnapshot, label, 30);
        s_AutoSnapshot = TakeSnapshot();
    }

    public static void ResetAutoSegment()
    {
        s_AutoSnapshot = null;
        s_AutoSegmentCounter = 0;
    }

    /// <summary>Empties every count (the switches stay as they are).</summary>
    public static void Reset()
    {
        s_LoadedByPath.Clear();
        s_ReleasedByPath.Clear();
        s_ObjToPath.Clear();
        s_BytesByPath.Clear();
        s_ScenePaths.Clear();
        ResetAutoSegment();
    }

    /// <summary>
    /// A sprite is charged for its texture too, so two sprites from different paths that share a
    /// texture each include its size. A sprite without a texture falls through to the last case.
    /// </summary>
    internal static long EstimateBytes(object? obj) => obj switch
    {
        null => 0,
        Sprite { Texture: { } texture } sprite => AssetObjects.RuntimeMemorySize(sprite) + AssetObjects.RuntimeMemorySize(texture),
        _ => AssetObjects.RuntimeMemorySize(obj),
    };

    /// <summary>"1023B", "1.0KB", "2.00MB"; negative values get a leading "-".</summary>
    internal static string FormatBytes(long bytes)
    {
        var negative = bytes < 0;
        var value = negative ? -bytes : bytes;
        // The unit is chosen before rounding: 1536 gives "1.5KB", and 1048575, one byte short of a
        // megabyte, gives "1024.0KB".
        var text = value <= 1023
            ? value.ToString(CultureInfo.InvariantCulture) + "B"
            : value < 1 << 20
                ? ((float)value / 1024f).ToString("F1", CultureInfo.InvariantCulture) + "KB"
                : (value / 1048576.0).ToString("F2", CultureInfo.InvariantCulture) + "MB";
        return negative ? "-" + text : text;
    }

    internal static void _LogChunked(string firstHeader, string continuationHeader, List<string> rows, string? extra)
    {
        // Rounds up, so 25 rows make (25 + 11) / 12 = 3 messages, the last with one row. Without
        // rows there is still one message, so the header and the extra text are written.
        var chunks = rows.Count == 0 ? 1 : (rows.Count + ROWS_PER_CHUNK - 1) / ROWS_PER_CHUNK;
        for (var k = 1; k <= chunks; k++)
        {
            var chunk = new StringBuilder(2048);
            if (k == 1)
                chunk.Append(firstHeader);
            else
                chunk.Append(continuationHeader).Append(" [").Append(k).Append('/').Append(chunks).Append("]\n");
            foreach (var row in rows.Skip((k - 1) * ROWS_PER_CHUNK).Take(ROWS_PER_CHUNK))
                chunk.Append(row);
            // The extra text goes on the last message only, after all rows.
            if (k == chunks && !string.IsNullOrEmpty(extra))
                chunk.Append(extra);
            EngineConsole.Warning(chunk.ToString());
        }
    }

    internal static string? _CollectExtraDump()
    {
        if (ExtraDumpProvider is null)
            return null;
        try
        {
            return ExtraDumpProvider();
        }
        catch (Exception e)
        {
            // A failing provider becomes a line of text, because an exception here would stop the
            // caller before any of its report is written.
            return "[ExtraDump] error: " + e.Message;
        }
    }

    internal static void _AppendSceneRows(List<string> rows)
    {
        foreach (var _ in s_ScenePaths)
            rows.Add(string.Format(CultureInfo.InvariantCulture, "  {0,9}  {1,4}  {2,4}/{3,-4}  [场景] {4}\n", "-", "-", "-", "-", "-"));
    }
}
