namespace Novaro.Engine.Assets.Download;

/// <summary>
/// The live state of one file transfer, shared between the pool thread that moves the bytes and the main
/// thread that watches it: bytes of the file on disk so far, and a way to abort the attempt.
/// </summary>
internal sealed class TransferProgress : IDisposable
{
    private readonly object _gate = new();
    private bool _disposed;
    private long _bytes;
    private long _lastSeenBytes = -1;
    private double _lastChange;

    public TransferProgress(CancellationToken outer)
    {
        Cancellation = CancellationTokenSource.CreateLinkedTokenSource(outer);
    }

    public CancellationTokenSource Cancellation { get; }

    /// <summary>Set when the watchdog aborted the attempt for want of progress.</summary>
    public volatile bool TimedOut;

    /// <summary>Bytes of the file held so far (a resumed part included).</summary>
    public long Bytes => Interlocked.Read(ref _bytes);

    public void Set(long bytes) => Interlocked.Exchange(ref _bytes, bytes);

    public void Add(long bytes) => Interlocked.Add(ref _bytes, bytes);

    /// <summary>
    /// Called by the watchdog with the current time: cancels the attempt when no byte has arrived for
    /// <paramref name="timeoutSeconds"/> (a connection that never answers counts from the first look).
    /// </summary>
    public void Watch(double now, double timeoutSeconds)
    {
        var bytes = Bytes;
        if (bytes != _lastSeenBytes)
        {
            _lastSeenBytes = bytes;
            _lastChange = now;
            return;
        }
        if (timeoutSeconds > 0 && now - _lastChange > timeoutSeconds && !TimedOut)
        {
            // The watchdog may still hold a transfer that has just ended and let go of its token.
            lock (_gate)
            {
                if (_disposed)
                    return;
                TimedOut = true;
                Cancellation.Cancel();
            }
        }
    }

    /// <summary>Ends the attempt's token; a watchdog that looks afterwards does nothing.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            Cancellation.Dispose();
        }
    }
}
