using Novaro.Engine.Loop;

namespace Novaro.Engine.Tasks;

/// <summary>
/// The per-engine state behind <see cref="FrameTasks"/>: tasks waiting for a stage, and tasks waiting for
/// a frame count, a clock value or a condition, which are tested once per frame at
/// <see cref="FrameStage.Update"/> (position <see cref="StepOrder.ResumeWaits"/>, after the main-thread drain).
/// </summary>
/// <remarks>
/// Waiters are completed on the main thread inside the stage's step, without asynchronous continuations,
/// so an <c>await</c> that captured the main-thread context resumes right there, in that stage. Waiters
/// added while a stage or a check runs are first considered at the next run. Registration is thread-safe.
/// The lists are double-buffered, so a frame with waits pending allocates nothing here.
/// </remarks>
internal sealed class FrameScheduler : IDisposable
{
    private const double ClockTolerance = 1e-9;

    private readonly object _gate = new();
    private readonly FrameLoop _loop;
    private readonly List<Waiter>[] _stageWaiters;
    private readonly List<Waiter>[] _stageResuming;
    private readonly List<IDisposable> _steps = [];
    private List<Waiter> _checked = [];
    private List<Waiter> _checking = [];

    public FrameScheduler(FrameLoop loop, MainThreadContext mainThread)
    {
        _loop = loop;
        var stages = Enum.GetValues<FrameStage>();
        _stageWaiters = new List<Waiter>[stages.Length];
        _stageResuming = new List<Waiter>[stages.Length];
        _steps.Add(loop.AddStep(FrameStage.Update, "Tasks.Drain", mainThread.Drain, StepOrder.Drain));
        foreach (var stage in stages)
        {
            _stageWaiters[(int)stage] = [];
            _stageResuming[(int)stage] = [];
            var s = stage;
            _steps.Add(loop.AddStep(stage, "Tasks.Resume", () => ResumeStage(s), StepOrder.ResumeWaits));
        }
        _steps.Add(loop.AddStep(FrameStage.Update, "Tasks.Waits", CheckWaits, StepOrder.ResumeWaits));
    }

    public FrameClock Clock => _loop.Clock;

    public Task WaitForStage(FrameStage stage, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested)
            return Task.FromCanceled(cancellation);
        var waiter = new Waiter(null, cancellation);
        lock (_gate)
            _stageWaiters[(int)stage].Add(waiter);
        return waiter.Task;
    }

    /// <summary>Completes the answer at the first frame check where <paramref name="ready"/> holds.</summary>
    public Task WaitFor(Func<bool> ready, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested)
            return Task.FromCanceled(cancellation);
        var waiter = new Waiter(ready, cancellation);
        lock (_gate)
            _checked.Add(waiter);
        return waiter.Task;
    }

    public Task WaitForClock(DelayClock clock, double seconds, CancellationToken cancellation)
    {
        var c = Clock;
        var deadline = Now(c, clock) + seconds - ClockTolerance;
        return WaitFor(() => Now(c, clock) >= deadline, cancellation);
    }

    public void Dispose()
    {
        foreach (var step in _steps)
            step.Dispose();
        _steps.Clear();
    }

    private static double Now(FrameClock clock, DelayClock kind) => kind switch
    {
        DelayClock.Scaled => clock.Time,
        DelayClock.Unscaled => clock.UnscaledTime,
        DelayClock.Realtime => clock.RealTimeSinceStartup,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown delay clock"),
    };

    private void ResumeStage(FrameStage stage)
    {
        var i = (int)stage;
        List<Waiter> due;
        lock (_gate)
        {
            due = _stageWaiters[i];
            if (due.Count == 0)
                return;
            // Waiters added while these resume go to the emptied spare list, for the stage's next run.
            _stageWaiters[i] = _stageResuming[i];
            _stageResuming[i] = due;
        }
        foreach (var waiter in due)
            waiter.Complete();
        due.Clear();
    }

    private void CheckWaits()
    {
        lock (_gate)
        {
            if (_checked.Count == 0)
                return;
            (_checked, _checking) = (_checking, _checked);
        }
        // The waiters still waiting are moved to the front of the list, in order.
        var kept = 0;
        for (var i = 0; i < _checking.Count; i++)
        {
            var waiter = _checking[i];
            if (waiter.Task.IsCompleted)
                continue;
            if (waiter.TryReady())
                waiter.Complete();
            else if (!waiter.Task.IsCompleted)
                _checking[kept++] = waiter;
        }
        _checking.RemoveRange(kept, _checking.Count - kept);
        lock (_gate)
        {
            // Those registered during the check follow the ones kept.
            _checking.AddRange(_checked);
            _checked.Clear();
            (_checked, _checking) = (_checking, _checked);
        }
    }

    private sealed class Waiter
    {
        // No asynchronous continuations: completing on the main thread resumes the awaiter inline, in the stage.
        private readonly TaskCompletionSource _source = new();
        private readonly Func<bool>? _ready;
        private readonly CancellationToken _cancellation;
        private readonly CancellationTokenRegistration _registration;

        public Waiter(Func<bool>? ready, CancellationToken cancellation)
        {
            _ready = ready;
            _cancellation = cancellation;
            if (cancellation.CanBeCanceled)
                _registration = cancellation.Register(static s => ((Waiter)s!).Cancel(), this);
        }

        public Task Task => _source.Task;

        /// <summary>Tests the condition; a condition that throws fails the waiting task with its exception.</summary>
        public bool TryReady()
        {
            try
            {
                return _ready is null || _ready();
            }
            catch (Exception ex)
            {
                _registration.Dispose();
                _source.TrySetException(ex);
                return false;
            }
        }

        public void Complete()
        {
            _registration.Dispose();
            _source.TrySetResult();
        }

        private void Cancel() => _source.TrySetCanceled(_cancellation);
    }
}
