namespace Novaro.Engine.Input;

/// <summary>What happened to a pointer.</summary>
public enum PointerEventKind
{
    Move = 0,
    Down = 1,
    Up = 2,
    Scroll = 3,
}
