using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using Novaro;
using Novaro.Engine.Hosting;
using Novaro.Engine.Net;
using Novaro.Engine.Tasks;

/// <summary>
/// Downloads one large file over several parallel ranged requests, each into a part file "{name}.part{i}" beside the
/// target, with retries per part and per attempt, a stall detector, a progress line, and a merge of the parts.
/// </summary>
/// <remarks>
/// Main thread only: the part requests run as tasks interleaved by the frame loop. A part counts as complete only when
/// its file holds exactly its range; parts left by an earlier plan are resumed only when the plan file
/// "{name}.parts" beside them names the same URL, size, start and part count, and are deleted otherwise; the merge
/// checks every part and the final length before it reports success.
/// </remarks>
[SuppressMessage("Design", "CA1050:Declare types in namespaces", Justification = "The downloader is reached by its plain name from the logic modules.")]
public static class ChunkDownloader
{
    /// <summary>Downloads <paramref name="apkDownLoadUrl"/> into <paramref name="savePath"/>; true when the file is complete.</summary>
    public static async Task<bool> LoadApp(IInitUIProgress? initUI, string apkDownLoadUrl, string savePath, long ApkTotalBytes, long startfile)
    {
        try
        {
            var existing = GetApkFileOffset(savePath);
            if (existing >= ApkTotalBytes)
            {
                initUI?.Report(1, "Complete", SizeUtils.GetSize(ApkTotalBytes) + "/" + SizeUtils.GetSize(ApkTotalBytes), "Download Complete");
                return true;
            }
            var manager = new DownloadManager(initUI, 5, 3);
            return await manager.StartDownload(apkDownLoadUrl, savePath, ApkTotalBytes, existing, 4);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            Log.Error("Fatal download error: " + ex.Message);
            return false;
        }
    }

    public static long GetApkFileOffset(string apkPath) => File.Exists(apkPath) ? new FileInfo(apkPath).Length : 0;

    /// <summary>One part of the file.</summary>
    public sealed class ChunkDownloadInfo
    {
        public int ChunkIndex { get; set; }
        public long StartByte { get; set; }
        public long EndByte { get; set; }
        public long DownloadedBytes { get; set; }
        public bool IsCompleted { get; set; }
        public int RetryCount { get; set; }
        public string TempPath { get; set; } = "";
        public bool IsPaused { get; set; }

        public long ChunkSize => EndByte - StartByte + 1;

        public float Progress => (float)DownloadedBytes / ChunkSize;
    }

    /// <summary>One download with its attempts, progress and merge.</summary>
    public sealed class DownloadManager
    {
        /// <summary>Seconds on the real-time clock without a new byte after which a part request is aborted.</summary>
        internal static double StallSeconds { get; set; } = 30;

        private readonly IInitUIProgress? _initUI;
        private readonly int _maxGlobalRetries;
        private readonly int _maxChunkRetries;
        private List<ChunkDownloadInfo> _chunkInfos = [];
        private bool _isDownloading;
        private int _consecutiveTimeouts;
        private string _url = "";
        private string _savePath = "";
        private long _totalBytes;
        private long _startOffset;

        public DownloadManager(IInitUIProgress? initUI, int maxGlobalRetries, int maxChunkRetries)
        {
            _initUI = initUI;
            _maxGlobalRetries = maxGlobalRetries;
            _maxChunkRetries = maxChunkRetries;
        }

        /// <summary>The parts of the current attempt, in plan order.</summary>
        public IReadOnlyList<ChunkDownloadInfo> Chunks => _chunkInfos;

        internal int ConsecutiveTimeouts => _consecutiveTimeouts;

        private static FrameClockView Clock => new(EngineContext.Current.Loop.Clock);

