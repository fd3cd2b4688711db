using System.Collections.Concurrent;
using Novaro.Engine.Assets.Download;
using Novaro.Engine.Assets.Format;
using Novaro.Engine.Diagnostics;

namespace Novaro.Engine.Assets;

/// <summary>
/// Downloads the bundles of some tags that are on the device neither in the cache (verified) nor built in.
/// Made by <see cref="AssetPackage.CreateResourceDownloader(string[], int, int, int)"/>; nothing moves until
/// <see cref="BeginDownload"/>.
/// </summary>
/// <remarks>
/// <para>At most <see cref="MaxParallel"/> files are in transfer at once. Each file gets 1 + <see cref="Retries"/>
/// attempts, alternating the main and the fallback address; an attempt that receives no byte for
/// <see cref="TimeoutSeconds"/> (on <see cref="AssetSystem.TimeSource"/>) is aborted. A broken transfer resumes
/// from the bytes already on disk. Each retry is logged as one line naming the bundle and why.</para>
/// <para>When a file has used up its attempts, no further file is started, the transfers already running
/// finish, and the downloader fails naming that file. <see cref="BeginDownload"/> may then be called again:
/// the new run fetches only what is still missing, and the counts go on from what is already done.</para>
/// <para><see cref="DownloadProgress"/> and <see cref="DownloadError"/> are called on the main thread, in the
/// asset step.</para>
/// </remarks>
public sealed class ResourceDownloaderOperation : AssetOperation
{
    private readonly AssetPackage _package;
    private readonly IReadOnlyList<ManifestBundle> _bundles;
    private readonly ConcurrentDictionary<ManifestBundle, TransferProgress> _inFlight = new();
    private readonly ConcurrentQueue<(string File, string Error)> _errors = new();
    private long _completedBytes;
    private int _completedCount;
    private (int Count, long Bytes) _reported = (-1, -1);
    private CancellationTokenSource? _run;

    internal ResourceDownloaderOperation(AssetPackage package, IReadOnlyList<ManifestBundle> bundles, int maxParallel, int retries, int timeoutSeconds)
    {
        _package = package;
        _bundles = bundles;
        MaxParallel = Math.Max(1, maxParallel);
        Retries = Math.Max(0, retries);
        TimeoutSeconds = timeoutSeconds;
        TotalDownloadCount = bundles.Count;
        TotalDownloadBytes = bundles.Sum(b => b.Size);
    }

    public int MaxParallel { get; }

    public int Retries { get; }

    public int TimeoutSeconds { get; }

    /// <summary>Files to download, counted when the downloader was made.</summary>
    public int TotalDownloadCount { get; }

    public long TotalDownloadBytes { get; }

    /// <summary>Files downloaded so far (over every run).</summary>
    public int CurrentDownloadCount { get; private set; }

    /// <summary>Bytes downloaded so far, parts of running transfers included.</summary>
    public long CurrentDownloadBytes { get; private set; }

    /// <summary>The names of the files this downloader covers.</summary>
    public IReadOnlyList<string> FileNames => _bundles.Select(b => b.Name).ToArray();

    /// <summary>Called with (total count, current count, total bytes, current bytes) whenever they change.</summary>
    public Action<int, int, long, long>? DownloadProgress { get; set; }

    /// <summary>Called with (file name, error text) when a file has used up its attempts.</summary>
    public Action<string, string>? DownloadError { get; set; }

    /// <summary>Starts (or, after a failure, restarts) the download. Does nothing while running or after success.</summary>
    public void BeginDownload()
    {
        if (Status is OperationStatus.Processing or OperationStatus.Succeeded)
            return;
        if (Status == OperationStatus.Failed)
            ResetForRestart();
        Begin();
    }

    private protected override async Task RunAsync()
    {
        // What is already here (an earlier run, another downloader) counts as done.
        var pending = new ConcurrentQueue<ManifestBundle>();
        _completedBytes = 0;
        _completedCount = 0;
        foreach (var bundle in _bundles)
        {
            if (_package.Storage.NeedsDownload(bundle))
                pending.Enqueue(bundle);
            else
            {
                _completedBytes += bundle.Size;
                _completedCount++;
            }
        }
        UpdateCounts();
        if (pending.IsEmpty)
            return;
        _run = new CancellationTokenSource();
        string? firstError = null;
        var workers = new Task[Math.Min(MaxParallel, pending.Count)];
        for (var i = 0; i < workers.Length; i++)
        {
            workers[i] = Task.Run(async () =>
            {
                while (Volatile.Read(ref firstError) is null && pending.TryDequeue(out var bundle))
                {
                    var error = await FetchWithRetries(bundle).ConfigureAwait(false);
                    if (error is not null)
                    {
                        Interlocked.CompareExchange(ref firstError, error, null);
                        _errors.Enqueue((bundle.Name, error));
                    }
                }
            });
        }
        await Task.WhenAll(workers);
        UpdateCounts();
        if (firstError is not null)
            throw new IOException(firstError);
    }

    private protected override void OnPoll()
    {
        var now = AssetSystem.TimeSource();
        foreach (var progress in _inFlight.Values)
            progress.Watch(now, TimeoutSeconds);
        UpdateCounts();
        if (DownloadProgress is { } onProgress && (_reported.Count != CurrentDownloadCount || _reported.Bytes != CurrentDownloadBytes))
        {
            _reported = (CurrentDownloadCount, CurrentDownloadBytes);
            onProgress(TotalDownloadCount, CurrentDownloadCount, TotalDownloadBytes, CurrentDownloadBytes);
        }
        while (_errors.TryDequeue(out var failure))
            DownloadError?.Invoke(failure.File, failure.Error);
    }

    private void UpdateCounts()
    {
        var bytes = Interlocked.Read(ref _completedBytes);
        foreach (var progress in _inFlight.Values)
            bytes += progress.Bytes;
        CurrentDownloadCount = Volatile.Read(ref _completedCount);
        CurrentDownloadBytes = Math.Min(bytes, TotalDownloadBytes);
        Progress = TotalDownloadBytes > 0 ? (float)((double)CurrentDownloadBytes / TotalDownloadBytes) : (TotalDownloadCount == 0 ? 1f : 0f);
    }

    /// <summary>Answers null on success, else the last attempt's error.</summary>
    private async Task<string?> FetchWithRetries(ManifestBundle bundle)
    {
        string? error = null;
        for (var attempt = 0; attempt <= Retries; attempt++)
        {
            // A load that needed the bundle may have fetched it meanwhile.
            if (attempt > 0 && !_package.Storage.NeedsDownload(bundle))
            {
                Interlocked.Add(ref _completedBytes, bundle.Size);
                Interlocked.Increment(ref _completedCount);
                return null;
            }
            var progress = new TransferProgress(_run!.Token);
            _inFlight[bundle] = progress;
            try
            {
                var url = _package.RemoteUrl(bundle.Name, fallback: attempt % 2 == 1);
                await _package.FetchBundleAsync(bundle, url, progress).ConfigureAwait(false);
                Interlocked.Add(ref _completedBytes, bundle.Size);
                Interlocked.Increment(ref _completedCount);
                return null;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or OperationCanceledException)
            {
                error = e.Message;
                // One line per recovery (a stall, a broken or refused transfer); the last failure is the downloader's error.
                if (attempt < Retries && !_run.IsCancellationRequested)
                    EngineConsole.Log($"[Assets] retrying bundle \"{bundle.Name}\" (attempt {attempt + 2} of {Retries + 1}): {error}");
            }
            finally
            {
                _inFlight.TryRemove(bundle, out _);
                progress.Dispose();
            }
        }
        return error;
    }
}
