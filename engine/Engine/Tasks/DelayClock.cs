using Novaro.Engine.Loop;

namespace Novaro.Engine.Tasks;

/// <summary>The clock a delay is measured on; every one is a <see cref="FrameClock"/> value, never the wall clock.</summary>
public enum DelayClock
{
    /// <summary><see cref="FrameClock.Time"/>: follows <see cref="FrameClock.TimeScale"/>; stands still at scale 0.</summary>
    Scaled = 0,

    /// <summary><see cref="FrameClock.UnscaledTime"/>: frame time regardless of the time scale.</summary>
    Unscaled = 1,

    /// <summary><see cref="FrameClock.RealTimeSinceStartup"/>: real time as the host measures it.</summary>
    Realtime = 2,
}
