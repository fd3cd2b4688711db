namespace Novaro.Engine.Tweens;

/// <summary>The frame time a tween advances by.</summary>
public enum TweenClock
{
    /// <summary>The scaled frame time: follows the time scale and stands still at scale 0.</summary>
    Scaled = 0,

    /// <summary>The unscaled frame time: ignores the time scale (menus and pauses).</summary>
    Unscaled = 1,
}
