/*
 * Turns pointer input, scrollbar values and per-frame physics into changes of the content's
 * anchored position, and keeps the bars and the change event in step with it. Input handlers and
 * the late step measure first, ask CalculateOffset how far the content would overshoot, then go
 * through SetContentAnchoredPosition, which starts the item update. The layout hooks cache the
 * scrollbar data before layout and take a snapshot after it; the late step compares against that
 * snapshot to derive drag velocity and to raise the event. Position and bar size rest on the
 * window's bounds and line range, so code that reads them must have the bounds measured
 * beforehand.
 */
using System.Numerics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Input;
using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// The scroll-view side of the recycling list: dragging, the wheel, inertia, the elastic spring or the clamp at the
/// true ends (the ends stay open while items lie beyond the window), scrollbars, the normalised position estimated
/// from the window's line sizes (or <see cref="sizeHelper"/>), the layout hooks and scrolling to an item. Every
/// movement of the content starts the item update. The late step runs on unscaled time; stepping scrolls on scaled
/// time, one step per frame at the update stage.
/// </summary>
public abstract partial class RecycleScrollRectBase : IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IScrollHandler, ICanvasElement, ILayoutElement, ILayoutGroup, IRectSizeListener
{
    /// <summary>How the content behaves at the ends of the list.</summary>
    public enum MovementType
    {
        /// <summary>
        /// CalculateOffset answers zero in this mode, so nothing pulls the content back at the
        /// ends.
        /// </summary>
        Unrestricted = 0,
        /// <summary>
        /// The content may pass an end; the late step then springs it back over the smoothing time
        /// taken from m_Elasticity.
        /// </summary>
        Elastic = 1,
        /// <summary>
        /// The wheel and the late step correct the target before it is applied, by adding the
        /// offset that CalculateOffset gives for the intended move.
        /// </summary>
        Clamped = 2,
    }

    /// <summary>When a scrollbar is shown.</summary>
    public enum ScrollbarVisibility
    {
        /// <summary>
        /// Shown whenever its axis is enabled, even if everything fits in the view.
        /// </summary>
        Permanent = 0,
        AutoHide = 1,
        /// <summary>
        /// Shown and hidden like AutoHide, but the layout also resizes the viewport around the bar.
        /// That takes effect only when the viewport and the assigned bars are direct children of
        /// the list; see UpdateCachedData.
        /// </summary>
        AutoHideAndExpandViewport = 2,
    }

    /// <summary>Raised with the normalised position.</summary>
    public sealed class ScrollRectEvent : UIEvent<Vector2>
    {
    }

    private bool m_Horizontal = true;
    private bool m_Vertical = true;
    private MovementType m_MovementType = MovementType.Elastic;
    private float m_Elasticity = 0.1f;
    private bool m_Inertia = true;
    private float m_DecelerationRate = 0.135f;
    private float m_ScrollSensitivity = 1;
    private RectTransform? m_Viewport;
    private Scrollbar? m_HorizontalScrollbar;
    private Scrollbar? m_VerticalScrollbar;
    private ScrollbarVisibility m_HorizontalScrollbarVisibility;
    private ScrollbarVisibility m_VerticalScrollbarVisibility;
    private float m_HorizontalScrollbarSpacing;
    private float m_VerticalScrollbarSpacing;
    private ScrollRectEvent m_OnValueChanged = new();
    /// <summary>
    /// The press point in the view rectangle's local space; OnDrag measures the pointer's travel
    /// from here.
    /// </summary>
    private Vector2 m_PointerStartLocalCursor;
    /// <summary>
    /// The anchored position that a drag adds the pointer's travel to. Refills write it too, so a
    /// drag that is still running continues from the refilled placement instead of jumping back to
    /// the old one.
    /// </summary>
    protected Vector2 m_ContentStartPosition;
    private RectTransform? m_ViewRect;
    private Vector2 m_Velocity;
    /// <summary>
    /// While true the late step applies no spring or inertia, and a stepping scroll waits without
    /// giving up its request.
    /// </summary>
    private bool m_Dragging;
    /// <summary>
    /// Set by a wheel event and cleared at the end of the late step, so it affects one release
    /// calculation.
    /// </summary>
    private bool m_Scrolling;
    /// <summary>
    /// This and the next two fields are the snapshot written by UpdatePrevData. The late step
    /// compares against them to notice a change and to derive drag velocity, so they must be
    /// replaced after both uses.
    /// </summary>
    private Vector2 m_PrevPosition;
    private Bounds m_PrevContentBounds;
    private Bounds m_PrevViewBounds;
    /// <summary>
    /// Whether the viewport gives up height for the horizontal bar; the next field is the same for
    /// width and the vertical bar. UpdateCachedData sets both before layout.
    /// </summary>
    private bool m_HSliderExpand;
    private bool m_VSliderExpand;
    private float m_HSliderHeight;
    private float m_VSliderWidth;
    private RectTransform? m_Rect;
    private RectTransform? m_HorizontalScrollbarRect;
    private RectTransform? m_VerticalScrollbarRect;
    private readonly DrivenTracker m_Tracker = new();
    private readonly Vector3[] m_Corners = new Vector3[4];

