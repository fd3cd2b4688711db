using System.Diagnostics;

namespace Novaro.Engine.Hosting;

/// <summary>
/// Paces frames on a clock: waits until the next frame is due at the target rate and answers the time that
/// passed since the previous frame began. A frame that runs late starts the next one at once, without a
/// burst of catch-up frames.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>The rate used when the target is -1 (unpaced) or not positive.</summary>
    public const int DefaultFrameRate = 60;

    private readonly Func<TimeSpan> _now;
    private readonly Action<TimeSpan> _wait;
    private TimeSpan? _previous;
    private TimeSpan _due;
    private TimeSpan _start;

    /// <param name="now">The clock: time since some fixed start.</param>
    /// <param name="wait">Blocks the caller for about the given time.</param>
    public FramePacer(Func<TimeSpan> now, Action<TimeSpan> wait)
    {
        _now = now;
        _wait = wait;
    }

    /// <summary>A pacer on the real clock that sleeps the thread.</summary>
    public static FramePacer RealTime()
    {
        var clock = Stopwatch.StartNew();
        return new FramePacer(() => clock.Elapsed, Thread.Sleep);
    }

    /// <summary>Time since the first frame began.</summary>
    public TimeSpan Elapsed => _previous is null ? TimeSpan.Zero : _now() - _start;

    /// <summary>Waits until the next frame is due at <paramref name="targetFrameRate"/> frames per second
    /// (see <see cref="DefaultFrameRate"/>) and answers the seconds since the previous frame began; 0 for the first.</summary>
    public double NextFrame(int targetFrameRate)
    {
        var period = TimeSpan.FromSeconds(1.0 / (targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate));
        var now = _now();
        if (_previous is not { } previous)
        {
            _previous = _start = now;
            _due = now + period;
            return 0;
        }
        if (now < _due)
        {
            _wait(_due - now);
            now = _now();
        }
        // Late frames do not bank time: the next one is due a full period after this one starts.
        _due = now >= _due + period ? now + period : _due + period;
        _previous = now;
        return (now - previous).TotalSeconds;
    }
}
