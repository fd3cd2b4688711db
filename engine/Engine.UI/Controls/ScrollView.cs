using System.Numerics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>How a <see cref="ScrollView"/> treats content dragged past its edges.</summary>
public enum MovementType
{
    Unrestricted = 0,

    /// <summary>Content can be pulled past the edges with growing resistance and springs back when let go.</summary>
    Elastic = 1,

    /// <summary>Content stops at the edges.</summary>
    Clamped = 2,
}

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle when not set; put a
/// <see cref="RectMask"/> on the viewport to clip) by dragging and by the mouse wheel
/// (<see cref="ScrollSensitivity"/> pixels per notch). After a drag the content keeps moving with
/// <see cref="Inertia"/>, slowing by <see cref="DecelerationRate"/> per second; elastic content springs back
/// within about <see cref="Elasticity"/> seconds. The scroll position is kept in step with the optional
/// scrollbars both ways and reported by <see cref="OnValueChanged"/> as the normalised position
/// (0 left/bottom, 1 right/top). Runs at late update, on unscaled time.
/// </summary>
public sealed class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private Rect _viewBounds;
    private Rect _contentBounds;
    private bool _dragging;
    private Vector2 _springVelocity;
    private Scrollbar? _horizontalBar;
    private Scrollbar? _verticalBar;
    private bool _hasPrevious;

    [TemplateField]
    public RectTransform? Content { get; set; }

    [TemplateField]
    public RectTransform? Viewport { get; set; }

    [TemplateField]
    public bool Horizontal { get; set; } = true;

    [TemplateField]
    public bool Vertical { get; set; } = true;

    [TemplateField]
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    [TemplateField]
    public float Elasticity { get; set; } = 0.1f;

    [TemplateField]
    public bool Inertia { get; set; } = true;

    [TemplateField]
    public float DecelerationRate { get; set; } = 0.135f;

    [TemplateField]
    public float ScrollSensitivity { get; set; } = 30;

    /// <summary>Content velocity in pixels per second (content units).</summary>
    public Vector2 Velocity { get; set; }

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    [TemplateField]
    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalBar;
        set => _horizontalBar = Rebind(_horizontalBar, value, SetHorizontalFromBar);
    }

    [TemplateField]
    public Scrollbar? VerticalScrollbar
    {
        get => _verticalBar;
        set => _verticalBar = Rebind(_verticalBar, value, SetVerticalFromBar);
    }

    public bool IsDragging => _dragging;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || eventData.PointerId != Input.PointerInput.LeftButton && eventData.PointerId < 0)
            return;
        UpdateBounds();
        // From the press, not from where the threshold was crossed: the content stays under the pointer.
        ViewRect.ScreenPointToLocal(eventData.PressPosition, eventData.PressEventCamera, out _pointerStart);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || !ViewRect.ScreenPointToLocal(eventData.Position, eventData.PressEventCamera, out var local))
            return;
        UpdateBounds();
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0)
                position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0)
                position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null)
            return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // Wheel up moves content down (shows what is above); a vertical-only view takes a sideways wheel as vertical.
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            delta.Y = delta.X;
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            delta.X = delta.Y;
        var position = Content.AnchoredPosition + delta * ScrollSensitivity * new Vector2(-1, 1);
        if (MovementType == MovementType.Clamped)
            position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
        UpdateBounds();
    }

    protected override void OnLateUpdate()
    {
        if (Content is null)
            return;
        UpdateBounds();
        var dt = (float)EngineContext.Current.Loop.Clock.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? Velocity.X : Velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    var spring = axis == 0 ? _springVelocity.X : _springVelocity.Y;
                    if (MathF.Abs(off) < 0.1f)
                    {
                        // Close enough: settle exactly on the edge.
                        p += off;
                        spring = 0;
                    }
                    else
                        p = SmoothDamp(p, p + off, ref spring, Elasticity, dt);
                    if (axis == 0)
                        _springVelocity.X = spring;
                    else
                        _springVelocity.Y = spring;
                    v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1)
                        v = 0;
                    p += v * dt;
                }
                else
                    v = 0;
                if (axis == 0)
                {
                    position.X = p;
                    Velocity = Velocity with { X = v };
                }
                else
                {
                    position.Y = p;
                    Velocity = Velocity with { Y = v };
                }
            }
            if (MovementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        UpdateBounds();
        UpdateScrollbars();
        var now = Content.AnchoredPosition;
        if (_hasPrevious && now != _previousPosition)
            OnValueChanged.Invoke(NormalizedPosition);
        _previousPosition = now;
        _hasPrevious = true;
    }

    protected override void OnDisabled()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    private Scrollbar? Rebind(Scrollbar? old, Scrollbar? bar, Action<float> listener)
    {
        old?.OnValueChanged.RemoveListener(listener);
        bar?.OnValueChanged.AddListener(listener);
        return bar;
    }

    private void SetHorizontalFromBar(float value) => SetNormalized(value, 0);

    private void SetVerticalFromBar(float value) => SetNormalized(value, 1);

    private void UpdateScrollbars()
    {
        if (_horizontalBar is { IsAlive: true } h)
        {
            h.Size = _contentBounds.Width > 0 ? Math.Clamp((_viewBounds.Width - Overflow(0)) / _contentBounds.Width, 0, 1) : 1;
            h.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (_verticalBar is { IsAlive: true } v)
        {
            v.Size = _contentBounds.Height > 0 ? Math.Clamp((_viewBounds.Height - Overflow(1)) / _contentBounds.Height, 0, 1) : 1;
            v.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    private float Overflow(int axis)
    {
        var o = CalculateOffset(Vector2.Zero);
        return MathF.Abs(axis == 0 ? o.X : o.Y);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null)
            return;
        var current = Content.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        if (position != current)
            Content.AnchoredPosition = position;
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        var viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        var contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        var viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        if (contentSize <= viewSize)
            return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null)
            return;
        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        var viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        var hidden = contentSize - viewSize;
        var contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        var viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        var wantedMin = viewMin - value * hidden;
        var delta = wantedMin - contentMin;
        if (MathF.Abs(delta) < 0.001f)
            return;
        var p = Content.AnchoredPosition;
        if (axis == 0)
            p.X += delta;
        else
            p.Y += delta;
        Content.AnchoredPosition = p;
        UpdateBounds();
    }

    /// <summary>Content and view bounds in the viewport's local space.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (Content is null)
        {
            _contentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var toView = view.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var l = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        // Content smaller than the view: pretend it fills the view, anchored by the content's pivot.
        var size = max - min;
        var viewSize = _viewBounds.Size;
        var pivot = Content.Pivot;
        if (size.X < viewSize.X)
        {
            min.X -= (viewSize.X - size.X) * pivot.X;
            max.X += (viewSize.X - size.X) * (1 - pivot.X);
        }
        if (size.Y < viewSize.Y)
        {
            min.Y -= (viewSize.Y - size.Y) * pivot.Y;
            max.Y += (viewSize.Y - size.Y) * (1 - pivot.Y);
        }
        _contentBounds = Rect.FromMinMax(min, max);
    }

    /// <summary>How far content moved by <paramref name="delta"/> would have to move back to cover the view (zero when unrestricted).</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted)
            return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > _viewBounds.X)
                offset.X = _viewBounds.X - min.X;
            else if (max.X < _viewBounds.XMax)
                offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.YMax)
                offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.Y)
                offset.Y = _viewBounds.Y - min.Y;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped step towards <paramref name="target"/> over about <paramref name="smoothTime"/> seconds.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2 / smoothTime;
        var x = omega * dt;
        var exp = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