    /// <summary>
    /// Created on first use and kept, so that adding and removing pass the same delegate instance.
    /// </summary>
    private Action<float>? _horizontalListener;
    private Action<float>? _verticalListener;

    /// <summary>The newest stepping scroll; an older one stops when a newer one starts.</summary>
    private int _scrollRequest;

    [TemplateField]
    public RectTransform? content { get => m_Content; set => m_Content = value; }

    [TemplateField]
    public bool horizontal { get => m_Horizontal; set => m_Horizontal = value; }

    [TemplateField]
    public bool vertical { get => m_Vertical; set => m_Vertical = value; }

    [TemplateField]
    public MovementType movementType { get => m_MovementType; set => m_MovementType = value; }

    [TemplateField]
    public float elasticity { get => m_Elasticity; set => m_Elasticity = value; }

    [TemplateField]
    public bool inertia { get => m_Inertia; set => m_Inertia = value; }

    [TemplateField]
    public float decelerationRate { get => m_DecelerationRate; set => m_DecelerationRate = value; }

    [TemplateField]
    public float scrollSensitivity { get => m_ScrollSensitivity; set => m_ScrollSensitivity = value; }

    [TemplateField]
    public RectTransform? viewport
    {
        get => m_Viewport;
        set
        {
            // The cached view rectangle must be dropped with the old viewport, because viewRect
            // would otherwise go on answering it and the rebuild requested below would use it.
            m_Viewport = value;
            m_ViewRect = null;
            SetDirtyCaching();
        }
    }

    [TemplateField]
    public Scrollbar? horizontalScrollbar
    {
        get => m_HorizontalScrollbar;
        set
        {
            _horizontalListener ??= SetHorizontalNormalizedPosition;
            // The old bar is detached before the field changes, or it would go on moving this
            // list. Either bar may be null.
            m_HorizontalScrollbar?.OnValueChanged.RemoveListener(_horizontalListener);
            m_HorizontalScrollbar = value;
            m_HorizontalScrollbar?.OnValueChanged.AddListener(_horizontalListener);
            SetDirtyCaching();
        }
    }

    [TemplateField]
    public Scrollbar? verticalScrollbar
    {
        get => m_VerticalScrollbar;
        set
        {
            _verticalListener ??= SetVerticalNormalizedPosition;
            m_VerticalScrollbar?.OnValueChanged.RemoveListener(_verticalListener);
            m_VerticalScrollbar = value;
            m_VerticalScrollbar?.OnValueChanged.AddListener(_verticalListener);
            SetDirtyCaching();
        }
    }

    [TemplateField]
    public ScrollbarVisibility horizontalScrollbarVisibility
    {
        get => m_HorizontalScrollbarVisibility;
        set
        {
            m_HorizontalScrollbarVisibility = value;
            SetDirtyCaching();
        }
    }

    [TemplateField]
    public ScrollbarVisibility verticalScrollbarVisibility
    {
        get => m_VerticalScrollbarVisibility;
        set
        {
            m_VerticalScrollbarVisibility = value;
            SetDirtyCaching();
        }
    }

    [TemplateField]
    public float horizontalScrollbarSpacing
    {
        get => m_HorizontalScrollbarSpacing;
        set
        {
            // Spacing is read directly during layout and feeds no cached value, so a layout mark
            // is enough. The visibility setters need SetDirtyCaching because the expand flags are
            // computed from them.
            m_HorizontalScrollbarSpacing = value;
            SetDirty();
        }
    }

    [TemplateField]
    public float verticalScrollbarSpacing
    {
        get => m_VerticalScrollbarSpacing;
        set
        {
            m_VerticalScrollbarSpacing = value;
            SetDirty();
        }
    }

