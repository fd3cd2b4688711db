using System.Numerics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Input;

namespace Novaro.Engine.UI;

/// <summary>
/// Turns the frame's pointer events (<see cref="EngineContext.Pointer"/>) into UI events, in arrival order,
/// at the start of the frame (see <see cref="UIRuntime"/>). For each pointer:
/// <list type="bullet">
/// <item>Press: the topmost hit is found; pointer-down bubbles to the nearest down handler (else the nearest
/// click handler takes the press); the nearest drag handler is told a drag may follow.</item>
/// <item>Move while pressed: once the pointer has moved <see cref="PixelDragThreshold"/> pixels from the press
/// (or at once when a handler switched the threshold off) the drag handler gets begin-drag, then drag on every
/// move. A drag ends the press's chance of a click: the press is released (pointer-up) unless the same object
/// drags.</item>
/// <item>Release: pointer-up goes to the object that took the press; a click follows when the nearest click
/// handler under the pointer is that object and no drag happened; a drag in progress gets end-drag.</item>
/// <item>Wheel: scroll bubbles from the topmost hit to the nearest scroll handler.</item>
/// </list>
/// </summary>
public sealed class EventSystem
{
    private readonly UIRuntime _ui;
    private readonly EngineContext _engine;
    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly Dictionary<int, Scene.SceneObject?> _lastPress = [];
    private readonly List<RaycastResult> _hits = [];

    internal EventSystem(UIRuntime ui, EngineContext engine)
    {
        _ui = ui;
        _engine = engine;
    }

    /// <summary>The running engine's event system.</summary>
    public static EventSystem Current => UIRuntime.Current.EventSystem;

    /// <summary>Distance in pixels a pressed pointer moves before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Seconds within which a second press on the same object counts as a double click.</summary>
    public double MultiClickTime { get; set; } = 0.3;

    /// <summary>Every hit under <paramref name="eventData"/>'s position, topmost first (see <see cref="UIRuntime.RaycastAll"/>).</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        _ui.RaycastAll(eventData.Position, results);
    }

    /// <summary>The pointer state of <paramref name="pointerId"/>, made on first use.</summary>
    public PointerEventData GetPointer(int pointerId)
    {
        if (!_pointers.TryGetValue(pointerId, out var data))
            _pointers.Add(pointerId, data = new PointerEventData(pointerId));
        return data;
    }

    internal void Process()
    {
        var events = _engine.Pointer.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case PointerEventKind.Move when e.PointerId < 0:
                    Move(GetPointer(PointerInput.LeftButton), e.Position);
                    Move(GetPointer(PointerInput.RightButton), e.Position);
                    Move(GetPointer(PointerInput.MiddleButton), e.Position);
                    break;
                case PointerEventKind.Move:
                    Move(GetPointer(e.PointerId), e.Position);
                    break;
                case PointerEventKind.Down:
                    var pressed = GetPointer(e.PointerId);
                    pressed.Delta = e.Position - pressed.Position;
                    pressed.Position = e.Position;
                    Press(pressed);
                    break;
                case PointerEventKind.Up:
                    var released = GetPointer(e.PointerId);
                    released.Delta = e.Position - released.Position;
                    released.Position = e.Position;
                    if (released.Delta != Vector2.Zero)
                        Drag(released);
                    Release(released);
                    break;
                case PointerEventKind.Scroll:
                    var wheel = GetPointer(PointerInput.LeftButton);
                    wheel.Position = e.Position;
                    wheel.ScrollDelta = e.Scroll;
                    wheel.PointerCurrentRaycast = Topmost(wheel.Position);
                    wheel.Reset();
                    ExecuteEvents.ExecuteHierarchy(wheel.PointerCurrentRaycast.SceneObject, wheel, ExecuteEvents.Scroll);
                    wheel.ScrollDelta = Vector2.Zero;
                    break;
            }
        }
    }

    private RaycastResult Topmost(Vector2 position)
    {
        _ui.RaycastAll(position, _hits);
        return _hits.Count > 0 ? _hits[0] : default;
    }

    private void Move(PointerEventData data, Vector2 position)
    {
        data.Delta = position - data.Position;
        data.Position = position;
        if (data.Delta == Vector2.Zero)
            return;
        Drag(data);
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null)
            return;
        data.PointerCurrentRaycast = Topmost(data.Position);
        data.Reset();
        if (!data.Dragging && ShouldStartDrag(data))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
        }
        if (!data.Dragging)
            return;
        // A drag is not a click: the press lets go (unless the dragged object is the pressed one).
        data.EligibleForClick = false;
        if (data.PointerPress is { } press && press != data.PointerDrag)
        {
            ExecuteEvents.Execute(press, data, ExecuteEvents.PointerUp);
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
    }

    private bool ShouldStartDrag(PointerEventData data) =>
        !data.UseDragThreshold || Vector2.DistanceSquared(data.PressPosition, data.Position) >= (float)PixelDragThreshold * PixelDragThreshold;

    private void Press(PointerEventData data)
    {
        var hit = Topmost(data.Position);
        data.Reset();
        data.PointerCurrentRaycast = hit;
        data.PointerPressRaycast = hit;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        var target = hit.SceneObject;
        var pressed = ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.PointerDown)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        var now = _engine.Loop.Clock.UnscaledTime;
        _lastPress.TryGetValue(data.PointerId, out var last);
        data.ClickCount = pressed is not null && pressed == last && now - data.ClickTime < MultiClickTime ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        _lastPress[data.PointerId] = pressed;
        data.PointerPress = pressed;
        data.RawPointerPress = target;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (data.PointerDrag is not null)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
    }

    private void Release(PointerEventData data)
    {
        var hit = Topmost(data.Position);
        data.Reset();
        data.PointerCurrentRaycast = hit;
        var press = data.PointerPress;
        ExecuteEvents.Execute(press, data, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.SceneObject);
        if (press is not null && press == clickHandler && data.EligibleForClick)
            ExecuteEvents.Execute(press, data, ExecuteEvents.PointerClick);
        if (data.PointerDrag is { } drag && data.Dragging)
            ExecuteEvents.Execute(drag, data, ExecuteEvents.EndDrag);
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }
}
