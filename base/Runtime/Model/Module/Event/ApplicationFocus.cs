namespace Novaro.EventTypes;

/// <summary>Published when the app gains (true) or loses (false) focus.</summary>
public readonly struct ApplicationFocus(bool has_focus)
{
    public readonly bool has_focus = has_focus;
}