    public ScrollRectEvent onValueChanged { get => m_OnValueChanged; set => m_OnValueChanged = value; }

    /// <summary>The viewport, or the list's own rectangle without one; cached.</summary>
    public RectTransform viewRect => m_ViewRect ??= m_Viewport ?? rectTransform;

    public Vector2 velocity { get => m_Velocity; set => m_Velocity = value; }

    public RectTransform rectTransform => m_Rect ??= (RectTransform)Transform;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            // The axes are set one after the other; the second call reads the anchored position
            // again and so keeps what the first one changed.
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition { get => NormalizedPosition(0); set => SetNormalizedPosition(value, 0); }

    public float verticalNormalizedPosition { get => NormalizedPosition(1); set => SetNormalizedPosition(value, 1); }

    /// <summary>
    /// The normalised position on one axis (0 horizontal, 1 vertical), from the estimate of the whole list: how far the
    /// view's start edge (left, or top) has passed the list's start, over how far it can; 0.5 for an empty list or
    /// window; with a list no longer than the view, 1 when the view starts past the list's start, else 0.
    /// </summary>
    private float NormalizedPosition(int axis)
    {
        StartUpdateBounds(false);
        // An endless list, with a negative count, also answers 0.5, since it has no total length
        // to measure against.
        if (totalCount <= 0 || itemTypeEnd <= itemTypeStart)
            return 0.5f;
        GetOffsetAndSize(axis, out var total, out var start);
        var viewSize = Along(m_ViewBounds.Size, axis);
        // Both forms grow towards the end of the list. Y points up, so the vertical one subtracts
        // the view's top from the list's top: a list top at 1000 and a view top at 600 give 400
        // passed.
        var passed = axis == 0 ? m_ViewBounds.Min.X - start : start - m_ViewBounds.Max.Y;
        // Also keeps the division below from a zero or negative divisor.
        if (total <= viewSize)
            return passed > 0 ? 1 : 0;
        // With 400 passed, a list of 2000 and a view of 400 this is 400 / 1600 = 0.25. The result
        // is not clamped: an elastic overshoot gives a value below 0 or above 1.
        return passed / (total - viewSize);
    }

    private void SetHorizontalNormalizedPosition(float value) => SetNormalizedPosition(value, 0);

    private void SetVerticalNormalizedPosition(float value) => SetNormalizedPosition(value, 1);

    // ---- engine hooks -------------------------------------------------------------------------------------------

    protected override void OnEnabled()
    {
        if (m_HorizontalScrollbar is not null)
            m_HorizontalScrollbar.OnValueChanged.AddListener(_horizontalListener ??= SetHorizontalNormalizedPosition);
        if (m_VerticalScrollbar is not null)
            m_VerticalScrollbar.OnValueChanged.AddListener(_verticalListener ??= SetVerticalNormalizedPosition);
        // Registering brings the Rebuild calls, whose pre-layout stage fills the cached scrollbar
        // data that SetLayoutHorizontal depends on.
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
        SetDirty();
    }

