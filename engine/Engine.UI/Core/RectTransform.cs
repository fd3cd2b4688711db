using System.Numerics;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>
/// A transform that places a rectangle inside its parent's rectangle. The rectangle's corners sit at
/// <see cref="AnchorMin"/> and <see cref="AnchorMax"/> (fractions of the parent rectangle, (0, 0) its bottom
/// left) moved by <see cref="OffsetMin"/> and <see cref="OffsetMax"/>; <see cref="Pivot"/> (a fraction of the
/// own rectangle) is the point the local position names and that rotation and scale turn around.
/// </summary>
/// <remarks>
/// <para>Consistency: the values are one placement seen several ways. With P the parent rectangle's size,
/// <c>size = P × (AnchorMax − AnchorMin) + SizeDelta</c>, <c>OffsetMin = AnchoredPosition − SizeDelta × Pivot</c>,
/// <c>OffsetMax = AnchoredPosition + SizeDelta × (1 − Pivot)</c>, and the local position's x and y are the
/// parent's anchor reference point (the pivot-weighted point between the anchors) plus
/// <see cref="AnchoredPosition"/>. Each setter keeps the others in step: setting <see cref="OffsetMin"/>
/// keeps <see cref="OffsetMax"/>, setting the local position changes <see cref="AnchoredPosition"/>, and a
/// change of the parent's rectangle moves and resizes children by their anchors.</para>
/// <para>Driven values: a layout group or fitter that owns some of this rectangle's values records itself
/// as <see cref="Driver"/>. A write to the rectangle by other code outside a layout rebuild marks the driver
/// for rebuild, so the layout puts its values back before the frame is drawn instead of fighting the write.</para>
/// <para>When the rectangle's size changes, the object's <see cref="IRectSizeListener"/> components are told.</para>
/// <para>All values are plain fields; a template sets them like any other component's.</para>
/// </remarks>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private bool _applying;
    private Vector2 _notifiedSize = new(float.NaN);

    /// <summary>Makes a scene object with a rect transform under <paramref name="parent"/> (keeping local values).</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        if (parent is not null)
            obj.SetParent(parent.SceneObject, keepWorldPlacement: false);
        return rect;
    }

    [TemplateField]
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value, sizeMayChange: true);
    }

    [TemplateField]
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value, sizeMayChange: true);
    }

    [TemplateField]
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value, sizeMayChange: true);
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    [TemplateField]
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value, sizeMayChange: false);
    }

    /// <summary><see cref="AnchoredPosition"/> with the local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition, LocalPosition.Z);
        set
        {
            var z = LocalPosition.Z;
            _anchoredPosition = new Vector2(value.X, value.Y);
            if (z != value.Z)
                SetLocalPositionSilently(new Vector3(LocalPosition.X, LocalPosition.Y, value.Z));
            Apply(sizeMayChange: false);
        }
    }

    /// <summary>The size beyond what the anchors span: the full size when both anchors are equal.</summary>
    [TemplateField]
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value, sizeMayChange: true);
    }

    /// <summary>The bottom-left corner relative to the lower anchor. Setting it keeps <see cref="OffsetMax"/>.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            Apply(sizeMayChange: true);
        }
    }

    /// <summary>The top-right corner relative to the upper anchor. Setting it keeps <see cref="OffsetMin"/>.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
            Apply(sizeMayChange: true);
        }
    }

    /// <summary>The rectangle in this object's local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle's width and height.</summary>
    public Vector2 Size => ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The layout group or fitter that owns some of these values, or null.</summary>
    public object? Driver { get; private set; }

    /// <summary>Which values <see cref="Driver"/> owns.</summary>
    public DrivenProperties DrivenProperties { get; private set; }

    public RectTransform? ParentRect => Parent as RectTransform;

    private Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Sets the size along <paramref name="axis"/> (0 x, 1 y) to <paramref name="size"/> with the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var delta = _sizeDelta;
        var span = ParentSize * (_anchorMax - _anchorMin);
        if (axis == 0)
            delta.X = size - span.X;
        else
            delta.Y = size - span.Y;
        SizeDelta = delta;
    }

    /// <summary>
    /// Anchors the rectangle to one edge of its parent along that edge's axis and places it
    /// <paramref name="inset"/> from that edge with <paramref name="size"/>; the other axis is untouched.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        var end = edge is RectEdge.Top or RectEdge.Right;
        var anchor = end ? 1f : 0f;
        var aMin = _anchorMin;
        var aMax = _anchorMax;
        var delta = _sizeDelta;
        var pos = _anchoredPosition;
        if (axis == 0)
        {
            aMin.X = aMax.X = anchor;
            delta.X = size;
            pos.X = end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            aMin.Y = aMax.Y = anchor;
            delta.Y = size;
            pos.Y = end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y;
        }
        _anchorMin = aMin;
        _anchorMax = aMax;
        _sizeDelta = delta;
        _anchoredPosition = pos;
        Apply(sizeMayChange: true);
    }

    /// <summary>Fills <paramref name="corners"/> (length ≥ 4) with the local corners: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>The corners of <see cref="GetLocalCorners"/> in world space.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorld;
        for (var i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>
    /// The point of this rectangle's plane under <paramref name="screenPoint"/> (pixels, origin bottom left),
    /// in local coordinates, seen through <paramref name="camera"/> (null: a screen-space overlay, where world
    /// space is screen pixels). False when the view ray runs along the plane.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorld(screenPoint, camera, out var world))
            return false;
        var local = InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The world point of this rectangle's plane under <paramref name="screenPoint"/> (see <see cref="ScreenPointToLocal"/>).</summary>
    public bool ScreenPointToWorld(Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        Vector3 origin, direction;
        if (camera is null)
        {
            origin = new Vector3(screenPoint, 0);
            direction = Vector3.UnitZ;
        }
        else
        {
            origin = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0));
            direction = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        }
        var normal = Vector3.Transform(Vector3.UnitZ, Rotation);
        var denominator = Vector3.Dot(direction, normal);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            worldPoint = default;
            return false;
        }
        var t = Vector3.Dot(Position - origin, normal) / denominator;
        worldPoint = origin + direction * t;
        return true;
    }

    /// <summary>True when <paramref name="screenPoint"/> falls inside the rectangle seen through <paramref name="camera"/>.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocal(screenPoint, camera, out var local) && Rect.Contains(local);

    /// <summary>Records <paramref name="driver"/> as owner of <paramref name="properties"/> (added to what it owns already).</summary>
    public void SetDriven(object driver, DrivenProperties properties)
    {
        ArgumentNullException.ThrowIfNull(driver);
        if (!ReferenceEquals(Driver, driver))
            DrivenProperties = DrivenProperties.None;
        Driver = driver;
        DrivenProperties |= properties;
    }

    /// <summary>Drops the ownership of <paramref name="driver"/>; nothing when another driver owns the values.</summary>
    public void ClearDriven(object driver)
    {
        if (!ReferenceEquals(Driver, driver))
            return;
        Driver = null;
        DrivenProperties = DrivenProperties.None;
    }

    protected override void OnLocalPositionChanged()
    {
        if (_applying)
            return;
        var local = LocalPosition;
        _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
        NoteExternalWrite();
    }

    protected override void OnParentChanged() => Apply(sizeMayChange: true);

    protected override void OnChildrenChanged() => LayoutRebuilder.MarkLayoutForRebuild(this);

    /// <summary>The parent's rectangle moved or resized: follow the anchors.</summary>
    internal void OnParentRectChanged() =>
        Apply(sizeMayChange: _anchorMin.X != _anchorMax.X || _anchorMin.Y != _anchorMax.Y, fromParent: true);

    private Vector2 AnchorReference()
    {
        if (ParentRect is not { } parent)
            return Vector2.Zero;
        var r = parent.Rect;
        return r.Min + r.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
    }

    private void Set(ref Vector2 field, Vector2 value, bool sizeMayChange)
    {
        if (field == value)
            return;
        field = value;
        Apply(sizeMayChange);
    }

    private void Apply(bool sizeMayChange, bool fromParent = false)
    {
        // The rectangle itself is drawn, so any of its values changing is reported, even when the position is not.
        NotifySubtreeChanged();
        var local = LocalPosition;
        var xy = AnchorReference() + _anchoredPosition;
        _applying = true;
        SetLocalPositionSilently(new Vector3(xy, local.Z));
        _applying = false;
        if (!fromParent)
            NoteExternalWrite();
        if (!sizeMayChange)
            return;
        // Children follow their anchors; layout that depends on this size is rebuilt.
        var obj = SceneObject;
        var size = Size;
        if (size != _notifiedSize)
        {
            var first = float.IsNaN(_notifiedSize.X);
            _notifiedSize = size;
            if (!first)
                NotifySizeListeners(obj);
        }
        for (var i = 0; i < obj.ChildCount; i++)
            if (obj.GetChild(i).Transform is RectTransform child)
                child.OnParentRectChanged();
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    private static void NotifySizeListeners(SceneObject obj)
    {
        var listeners = ListPool<IRectSizeListener>.Get();
        obj.GetComponents(listeners);
        foreach (var l in listeners)
        {
            if (l is Behaviour { IsActiveAndEnabled: false })
                continue;
            try
            {
                l.OnRectSizeChanged();
            }
            catch (Exception ex)
            {
                Diagnostics.EngineConsole.Exception(ex);
            }
        }
        ListPool<IRectSizeListener>.Release(listeners);
    }

    private void NoteExternalWrite()
    {
        if (Driver is ILayoutController controller && !CanvasUpdateRegistry.IsLayingOut)
            LayoutRebuilder.MarkControllerDirty(controller);
    }
}
