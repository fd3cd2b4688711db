using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Loop;

namespace Novaro.Engine.Input;

/// <summary>
/// The frame's pointer input: the events that arrived since the previous frame, in order, and the current
/// mouse position and buttons. The window host feeds it from the mouse and touch screen before each frame;
/// on the headless host tests inject events with <see cref="Move"/>, <see cref="Press"/>,
/// <see cref="Release"/>, <see cref="ScrollWheel"/> and <see cref="Touch"/>, and the next frame delivers them.
/// Each frame sees the events that arrived before it started; the next frame replaces them. Reached as <c>EngineContext.Pointer</c>.
/// </summary>
/// <remarks>Screen positions are in pixels with the origin at the bottom left and y up. Main thread only.</remarks>
public sealed class PointerInput
{
    /// <summary>Pointer ids of the mouse buttons.</summary>
    public const int LeftButton = -1, RightButton = -2, MiddleButton = -3;

    private readonly List<PointerSample> _pending = [];
    private readonly List<PointerSample> _frame = [];
    private int _buttons;

    internal PointerInput(FrameLoop loop)
    {
        loop.AddStep(FrameStage.Initialization, "input.begin", BeginFrame, StepOrder.InputBegin);
    }

    /// <summary>The events of the current frame, in arrival order.</summary>
    public IReadOnlyList<PointerSample> Events => _frame;

    /// <summary>The last known mouse position.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>True while the mouse button of <paramref name="pointerId"/> (−1, −2, −3) is held.</summary>
    public bool IsButtonHeld(int pointerId) => pointerId is >= MiddleButton and <= LeftButton && (_buttons & (1 << (-pointerId - 1))) != 0;

    public void Move(Vector2 position) => Enqueue(new PointerSample(PointerEventKind.Move, LeftButton, position));

    /// <summary>Presses a mouse button at the current mouse position.</summary>
    public void Press(int pointerId = LeftButton) => Enqueue(new PointerSample(PointerEventKind.Down, CheckButton(pointerId), MousePosition));

    public void Release(int pointerId = LeftButton) => Enqueue(new PointerSample(PointerEventKind.Up, CheckButton(pointerId), MousePosition));

    /// <summary>Moves the wheel by <paramref name="delta"/> notches (y up = away from the user).</summary>
    public void ScrollWheel(Vector2 delta) => Enqueue(new PointerSample(PointerEventKind.Scroll, LeftButton, MousePosition, delta));

    /// <summary>A touch event of finger <paramref name="fingerId"/> (≥ 0): down, move or up.</summary>
    public void Touch(int fingerId, PointerEventKind kind, Vector2 position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(fingerId);
        if (kind == PointerEventKind.Scroll)
            throw new ArgumentException("a touch does not scroll", nameof(kind));
        Enqueue(new PointerSample(kind, fingerId, position));
    }

    /// <summary>Moves to <paramref name="position"/>, presses and releases the left button there.</summary>
    public void Click(Vector2 position)
    {
        Move(position);
        Press();
        Release();
    }

    private static int CheckButton(int pointerId) =>
        pointerId is >= MiddleButton and <= LeftButton ? pointerId : throw new ArgumentOutOfRangeException(nameof(pointerId), pointerId, "mouse buttons are -1, -2 and -3");

    private void Enqueue(in PointerSample sample)
    {
        ThreadSafety.EnsureMainThread();
        _pending.Add(sample);
        if (sample.PointerId < 0)
        {
            if (sample.Kind == PointerEventKind.Move)
                MousePosition = sample.Position;
            var bit = 1 << (-sample.PointerId - 1);
            if (sample.Kind == PointerEventKind.Down)
                _buttons |= bit;
            else if (sample.Kind == PointerEventKind.Up)
                _buttons &= ~bit;
        }
    }

    private void BeginFrame()
    {
        _frame.Clear();
        for (var i = 0; i < _pending.Count; i++)
            _frame.Add(_pending[i]);
        _pending.Clear();
    }
}
