namespace Novaro.Engine.Assets;

/// <summary>An operation with an overall time-out on <see cref="AssetSystem.TimeSource"/>: past it, its
/// cancellation token is cancelled and the work fails with a time-out message.</summary>
public abstract class TimedOperation : AssetOperation
{
    private readonly CancellationTokenSource _cancellation = new();
    private double _started = double.NaN;

    private protected TimedOperation(int timeoutSeconds)
    {
        TimeoutSeconds = timeoutSeconds;
    }

    /// <summary>Seconds the whole operation may take; 0 or less: no limit.</summary>
    public int TimeoutSeconds { get; }

    private protected CancellationToken Cancellation => _cancellation.Token;

    private protected bool TimedOut { get; private set; }

    private protected override void OnPoll()
    {
        var now = AssetSystem.TimeSource();
        if (double.IsNaN(_started))
            _started = now;
        else if (TimeoutSeconds > 0 && !TimedOut && now - _started > TimeoutSeconds)
        {
            TimedOut = true;
            _cancellation.Cancel();
        }
    }

    /// <summary>Runs <paramref name="work"/>, turning the cancellation of a time-out into a failure that says so.</summary>
    private protected async Task<T> WithTimeout<T>(Func<CancellationToken, Task<T>> work, string what)
    {
        try
        {
            return await work(Cancellation);
        }
        catch (OperationCanceledException) when (TimedOut)
        {
            throw new TimeoutException($"{what} timed out after {TimeoutSeconds} s");
        }
    }
}
