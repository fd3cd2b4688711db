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
        SetContentPosition(ScrollPhysics.DragPosition(position, offset, _viewBounds.Size, MovementType == MovementType.Elastic));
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
        if (!_dragging && ScrollPhysics.IsMoving(offset, Velocity))
        {
            var velocity = Velocity;
            var position = ScrollPhysics.Release(Content.AnchoredPosition, offset, ref velocity,
                MovementType == MovementType.Elastic, Inertia, DecelerationRate, Elasticity, dt);
            Velocity = velocity;
            if (MovementType == MovementType.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && Inertia)
            Velocity = ScrollPhysics.DragVelocity(Velocity, Content.AnchoredPosition - _previousPosition, dt);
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
        position = ScrollPhysics.OnEnabledAxes(position, current, Horizontal, Vertical);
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
    private Vector2 CalculateOffset(Vector2 delta) => MovementType == MovementType.Unrestricted
        ? Vector2.Zero
        : ScrollPhysics.EdgeOffset(_viewBounds.Min, _viewBounds.Max, _contentBounds.Min, _contentBounds.Max, delta, Horizontal, Vertical);
}
