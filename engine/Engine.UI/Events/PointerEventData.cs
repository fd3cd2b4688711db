using System.Numerics;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>
/// The state of one pointer (a mouse button or a finger) handed to every event handler: positions are screen
/// pixels (origin bottom left); the object fields say which objects took the press and the drag.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>−1, −2, −3 for the left, right and middle mouse buttons; the finger id for touches.</summary>
    public int PointerId { get; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel movement of a scroll event, in notches.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The topmost hit under the pointer at this event.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The topmost hit under the pointer when it was pressed.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The object that took the press (its down or click handler), or null.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object hit when pressed, whether or not it handles the press.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that handles the drag of this press, or null.</summary>
    public SceneObject? PointerDrag { get; set; }

    public bool Dragging { get; set; }

    /// <summary>True while a release would still count as a click.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>A drag starts only after the pointer moved the event system's threshold (set false to start at once).</summary>
    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last click.</summary>
    public double ClickTime { get; set; }

    /// <summary>The camera of the canvas pressed (null for an overlay canvas).</summary>
    public Camera? PressEventCamera => PointerPressRaycast.EventCamera;

    public Camera? EnterEventCamera => PointerCurrentRaycast.EventCamera;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
