/*
 * Lays out rows and columns with one algorithm, in which axis 0 is width, axis 1 is height, and
 * IsVertical decides which of them the children stack along. For each axis the input calculation
 * runs first: CalcAlongAxis turns the children's sizes into the totals that LayoutGroup stores.
 * SetChildrenAlongAxis then divides the rectangle's actual size using those totals. The horizontal
 * input has to come before everything else, because it collects the children that the later steps
 * share. Both phases read children through GetChildSizes, so measuring and placing follow the same
 * control and expand rules.
 */
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>
/// Places children in one row (<see cref="HorizontalLayoutGroup"/>) or column (<see cref="VerticalLayoutGroup"/>),
/// <see cref="Spacing"/> apart. With child control on an axis it sizes children from their layout sizes:
/// between minimum and preferred as the space allows, then surplus shared by flexible size (force expand
/// counts every child as flexible 1); without it children keep their size and are aligned in their slot.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth = true;
    private bool _controlHeight = true;
    private bool _expandWidth = true;
    private bool _expandHeight = true;

    [TemplateField]
    public float Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    [TemplateField]
    public bool ChildControlWidth
    {
        get => _controlWidth;
        set => SetProperty(ref _controlWidth, value);
    }

    [TemplateField]
    public bool ChildControlHeight
    {
        get => _controlHeight;
        set => SetProperty(ref _controlHeight, value);
    }

    [TemplateField]
    public bool ChildForceExpandWidth
    {
        get => _expandWidth;
        set => SetProperty(ref _expandWidth, value);
    }

    [TemplateField]
    public bool ChildForceExpandHeight
    {
        get => _expandHeight;
        set => SetProperty(ref _expandHeight, value);
    }

    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        // The base call refills RectChildren, so measuring before it would use the children of the
        // previous rebuild.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    private void CalcAlongAxis(int axis)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var expand = axis == 0 ? _expandWidth : _expandHeight;
        var totalMin = padding;
        var totalPreferred = padding;
        var totalFlexible = 0f;
        // True on the axis the children do not stack along: a column gives true for axis 0 and
        // false for axis 1, a row the reverse.
        var alongOther = IsVertical ^ (axis == 1);
        foreach (var child in RectChildren)
        {
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            if (alongOther)
            {
                // Across the stack the largest child decides: minimums of 30 and 50 with 10 of
                // padding give 60.
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds a spacing after each child, so the last one is taken off: three children
        // of 50 with spacing 10 make 180, then 170. Without children nothing was added, and the
        // total stays at the padding.
        if (!alongOther && RectChildren.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var size = axis == 0 ? Rect.Size.X : Rect.Size.Y;
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var expand = axis == 0 ? _expandWidth : _expandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOther = IsVertical ^ (axis == 1);
        if (alongOther)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            foreach (var child in RectChildren)
            {
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // With size 200, padding 20, minimum 50 and preferred 100, a flexible child gets
                // the inner 180 and an inflexible one 100. If only 30 is left inside, the child
                // still gets 50 and overflows. Taking the maximum with min keeps the upper bound
                // from falling below the lower one, which would make Math.Clamp throw.
                var required = Math.Clamp(inner, min, flexible > 0 ? MathF.Max(size, min) : MathF.Max(preferred, min));
                var start = GetStartOffset(axis, required);
                if (control)
                    SetChildAlongAxis(child, axis, start, required);
                else
                {
                    // The child keeps its size and only moves within its slot: a 40 wide child in
                    // a slot of 100, centred, shifts by 30.
                    var childSize = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - childSize) * alignment);
                }
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        var flexibleShare = 0f;
        // The totals already include padding and spacing, so they compare with the full size.
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With no flexible child to absorb the surplus, the whole block moves by the
            // alignment. Padding is subtracted here because GetStartOffset adds it again.
            // Otherwise each flexible unit gets an equal share: a surplus of 90 over a total of 3
            // gives 30.
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else
                flexibleShare = surplus / GetTotalFlexibleSize(axis);
        }
        var lerp = 0f;
        // Finds how far the children grow from minimum to preferred: totals of 100 and 200 in a
        // size of 150 give 0.5. Below the total minimum it stays 0 and the children overflow. The
        // test avoids dividing by zero when the totals are equal.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            lerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0, 1);
        foreach (var child in RectChildren)
        {
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            // The flexible part is non-zero only when there is surplus, so children reach their
            // preferred size before sharing any extra.
            var childSize = min + (preferred - min) * lerp + flexible * flexibleShare;
            if (control)
                SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot rather than the child's own size, so an uncontrolled child does
            // not shift its later siblings.
            pos += childSize + _spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        // The current size serves as both minimum and preferred, so the slot never shrinks below
        // it, and the child's layout elements are not consulted.
        if (!control)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises flexibility to at least 1 but keeps a larger value such as 3. This also applies
        // without control, where the slot grows but the child does not.
        if (expand)
            flexible = MathF.Max(flexible, 1);
    }
}

/// <summary>Places its children left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Places its children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => true;
}
