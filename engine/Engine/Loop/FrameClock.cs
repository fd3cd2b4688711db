namespace Novaro.Engine.Loop;

/// <summary>
/// The frame loop's clocks. All values are in seconds and change only between stages, on the
/// main thread, when <see cref="FrameLoop.RunFrame(double)"/> starts a frame or a fixed step.
/// </summary>
/// <remarks>
/// Three clocks advance each frame: the scaled clock (<see cref="Time"/>, advanced by
/// <see cref="DeltaTime"/>), the unscaled clock (<see cref="UnscaledTime"/>) and the real-time clock
/// (<see cref="RealTimeSinceStartup"/>). The host supplies the real elapsed time of each frame; the
/// headless host supplies a fixed step, so every clock is deterministic in tests. A host run on a fixed step
/// (<see cref="Hosting.EngineSettings.FixedStep"/>) advances the scaled and unscaled clocks by that step and the
/// real-time clock by the time that really passed.
/// </remarks>
public sealed class FrameClock
{
    /// <summary>Length of one fixed step.</summary>
    public const double FixedDeltaTime = 0.02;

    /// <summary>Scaled time that one frame may feed into the fixed-step accumulator, so a long stall
    /// does not trigger an unbounded burst of fixed steps.</summary>
    public const double MaximumFixedCatchUp = 1.0 / 3.0;

    private double _timeScale = 1.0;
    private double _fixedAccumulator;

    private double _frameDelta;

    /// <summary>Scaled duration of the current frame; inside a fixed step (<see cref="InFixedStep"/>), the fixed
    /// step's length <see cref="FixedDeltaTime"/>, which is the time that step advances.</summary>
    public double DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Duration of the current frame, unaffected by <see cref="TimeScale"/>.</summary>
    public double UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled time since start, at the start of the current frame.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled time since start, at the start of the current frame.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real time since the host started, as the host measured it at the start of the current frame.</summary>
    public double RealTimeSinceStartup { get; private set; }

    /// <summary>Scaled time at the start of the current fixed step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Number of frames started so far; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while the <see cref="FrameStage.FixedUpdate"/> stage runs.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Rate the host paces frames at; -1 lets the host run unpaced (or at the display's rate).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Factor applied to the scaled clock; 0 pauses it. Must be finite and not negative.</summary>
    public double TimeScale
    {
        get => _timeScale;
        set
        {
            if (!double.IsFinite(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
            _timeScale = value;
        }
    }

    /// <summary>Starts a frame that lasts <paramref name="frameDelta"/> seconds on the frame clocks while
    /// <paramref name="realDelta"/> seconds passed on the real-time clock; answers how many fixed steps it owes.</summary>
    internal int BeginFrame(double frameDelta, double realDelta)
    {
        if (!double.IsFinite(frameDelta) || frameDelta < 0)
            frameDelta = 0;
        if (!double.IsFinite(realDelta) || realDelta < 0)
            realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = frameDelta;
        _frameDelta = frameDelta * _timeScale;
        RealTimeSinceStartup += realDelta;
        UnscaledTime += frameDelta;
        Time += _frameDelta;

        _fixedAccumulator += Math.Min(_frameDelta, MaximumFixedCatchUp);
        // A small tolerance keeps 0.1 s of 0.02 s steps from losing the last step to rounding.
        var steps = (int)Math.Floor((_fixedAccumulator + 1e-9) / FixedDeltaTime);
        _fixedAccumulator -= steps * FixedDeltaTime;
        if (_fixedAccumulator < 0)
            _fixedAccumulator = 0;
        return steps;
    }

    internal void BeginFixedStep() => FixedTime += FixedDeltaTime;
}