    protected override void OnDisabled()
    {
        CanvasUpdateRegistry.UnregisterCanvasElementForRebuild(this);
        if (m_HorizontalScrollbar is not null && _horizontalListener is not null)
            m_HorizontalScrollbar.OnValueChanged.RemoveListener(_horizontalListener);
        if (m_VerticalScrollbar is not null && _verticalListener is not null)
            m_VerticalScrollbar.OnValueChanged.RemoveListener(_verticalListener);
        m_Dragging = false;
        m_Scrolling = false;
        // Forces a fresh layout before the next measurement, as the content may change while the
        // list is disabled.
        m_HasRebuiltLayout = false;
        m_Tracker.Clear(this);
        m_Velocity = Vector2.Zero;
        // Marked directly, because SetDirty does nothing unless the list is active.
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <summary>Active only while the behaviour is and a content is set.</summary>
    public bool IsActive() => IsActiveAndEnabled && m_Content is not null;

    public void OnRectSizeChanged()
    {
        // A new size needs a new layout, and a larger view may also reach past the existing items,
        // hence the item update.
        SetDirty();
        StartUpdateBounds(true);
    }

    /// <summary>
    /// The pre-layout stage must come first, since the layout hooks read what it caches. The
    /// post-layout stage measures the result, sets the bars without overshoot and takes the
    /// snapshot, so a change that was finished by then does not by itself raise the change event in
    /// the late step.
    /// </summary>
    public void Rebuild(CanvasUpdate stage)
    {
        if (stage == CanvasUpdate.PreLayout)
            UpdateCachedData();
        if (stage == CanvasUpdate.PostLayout)
        {
            StartUpdateBounds(false);
            UpdateScrollbars(Vector2.Zero);
            UpdatePrevData();
            m_HasRebuiltLayout = true;
        }
    }

    public void LayoutComplete()
    {
    }

    public void GraphicUpdateComplete()
    {
    }

    /// <summary>
    /// Clears inertia only; a stepping scroll runs on its own request number and is not stopped by
    /// this.
    /// </summary>
    public virtual void StopMovement() => m_Velocity = Vector2.Zero;

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive())
            return;
        EnsureLayoutHasRebuilt();
        StartUpdateBounds(false);
        // The wheel's Y is flipped because a positive anchored Y moves the content up, which shows
        // later items of a top-down list.
        var delta = new Vector2(data.ScrollDelta.X, -data.ScrollDelta.Y);
        if (m_Vertical && !m_Horizontal)
        {
            // On a one-axis list the stronger wheel direction drives the enabled axis. A wheel
            // delta of (3, 1) becomes (3, -1) after the flip; 3 outweighs 1, so a vertical list
            // moves by (0, 3) before sensitivity.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0;
        }
        if (m_Horizontal && !m_Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0;
        }
        if (data.ScrollDelta != Vector2.Zero)
            m_Scrolling = true;
        var position = m_Content!.AnchoredPosition + delta * m_ScrollSensitivity;
        // CalculateOffset expects a move relative to the current position, not a target, hence the
        // subtraction.
        if (m_MovementType == MovementType.Clamped)
            position += CalculateOffset(position - m_Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        StartUpdateBounds(false);
    }

