using System.Numerics;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>
/// Base of the layout groups: places the active children of its rectangle (those with a rect transform that
/// do not ignore layout) inside <see cref="Padding"/>, aligned by <see cref="ChildAlignment"/>, and reports
/// the sizes that needs as a layout element. It owns the anchors, anchored position and size of the children
/// it places (see <see cref="RectTransform.Driver"/>) while it is enabled.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    private readonly Vector2[] _totals = new Vector2[3];
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    protected internal DrivenTracker Tracker { get; } = new();

    protected List<RectTransform> RectChildren { get; } = [];

    [TemplateField]
    public RectOffset Padding
    {
        get => _padding;
        set
        {
            _padding = value ?? throw new ArgumentNullException(nameof(value));
            SetDirty();
        }
    }

    [TemplateField]
    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => SetProperty(ref _childAlignment, value);
    }

    public RectTransform Rect => (RectTransform)Transform;

    public virtual float MinWidth => _totals[0].X;

    public virtual float PreferredWidth => _totals[1].X;

    public virtual float FlexibleWidth => _totals[2].X;

    public virtual float MinHeight => _totals[0].Y;

    public virtual float PreferredHeight => _totals[1].Y;

    public virtual float FlexibleHeight => _totals[2].Y;

    public virtual int LayoutPriority => 0;

    /// <summary>Collects the children to place (first step of the horizontal input).</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        var obj = SceneObject;
        var ignorers = ListPool<ILayoutIgnorer>.Get();
        for (var i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (!child.ActiveInHierarchy || child.Transform is not RectTransform rect)
                continue;
            child.GetComponents(ignorers);
            var ignore = false;
            foreach (var g in ignorers)
                if (g.IgnoreLayout && g is not Behaviour { IsActiveAndEnabled: false })
                    ignore = true;
            ignorers.Clear();
            if (!ignore)
                RectChildren.Add(rect);
        }
        ListPool<ILayoutIgnorer>.Release(ignorers);
        Tracker.Clear(this);
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Queues this group's layout for the next rebuild.</summary>
    public void SetDirty()
    {
        if (SceneObject.Transform is RectTransform rect && IsActiveAndEnabled)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            _totals[0].X = min;
            _totals[1].X = preferred;
            _totals[2].X = flexible;
        }
        else
        {
            _totals[0].Y = min;
            _totals[1].Y = preferred;
            _totals[2].Y = flexible;
        }
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totals[0].X : _totals[0].Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totals[1].X : _totals[1].Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totals[2].X : _totals[2].Y;

    /// <summary>0, 0.5 or 1: where content sits along <paramref name="axis"/> (y: 0 top).</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts along the axis, from the left or top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var available = axis == 0 ? Rect.Size.X : Rect.Size.Y;
        var surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places <paramref name="child"/> <paramref name="pos"/> from the left (x) or top (y) edge with <paramref name="size"/>.</summary>
    protected void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        Tracker.Add(this, child, DrivenProperties.Anchors | (axis == 0 ? DrivenProperties.AnchoredPositionX | DrivenProperties.SizeDeltaX
            : DrivenProperties.AnchoredPositionY | DrivenProperties.SizeDeltaY));
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);
    }

    /// <summary>Places <paramref name="child"/> along the axis, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform child, int axis, float pos)
    {
        Tracker.Add(this, child, DrivenProperties.Anchors | (axis == 0 ? DrivenProperties.AnchoredPositionX : DrivenProperties.AnchoredPositionY));
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y);
    }

    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    protected override void OnEnabled() => SetDirty();

    protected override void OnDisabled()
    {
        Tracker.Clear(this);
        if (SceneObject.Transform is RectTransform rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
