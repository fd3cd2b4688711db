using Novaro.Engine.Loop;

namespace Novaro.Engine.Net;

/// <summary>
/// The engine's list of running <see cref="WebRequest"/>s, reached as <c>EngineContext.WebRequests</c>. Its step
/// at <see cref="FrameStage.EarlyUpdate"/> (order <see cref="StepOrder.WebRequestPoll"/>) polls each running request once per
/// frame, which is where requests become done and their awaiters are released.
/// </summary>
/// <remarks>At engine shut-down every running request is stopped (its target file is kept) and reported done.</remarks>
public sealed class WebRequestPoller : IDisposable
{
    private readonly List<WebRequest> _running = [];
    private readonly FrameClock _clock;
    private readonly IDisposable _step;
    private readonly ManualResetEventSlim _activity = new(false);

    internal WebRequestPoller(FrameLoop loop)
    {
        _clock = loop.Clock;
        _step = loop.AddStep(FrameStage.EarlyUpdate, "WebRequests.Poll", Poll, StepOrder.WebRequestPoll);
    }

    /// <summary>Requests sent and not yet done.</summary>
    public int RunningCount => _running.Count;

    /// <summary>
    /// Blocks the calling thread until some running transfer has received bytes or ended since the last call,
    /// or until <paramref name="max"/> has passed; answers whether there was activity. For hosts that run frames
    /// faster than the network moves (the headless host under test), so a frame loop that steps between
    /// network events does not spin.
    /// </summary>
    public bool WaitForActivity(TimeSpan max)
    {
        var seen = _activity.Wait(max);
        _activity.Reset();
        return seen;
    }

    internal void Add(WebRequest request) => _running.Add(request);

    internal void Remove(WebRequest request) => _running.Remove(request);

    /// <summary>Any thread: a transfer moved.</summary>
    internal void Signal() => _activity.Set();

    private void Poll()
    {
        if (_running.Count == 0)
            return;
        var now = _clock.RealTimeSinceStartup;
        // A request that ends is removed from the list while it is walked; walk a copy.
        foreach (var request in _running.ToArray())
            request.Poll(now);
    }

    public void Dispose()
    {
        _step.Dispose();
        foreach (var request in _running.ToArray())
            request.StopForShutdown();
        _running.Clear();
        // The activity event stays undisposed: a transfer that outlived its stop may still signal it.
    }
}
