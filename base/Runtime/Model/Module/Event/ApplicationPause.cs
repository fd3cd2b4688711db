namespace Novaro.EventTypes;

/// <summary>Published when the app is paused (true) or resumed (false).</summary>
public readonly struct ApplicationPause(bool pause_status)
{
    public readonly bool pause_status = pause_status;
}