    /// <summary>
    /// Accepts the left button and any pointer id from zero up; other negative ids are ignored by
    /// all the drag handlers.
    /// </summary>
    private static bool IsPrimary(PointerEventData data) => data.PointerId == PointerInput.LeftButton || data.PointerId >= 0;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (!IsPrimary(eventData))
            return;
        // A press halts a list that is still gliding, even if no drag follows.
        m_Velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsPrimary(eventData) || !IsActive())
            return;
        StartUpdateBounds(false);
        // From the press, so the content stays under the pointer although the drag began a few pixels later.
        viewRect.ScreenPointToLocal(eventData.PressPosition, eventData.PressEventCamera, out m_PointerStartLocalCursor);
        m_ContentStartPosition = m_Content!.AnchoredPosition;
        m_Dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (!IsPrimary(eventData))
            return;
        // The velocity is left as the late step last computed it, so the content can glide on
        // after the release.
        m_Dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!m_Dragging || !IsPrimary(eventData) || !IsActive())
            return;
        if (!viewRect.ScreenPointToLocal(eventData.Position, eventData.PressEventCamera, out var local))
            return;
        StartUpdateBounds(false);
        // Computed from the drag's start rather than added up event by event, so skipped or
        // limited moves leave no lasting gap between pointer and content.
        var position = m_ContentStartPosition + (local - m_PointerStartLocalCursor);
        var offset = CalculateOffset(position - m_Content!.AnchoredPosition);
        var viewSize = new Vector2(m_ViewBounds.Size.X, m_ViewBounds.Size.Y);
        SetContentAnchoredPosition(ScrollPhysics.DragPosition(position, offset, viewSize, m_MovementType == MovementType.Elastic));
    }

    /// <summary>Moves the content (only on the enabled axes) when the move is worth it, and starts the item update.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (m_Content is null)
            return;
        var current = m_Content.AnchoredPosition;
        position = ScrollPhysics.OnEnabledAxes(position, current, m_Horizontal, m_Vertical);
        // The limit is on the squared distance, so moves shorter than about 0.03 units are dropped
        // and start no item update.
        if (Vector2.DistanceSquared(position, current) > 0.001f)
        {
            m_Content.AnchoredPosition = position;
            StartUpdateBounds(true);
        }
    }

    protected override void OnLateUpdate()
    {
        if (m_Content is null)
            return;
        EnsureLayoutHasRebuilt();
        StartUpdateBounds(false);
        var dt = (float)EngineContext.Current.Loop.Clock.UnscaledDeltaTime;
        // A zero move asks for the overshoot as it stands now; the checks for items beyond the
        // window do not apply to it, as they need a direction.
        var offset = CalculateOffset(Vector2.Zero);
        if (!m_Dragging && ScrollPhysics.IsMoving(offset, m_Velocity))
        {
            // After a wheel event the spring is three times slower, 0.3 instead of 0.1 with the
            // default elasticity, so it works less hard against the wheel.
            var smoothTime = m_Scrolling ? m_Elasticity * 3 : m_Elasticity;
            var position = ScrollPhysics.Release(m_Content.AnchoredPosition, offset, ref m_Velocity,
                m_MovementType == MovementType.Elastic, m_Inertia, m_DecelerationRate, smoothTime, dt);
            if (m_MovementType == MovementType.Clamped)
            {
                // The release step may carry the content past an end, so its target is corrected
                // again before it is applied.
                offset = CalculateOffset(position - m_Content.AnchoredPosition);
                position += offset;
            }
            if (totalCount > 0)
                SetContentAnchoredPosition(position);
        }
        // Uses the position in the last snapshot, so it must run before UpdatePrevData below;
        // afterwards the difference would be zero.
        if (m_Dragging && m_Inertia)
            m_Velocity = ScrollPhysics.DragVelocity(m_Velocity, m_Content.AnchoredPosition - m_PrevPosition, dt);
        if (m_ViewBounds != m_PrevViewBounds || m_ContentBounds != m_PrevContentBounds || m_Content.AnchoredPosition != m_PrevPosition)
        {
            UpdateScrollbars(offset);
            m_OnValueChanged.Invoke(normalizedPosition);
            UpdatePrevData();
        }
        UpdateScrollbarVisibility();
        // Cleared last, since the smoothing time above depends on it.
        m_Scrolling = false;
    }

    // ---- offsets and estimates ----------------------------------------------------------------------------------

    /// <summary>The correction that would bring the content back inside the view after moving it by <paramref name="delta"/>;
    /// zero while items lie beyond the window on the side it moves to.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // A negative count means an endless list, which has no end to be pulled back to.
        if (m_MovementType == MovementType.Unrestricted || totalCount < 0)
            return Vector2.Zero;
        var along = GetDimension(delta);
        // A negative move exposes the start side, a positive one the end side. With a window of
        // items 5 to 12 in a list of 20, both sides can still receive items, so neither direction
        // is corrected; with the window at 0, a negative move is.
        if (along < 0 && itemTypeStart > 0 || along > 0 && itemTypeEnd < totalCount)
            return Vector2.Zero;
        return ScrollPhysics.EdgeOffset(XY(m_ViewBounds.Min), XY(m_ViewBounds.Max), XY(m_ContentBounds.Min), XY(m_ContentBounds.Max),
            delta, m_Horizontal, m_Vertical);
    }

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    private static float Along(Vector3 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 WithAlong(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    /// <summary>Average size of the window's lines on the scroll axis.</summary>
    private float LineSize(float contentSize)
    {
        var lines = CurrentLines;
        // Spacing lies between lines, so there is one gap fewer than lines: 4 lines measuring 430
        // with spacing 10 give (430 - 30) / 4 = 100. Without lines the answer is 0, which avoids a
        // division by zero.
        return lines <= 0 ? 0 : (contentSize - contentSpacing * (lines - 1)) / lines;
    }

    private void GetHorizonalOffsetAndSize(out float totalSize, out float offset)
    {
        var sp = contentSpacing;
        if (sizeHelper is { } helper)
        {
            totalSize = helper.GetItemsSize(TotalLines).X;
            offset = m_ContentBounds.Min.X - helper.GetItemsSize(StartLine).X - sp * StartLine;
            return;
        }
        var e = LineSize(m_ContentBounds.Size.X);
        totalSize = e * TotalLines + sp * (TotalLines - 1);
        offset = m_ContentBounds.Min.X - e * StartLine - sp * StartLine;
    }

    private void GetVerticalOffsetAndSize(out float totalSize, out float offset)
    {
        var sp = contentSpacing;
        if (sizeHelper is { } helper)
        {
            totalSize = helper.GetItemsSize(TotalLines).Y;
            offset = m_ContentBounds.Max.Y + helper.GetItemsSize(StartLine).Y + sp * StartLine;
            return;
        }
        var e = LineSize(m_ContentBounds.Size.Y);
        totalSize = e * TotalLines + sp * (TotalLines - 1);
        // Earlier lines lie above the window and Y grows upwards, so their sizes are added here
        // where the horizontal version subtracts them.
        offset = m_ContentBounds.Max.Y + e * StartLine + sp * StartLine;
    }

    private void GetOffsetAndSize(int axis, out float totalSize, out float offset)
    {
        if (axis == 0)
            GetHorizonalOffsetAndSize(out totalSize, out offset);
        else
            GetVerticalOffsetAndSize(out totalSize, out offset);
    }

    /// <summary>Moves the content to a normalised position on one axis (0 horizontal, 1 vertical).</summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        // Without a positive count and a filled window there is no line size to estimate from, so
        // the request is ignored.
        if (totalCount <= 0 || itemTypeEnd <= itemTypeStart || m_Content is null)
            return;
        EnsureLayoutHasRebuilt();
        StartUpdateBounds(false);
        var p = m_Content.AnchoredPosition;
        if (axis == 0)
        {
            GetHorizonalOffsetAndSize(out var total, out var start);
            var viewSize = m_ViewBounds.Size.X;
            if (total < viewSize)
                return;
            // Moves the content by the difference between the distance passed now and the one
            // wanted. With the view at 0, the list's start at -380, a total of 2190 and a view of
            // 400, a value of 0.5 wants 895 passed, so the content moves by 380 - 895 = -515.
            var target = p.X + m_ViewBounds.Min.X - value * (total - viewSize) - start;
            if (MathF.Abs(target - p.X) > 0.01f)
            {
                m_Content.AnchoredPosition = p with { X = target };
                // Leftover inertia would carry the content away from the position just set.
                m_Velocity.X = 0;
                StartUpdateBounds(true);
            }
        }
        else
        {
            GetVerticalOffsetAndSize(out var total, out var start);
            var viewSize = m_ViewBounds.Size.Y;
            if (total < viewSize)
                return;
            // The same difference with Y pointing up: a list top at 380 above a view top at 0 and
            // 895 wanted raise the content by 515. The value 0 puts the top of the list at the top
            // of the view.
            var target = p.Y - (start - value * (total - viewSize) - m_ViewBounds.Max.Y);
            if (MathF.Abs(target - p.Y) > 0.01f)
            {
                m_Content.AnchoredPosition = p with { Y = target };
                m_Velocity.Y = 0;
                StartUpdateBounds(true);
            }
        }
    }

    // ---- scrollbars and layout ----------------------------------------------------------------------------------

    private void UpdateScrollbars(Vector2 offset)
    {
        UpdateScrollbar(m_HorizontalScrollbar, 0, offset);
        UpdateScrollbar(m_VerticalScrollbar, 1, offset);
    }

    /// <summary>One axis's bar (0 horizontal, 1 vertical): its size is the view's share of the estimated list, less the
    /// elastic overshoot; its value the normalised position (up is the start of a vertical list, where a bottom-to-top
    /// bar reads 1).</summary>
    private void UpdateScrollbar(Scrollbar? bar, int axis, Vector2 offset)
    {
        // Covers both a missing bar and one that is no longer alive.
        if (bar is not { IsAlive: true })
            return;
        var size = 1f;
        if (Along(m_ContentBounds.Size, axis) > 0 && totalCount > 0)
        {
            GetOffsetAndSize(axis, out var total, out _);
            var overshoot = MathF.Abs(axis == 0 ? offset.X : offset.Y);
            // A view of 400 over a list of 2000 gives 0.2; an overshoot of 50 shrinks it to 350 /
            // 2000 = 0.175. An empty or endless list keeps the full size of 1.
            size = total > 0 ? Math.Clamp((Along(m_ViewBounds.Size, axis) - overshoot) / total, 0, 1) : 1;
        }
        bar.Size = size;
        // Set without notifying, because the bar's listener would feed the value back into
        // SetNormalizedPosition and move the content.
        bar.SetValueWithoutNotify(NormalizedPosition(axis));
    }

    private void UpdatePrevData()
    {
        m_PrevPosition = m_Content?.AnchoredPosition ?? Vector2.Zero;
        m_PrevViewBounds = m_ViewBounds;
        m_PrevContentBounds = m_ContentBounds;
    }

    /// <summary>
    /// Compares the items laid out in the window, not the estimated whole list. The margin of 0.01
    /// keeps rounding from counting as overflow.
    /// </summary>
    private bool HScrollingNeeded => m_ContentBounds.Size.X > m_ViewBounds.Size.X + 0.01f;

    private bool VScrollingNeeded => m_ContentBounds.Size.Y > m_ViewBounds.Size.Y + 0.01f;

    private void UpdateScrollbarVisibility()
    {
        UpdateOneScrollbarVisibility(VScrollingNeeded, m_Vertical, m_VerticalScrollbarVisibility, m_VerticalScrollbar);
        UpdateOneScrollbarVisibility(HScrollingNeeded, m_Horizontal, m_HorizontalScrollbarVisibility, m_HorizontalScrollbar);
    }

    private static void UpdateOneScrollbarVisibility(bool needed, bool axisEnabled, ScrollbarVisibility visibility, Scrollbar? bar)
    {
        if (bar is not { IsAlive: true })
            return;
        var show = visibility == ScrollbarVisibility.Permanent ? axisEnabled : needed;
        // Changes the object only when its state differs, as this runs in every late step that has
        // a content.
        if (bar.SceneObject.ActiveSelf != show)
            bar.SceneObject.SetActive(show);
    }

    /// <summary>
    /// Lays the content out now unless that happened since the items last changed, or layout is running now, so
    /// bounds measured next see the items where they are. Only the content's layout is rebuilt, not every canvas:
    /// the list's own post-layout step (which also takes the change-notification snapshot) stays with the frame's
    /// canvas update, so a drag's velocity is measured against the previous frame.
    /// </summary>
    private void EnsureLayoutHasRebuilt()
    {
        // Starting another layout from inside a running one is avoided; the post-layout stage sets
        // the flag itself.
        if (m_HasRebuiltLayout || CanvasUpdateRegistry.IsRebuildingLayout)
            return;
        if (m_Content is not null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(m_Content);
        m_HasRebuiltLayout = true;
    }

    private void UpdateCachedData()
    {
        m_HorizontalScrollbarRect = m_HorizontalScrollbar?.SceneObject.Transform as RectTransform;
        m_VerticalScrollbarRect = m_VerticalScrollbar?.SceneObject.Transform as RectTransform;
        var own = Transform;
        // Without a viewport viewRect is the list's own rectangle, whose parent is not the list,
        // so the expand flags stay off and the list is not resized by its own layout.
        var viewIsChild = ReferenceEquals(viewRect.Parent, own);
        // A missing bar counts as a child, so it does not keep the other bar from expanding the
        // viewport.
        var hIsChild = m_HorizontalScrollbarRect is null || ReferenceEquals(m_HorizontalScrollbarRect.Parent, own);
        var vIsChild = m_VerticalScrollbarRect is null || ReferenceEquals(m_VerticalScrollbarRect.Parent, own);
        var allAreChildren = viewIsChild && hIsChild && vIsChild;
        m_HSliderExpand = allAreChildren && m_HorizontalScrollbarRect is not null
            && m_HorizontalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport;
        m_VSliderExpand = allAreChildren && m_VerticalScrollbarRect is not null
            && m_VerticalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport;
        m_HSliderHeight = m_HorizontalScrollbarRect?.Rect.Height ?? 0;
        m_VSliderWidth = m_VerticalScrollbarRect?.Rect.Width ?? 0;
    }

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    public virtual float MinWidth => -1;

    public virtual float PreferredWidth => -1;

    public virtual float FlexibleWidth => -1;

    public virtual float MinHeight => -1;

    public virtual float PreferredHeight => -1;

    public virtual float FlexibleHeight => -1;

    public virtual int LayoutPriority => -1;

    public virtual void SetLayoutHorizontal()
    {
        // Releases what the previous pass drove, also when nothing is to be expanded now.
        m_Tracker.Clear(this);
        if (!m_HSliderExpand && !m_VSliderExpand)
            return;
        var view = viewRect;
        m_Tracker.Add(this, view, DrivenProperties.Anchors | DrivenProperties.SizeDelta | DrivenProperties.AnchoredPosition);
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.One;
        // Begins from the full area, so that space reserved in an earlier pass does not influence
        // whether a bar is needed now.
        view.SizeDelta = Vector2.Zero;
        view.AnchoredPosition = Vector2.Zero;
        MeasureAfterLayout();
        if (m_VSliderExpand && VScrollingNeeded)
        {
            view.SizeDelta = new Vector2(-(m_VSliderWidth + m_VerticalScrollbarSpacing), view.SizeDelta.Y);
            // A narrower view can change the content's layout, so it is measured again before the
            // horizontal bar is decided.
            MeasureAfterLayout();
        }
        if (m_HSliderExpand && HScrollingNeeded)
        {
            view.SizeDelta = new Vector2(view.SizeDelta.X, -(m_HSliderHeight + m_HorizontalScrollbarSpacing));
            m_ViewBounds = ViewRectBounds();
            m_ContentBounds = GetBounds();
        }
        // Reserving height for the horizontal bar may make vertical scrolling necessary after the
        // first check passed. Content 195 high fits a view of 200 but not the 180 left beside a
        // bar of 20. A zero X shows that no width was reserved yet, a negative Y that height was.
        if (m_VSliderExpand && VScrollingNeeded && view.SizeDelta.X == 0 && view.SizeDelta.Y < 0)
            view.SizeDelta = new Vector2(-(m_VSliderWidth + m_VerticalScrollbarSpacing), view.SizeDelta.Y);
    }

    private void MeasureAfterLayout()
    {
        // The content must be laid out against the new view size first, or the bounds would
        // describe the previous one.
        if (m_Content is not null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(m_Content);
        m_ViewBounds = ViewRectBounds();
        m_ContentBounds = GetBounds();
    }

    public virtual void SetLayoutVertical()
    {
        // Runs after the horizontal pass, whose measurements decide the room left for each bar;
        // the bounds are then taken again for the final layout.
        UpdateScrollbarLayout();
        m_ViewBounds = ViewRectBounds();
        m_ContentBounds = GetBounds();
    }

    private void UpdateScrollbarLayout()
    {
        // Each bar depends on the other one's flag: the horizontal bar is shortened for the
        // vertical bar's width, and the reverse below.
        if (m_VSliderExpand && m_HorizontalScrollbarRect is { } h)
            StretchScrollbar(h, 0);
        if (m_HSliderExpand && m_VerticalScrollbarRect is { } v)
            StretchScrollbar(v, 1);
    }

    /// <summary>Drives a bar (0 the horizontal one, 1 the vertical one) to span the list along its axis, leaving room for
    /// the other bar while that one is needed.</summary>
    private void StretchScrollbar(RectTransform bar, int axis)
    {
        // Only the properties along the bar's own axis are driven, so its thickness and its place
        // across the axis stay as set up.
        m_Tracker.Add(this, bar, axis == 0
            ? DrivenProperties.AnchorMinX | DrivenProperties.AnchorMaxX | DrivenProperties.SizeDeltaX | DrivenProperties.AnchoredPositionX
            : DrivenProperties.AnchorMinY | DrivenProperties.AnchorMaxY | DrivenProperties.SizeDeltaY | DrivenProperties.AnchoredPositionY);
        bar.AnchorMin = WithAlong(bar.AnchorMin, axis, 0);
        bar.AnchorMax = WithAlong(bar.AnchorMax, axis, 1);
        bar.AnchoredPosition = WithAlong(bar.AnchoredPosition, axis, 0);
        // With anchors at 0 and 1 a size delta of 0 spans the whole list, and a negative one
        // shortens the bar: a width of 20 with spacing -3 gives -17.
        var room = axis == 0
            ? VScrollingNeeded ? -(m_VSliderWidth + m_VerticalScrollbarSpacing) : 0
            : HScrollingNeeded ? -(m_HSliderHeight + m_HorizontalScrollbarSpacing) : 0;
        bar.SizeDelta = WithAlong(bar.SizeDelta, axis, room);
    }

    private void SetDirty()
    {
        if (IsActive())
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    private void SetDirtyCaching()
    {
        if (!IsActive())
            return;
        // Registers the list as well as marking its layout, so that the pre-layout stage
        // recomputes the cached rectangles and expand flags.
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <summary>Runs <see cref="UpdateBounds"/> without waiting; a failure goes to the unobserved-failure hook.</summary>
    private void StartUpdateBounds(bool updateItems)
    {
        // Callers read the bounds as soon as this returns, while an item update that has to wait
        // may finish later. An update that completed at once needs no task; any other is handed on
        // so that its failure is not lost.
        var pending = UpdateBounds(updateItems);
        if (!pending.IsCompletedSuccessfully)
            pending.AsTask().Forget();
    }
}
