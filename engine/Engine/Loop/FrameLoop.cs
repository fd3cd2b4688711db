using Novaro.Engine.Diagnostics;

namespace Novaro.Engine.Loop;

/// <summary>
/// The engine's single main-thread loop. Each call of <see cref="RunFrame(double)"/> runs every
/// <see cref="FrameStage"/> in order; each stage runs its steps in ascending <c>order</c>, and steps of
/// equal order in the order they were added.
/// </summary>
/// <remarks>
/// Steps may be added or removed while a stage runs: a step added then first runs at the next run of
/// that stage; a removed step never runs again, not even later in the same pass. A step that throws is reported to the <see cref="EngineConsole"/> as an exception entry and
/// the loop goes on with the next step, so one faulty callback never stops the frame.
/// </remarks>
public sealed class FrameLoop
{
    private readonly StageSteps[] _stages;

    public FrameLoop()
    {
        _stages = new StageSteps[Enum.GetValues<FrameStage>().Length];
        for (var i = 0; i < _stages.Length; i++)
            _stages[i] = new StageSteps();
    }

    /// <summary>The clocks this loop advances.</summary>
    public FrameClock Clock { get; } = new();

    /// <summary>The stage now running, or null between frames.</summary>
    public FrameStage? CurrentStage { get; private set; }

    /// <summary>Set by <see cref="RequestStop()"/>; hosts end their loop after the frame in which it was set.</summary>
    public bool StopRequested { get; private set; }

    /// <summary>Why the loop was asked to stop ("quit", "frame limit", "window closed", "SIGINT", "SIGTERM"), or null.</summary>
    public string? StopReason { get; private set; }

    /// <summary>Raised once, the first time <see cref="RequestStop()"/> is called. A handler that throws is reported to the console.</summary>
    public event Action? Stopping;

    /// <summary>
    /// Asks the host to end the loop after the current frame: the one way out, taken by quitting, by the
    /// frame limit, by closing the window and by the stop signals alike. Main thread: the first call raises
    /// <see cref="Stopping"/> on the calling thread. Its first handler is the application's: the quit
    /// notification (behaviours hear it while every object is alive) and a save of the preferences; handlers
    /// added later (the framework's close) run after it. The host then disposes the engine, which destroys
    /// the scene and saves the preferences again.
    /// </summary>
    public void RequestStop() => RequestStop("quit");

    /// <summary>As <see cref="RequestStop()"/>, recording <paramref name="reason"/> as <see cref="StopReason"/>.</summary>
    public void RequestStop(string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        if (StopRequested)
            return;
        StopRequested = true;
        StopReason = reason;
        EventRaiser.Raise(Stopping, static h => h());
    }

    /// <summary>
    /// Inserts <paramref name="step"/> at <paramref name="stage"/>. Lower <paramref name="order"/> runs first.
    /// Dispose the answer to remove the step.
    /// </summary>
    public IDisposable AddStep(FrameStage stage, string name, Action step, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(step);
        var entry = new StepEntry(name, step, order);
        _stages[(int)stage].Add(entry);
        return new StepHandle(_stages[(int)stage], entry);
    }

    /// <summary>Names of the steps at <paramref name="stage"/>, in run order.</summary>
    public IReadOnlyList<string> StepNames(FrameStage stage) =>
        _stages[(int)stage].Snapshot().Select(s => s.Name).ToArray();

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> seconds. Main thread only.</summary>
    public void RunFrame(double realDeltaSeconds) => RunFrame(realDeltaSeconds, realDeltaSeconds);

    /// <summary>
    /// Runs one frame that advances the frame clocks (<see cref="FrameClock.Time"/>, <see cref="FrameClock.UnscaledTime"/>)
    /// by <paramref name="frameDeltaSeconds"/> and the real-time clock (<see cref="FrameClock.RealTimeSinceStartup"/>)
    /// by <paramref name="realDeltaSeconds"/>: a host on a fixed step keeps network time-outs on the time that really passed.
    /// Main thread only.
    /// </summary>
    public void RunFrame(double frameDeltaSeconds, double realDeltaSeconds)
    {
        if (CurrentStage is not null)
            throw new InvalidOperationException("RunFrame is not re-entrant");
        var fixedSteps = Clock.BeginFrame(frameDeltaSeconds, realDeltaSeconds);
        try
        {
            Run(FrameStage.Initialization);
            Run(FrameStage.EarlyUpdate);
            for (var i = 0; i < fixedSteps; i++)
            {
                Clock.BeginFixedStep();
                Clock.InFixedStep = true;
                try
                {
                    Run(FrameStage.FixedUpdate);
                }
                finally
                {
                    Clock.InFixedStep = false;
                }
            }
            for (var stage = FrameStage.PreUpdate; stage <= FrameStage.EndOfFrame; stage++)
                Run(stage);
        }
        finally
        {
            CurrentStage = null;
        }
    }

    private void Run(FrameStage stage)
    {
        CurrentStage = stage;
        foreach (var entry in _stages[(int)stage].Snapshot())
        {
            if (entry.Removed)
                continue;
            try
            {
                entry.Step();
            }
            catch (Exception ex)
            {
                EngineConsole.Exception(ex);
            }
        }
    }

    private sealed class StepEntry(string name, Action step, int order)
    {
        public string Name { get; } = name;
        public Action Step { get; } = step;
        public int Order { get; } = order;
        public bool Removed { get; set; }
    }

    private sealed class StageSteps
    {
        private readonly List<StepEntry> _steps = [];
        private StepEntry[]? _snapshot;

        /// <summary>Inserts after every step of the same or a lower order, which keeps equal orders in insertion order.</summary>
        public void Add(StepEntry entry)
        {
            var index = _steps.FindLastIndex(s => s.Order <= entry.Order) + 1;
            _steps.Insert(index, entry);
            _snapshot = null;
        }

        public void Remove(StepEntry entry)
        {
            entry.Removed = true;
            if (_steps.Remove(entry))
                _snapshot = null;
        }

        public StepEntry[] Snapshot() => _snapshot ??= [.. _steps];
    }

    private sealed class StepHandle(StageSteps steps, StepEntry entry) : IDisposable
    {
        public void Dispose() => steps.Remove(entry);
    }
}