        public async Task<bool> StartDownload(string url, string savePath, long totalBytes, long startOffset, int initialChunkCount)
        {
            _url = url;
            _savePath = savePath;
            _totalBytes = totalBytes;
            _startOffset = startOffset;
            for (var g = 0; g < _maxGlobalRetries; g++)
            {
                try
                {
                    var count = _consecutiveTimeouts < 3 ? initialChunkCount : Math.Max(1, initialChunkCount / 2);
                    if (await DownloadWithRetry(count))
                        return true;
                    if (g < _maxGlobalRetries - 1)
                        await FrameTasks.Delay((g + 1) * 5000);
                }
                catch (Exception ex) when (ex is not OperationCanceledException)
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "Download attempt {0} failed: {1}", g + 1, ex.Message));
                }
            }
            return false;
        }

        public async Task<bool> DownloadWithRetry(int chunkCount)
        {
            _isDownloading = true;
            _chunkInfos = Plan(_totalBytes, _startOffset, chunkCount, _savePath);
            var folder = Path.GetDirectoryName(_savePath);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
                Directory.CreateDirectory(folder);
            PrepareParts();
            var progress = UpdateProgress();
            try
            {
                var results = await Task.WhenAll(_chunkInfos.Select(DownloadChunkWithRetry).ToArray());
                if (!results.All(ok => ok))
                    return false;
                foreach (var chunk in _chunkInfos.Where(c => !c.IsCompleted))
                {
                    chunk.IsCompleted = true;
                    chunk.DownloadedBytes = chunk.ChunkSize;
                }
                await MergeChunks();
                return true;
            }
            finally
            {
                _isDownloading = false;
                await progress;
            }
        }

        public async Task<bool> DownloadChunkWithRetry(ChunkDownloadInfo chunk)
        {
            var tries = 0;
            while (tries < _maxChunkRetries && !chunk.IsCompleted)
            {
                try
                {
                    if (await DownloadChunk(chunk))
                    {
                        chunk.IsCompleted = true;
                        chunk.DownloadedBytes = chunk.ChunkSize;
                        _consecutiveTimeouts = 0;
                        return true;
                    }
                    tries++;
                    chunk.RetryCount = tries;
                    if (tries < _maxChunkRetries)
                    {
                        await FrameTasks.Delay((int)Math.Pow(2, tries) * 1000);
                        if (File.Exists(chunk.TempPath))
                            chunk.DownloadedBytes = new FileInfo(chunk.TempPath).Length;
                    }
                }
                catch (Exception ex) when (ex is not OperationCanceledException)
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "Chunk {0} error: {1}", chunk.ChunkIndex, ex.Message));
                    tries++;
                    chunk.RetryCount++;
                }
            }
            if (chunk.IsCompleted)
                return true;
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Chunk {0} failed after {1} retries", chunk.ChunkIndex, tries));
            return false;
        }

        public async Task<bool> DownloadChunk(ChunkDownloadInfo chunk)
        {
            var held = ChunkDownloader.GetApkFileOffset(chunk.TempPath);
            if (held > chunk.ChunkSize)
            {
                // More than the part: not this part's bytes. Start it again.
                File.Delete(chunk.TempPath);
                held = 0;
            }
            if (held == chunk.ChunkSize)
            {
                chunk.DownloadedBytes = held;
                return true;
            }
            var first = chunk.StartByte + held;
            using var request = WebRequest.Get(_url);
            request.SetHeader("Range", string.Format(CultureInfo.InvariantCulture, "bytes={0}-{1}", first, chunk.EndByte));
            request.SetHeader("User-Agent", "Mozilla/5.0 (Windows NT 10.0; Win64; x64) AppleWebKit/537.36");
            request.SetHeader("Accept", "*/*");
            request.SetHeader("Connection", "keep-alive");
            request.DownloadToFile(chunk.TempPath);
            request.TimeoutSeconds = (int)Math.Clamp((chunk.EndByte - first + 1) / 1048576, 30, 300);
            request.Send();
            var lastProgress = Clock.Now;
            var lastReceived = 0L;
            while (!request.IsDone)
            {
                if (Clock.Now - lastProgress > StallSeconds && request.DownloadedBytes == lastReceived)
                {
                    request.Abort(); // deletes the part file
                    _consecutiveTimeouts++;
                    return false;
                }
                if (request.DownloadedBytes != lastReceived)
                {
                    lastReceived = request.DownloadedBytes;
                    lastProgress = Clock.Now;
                    chunk.DownloadedBytes = held + lastReceived;
                }
                await FrameTasks.NextFrame();
            }
            if (request.Result == WebRequestResult.Success)
            {
                var length = ChunkDownloader.GetApkFileOffset(chunk.TempPath);
                if (length != chunk.ChunkSize)
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "Chunk {0} size mismatch: Expected {1}, got {2}", chunk.ChunkIndex, chunk.ChunkSize, length));
                    // A reply that was not this range (the whole file, or too much) cannot be resumed from.
                    if (length > chunk.ChunkSize || request.ResponseCode != 206)
                        File.Delete(chunk.TempPath);
                    return false;
                }
                return true;
            }
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Chunk {0} failed: {1} (Code: {2})", chunk.ChunkIndex, request.Error, request.ResponseCode));
            switch (request.ResponseCode)
            {
                case 403:
                    Log.Error("Access forbidden, check authentication");
                    break;
                case 408 or 504:
                    _consecutiveTimeouts++;
                    break;
                case 429:
                    await FrameTasks.Delay(10_000);
                    break;
            }
            return false;
        }

        public async Task UpdateProgress()
        {
            var clock = Clock;
            var lastTime = clock.Now;
            var lastTotal = _startOffset;
            while (_isDownloading)
            {
                await FrameTasks.NextFrame();
                var now = clock.Now;
                if (now - lastTime < 0.5)
                    continue;
                var total = _startOffset + _chunkInfos.Sum(c => c.DownloadedBytes);
                var failed = _chunkInfos.Count(c => c.RetryCount >= _maxChunkRetries);
                var done = _chunkInfos.Count(c => c.IsCompleted);
                var retrying = _chunkInfos.Count(c => c.RetryCount > 0 && !c.IsCompleted);
                var speed = (total - lastTotal) / (now - lastTime);
                var eta = speed > 0 ? (_totalBytes - total) / speed : 0;
                _initUI?.Report((float)total / _totalBytes, SizeUtils.GetSize((long)speed) + "/s",
                    SizeUtils.GetSize(total) + "/" + SizeUtils.GetSize(_totalBytes), StatusText(done, _chunkInfos.Count, failed, retrying, speed, eta));
                if (done == _chunkInfos.Count)
                {
                    _isDownloading = false;
                    return;
                }
                (lastTime, lastTotal) = (now, total);
            }
        }

        internal static string StatusText(int done, int parts, int failed, int retrying, double speed, double eta)
        {
            var text = string.Format(CultureInfo.InvariantCulture, "Chunks: {0}/{1} | ", done, parts);
            if (failed > 0)
                text += string.Format(CultureInfo.InvariantCulture, "Failed: {0} | ", failed);
            text += "Speed: " + SizeUtils.GetSize((long)speed) + "/s | " + "ETA: " + FormatTime(eta);
            if (retrying > 0)
                text += string.Format(CultureInfo.InvariantCulture, " | Retrying: {0}", retrying);
            return text;
        }

        /// <summary>
        /// Writes the parts after the target's first <see cref="_startOffset"/> bytes. Every part file must hold exactly
        /// its range and the result exactly the file's size; otherwise the merge fails and the target is cut back.
        /// </summary>
        public async Task MergeChunks()
        {
            _initUI?.Report(0.99f, "Merging...", SizeUtils.GetSize(_totalBytes) + "/" + SizeUtils.GetSize(_totalBytes), "Merging files...");
            foreach (var chunk in _chunkInfos)
            {
                var length = ChunkDownloader.GetApkFileOffset(chunk.TempPath);
                if (length != chunk.ChunkSize)
                    throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "Chunk {0} holds {1} bytes, not {2}: nothing is merged", chunk.ChunkIndex, length, chunk.ChunkSize));
            }
            await using (var target = new FileStream(_savePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, 1 << 16, FileOptions.Asynchronous))
            {
                target.SetLength(Math.Min(target.Length, _startOffset));
                target.Position = target.Length;
                foreach (var chunk in _chunkInfos.OrderBy(c => c.ChunkIndex))
                {
                    await using (var part = new FileStream(chunk.TempPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.Asynchronous | FileOptions.SequentialScan))
                        await part.CopyToAsync(target, 1 << 20);
                }
                if (target.Length != _totalBytes)
                {
                    target.SetLength(Math.Min(_startOffset, target.Length));
                    throw new InvalidDataException($"the merged file holds {target.Length} bytes, not {_totalBytes}");
                }
            }
            foreach (var chunk in _chunkInfos)
                File.Delete(chunk.TempPath);
            File.Delete(PlanPath(_savePath));
        }

        public static string FormatTime(double seconds)
        {
            if (seconds < 0 || seconds > 86400 || double.IsInfinity(seconds))
                return "∞";
            if (seconds < 60)
                return string.Format(CultureInfo.InvariantCulture, "{0:F0}s", seconds);
            var whole = (long)seconds;
            if (seconds < 3600)
                return string.Format(CultureInfo.InvariantCulture, "{0}m {1}s", whole / 60, whole % 60);
            return string.Format(CultureInfo.InvariantCulture, "{0}h {1}m", whole / 3600, whole % 3600 / 60);
        }

        /// <summary>The parts of a file of <paramref name="totalBytes"/> in <paramref name="n"/> pieces, past what the target holds.</summary>
        internal static List<ChunkDownloadInfo> Plan(long totalBytes, long startOffset, int n, string savePath)
        {
            var parts = new List<ChunkDownloadInfo>();
            if (n < 1)
                return parts;
            var size = totalBytes / n;
            for (var i = 0; i < n; i++)
            {
                var start = i * size;
                var end = i == n - 1 ? totalBytes - 1 : start + size - 1;
                if (end < startOffset)
                    continue;
                var first = Math.Max(start, startOffset);
                if (first > end)
                    continue;
                parts.Add(new ChunkDownloadInfo
                {
                    ChunkIndex = i,
                    StartByte = first,
                    EndByte = end,
                    TempPath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(savePath))!, string.Format(CultureInfo.InvariantCulture, "{0}.part{1}", Path.GetFileName(savePath), i)),
                });
            }
            return parts;
        }

        internal static string PlanPath(string savePath) => Path.GetFullPath(savePath) + ".parts";

        /// <summary>
        /// Keeps the part files of an earlier run only when they were made for this very plan (same URL, size, and
        /// ranges); otherwise every part file of the target is deleted before the new plan starts.
        /// </summary>
        private void PrepareParts()
        {
            var plan = new PartPlan(_url, _totalBytes, _chunkInfos.Select(c => new[] { c.StartByte, c.EndByte }).ToArray());
            var planPath = PlanPath(_savePath);
            var same = false;
            if (File.Exists(planPath))
            {
                try
                {
                    same = JsonSerializer.Deserialize<PartPlan>(File.ReadAllText(planPath)) is { } kept && kept.Matches(plan);
                }
                catch (JsonException)
                {
                    same = false;
                }
            }
            if (!same)
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(_savePath))!;
                foreach (var stale in Directory.EnumerateFiles(folder, Path.GetFileName(_savePath) + ".part*"))
                {
                    if (stale != planPath)
                        File.Delete(stale);
                }
                File.WriteAllText(planPath, JsonSerializer.Serialize(plan));
            }
            foreach (var chunk in _chunkInfos)
                chunk.DownloadedBytes = Math.Min(ChunkDownloader.GetApkFileOffset(chunk.TempPath), chunk.ChunkSize);
        }

        private sealed record PartPlan(string Url, long TotalBytes, long[][] Ranges)
        {
            public bool Matches(PartPlan other) =>
                Url == other.Url && TotalBytes == other.TotalBytes && Ranges.Length == other.Ranges.Length
                && Ranges.Zip(other.Ranges).All(p => p.First.SequenceEqual(p.Second));
        }

        private readonly struct FrameClockView(Novaro.Engine.Loop.FrameClock clock)
        {
            public double Now => clock.RealTimeSinceStartup;
        }
    }
}
