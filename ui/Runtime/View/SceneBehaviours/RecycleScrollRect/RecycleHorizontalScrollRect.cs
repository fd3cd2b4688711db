using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>A recycling list along x: the start is at the left; moving towards the end moves the content left.
/// A grid content must have a fixed row count.</summary>
public sealed class RecycleHorizontalScrollRect : RecycleScrollRect
{
    protected override void OnAwake()
    {
        direction = RecycleScrollRectDirection.Horizontal;
        base.OnAwake();
        if (m_Content?.SceneObject.GetComponent<GridLayoutGroup>() is { Constraint: not GridConstraint.FixedRowCount })
            EngineConsole.Error("[RecycleScrollRect] a horizontal list supports only a grid with a fixed row count");
    }

    public override float GetSize(RectTransform item, bool includeSpacing = true)
    {
        var spacing = contentSpacing;
        float w;
        if (m_GridLayout is not null)
            w = m_GridLayout.CellSize.X;
        else
        {
            w = LayoutUtility.GetPreferredWidth(item);
            if (w == 0)
                w = item.Rect.Width;
        }
        return ((includeSpacing ? spacing : 0) + w) * (m_Content?.LocalScale.X ?? 1);
    }

    public override float GetDimension(Vector2 vector) => -vector.X;

    public override float GetAbsDimension(Vector2 vector) => vector.X;

    public override Vector2 GetVector(float value) => new(-value, 0);

    protected override ValueTask<(bool changed, Bounds view, Bounds content)> UpdateItems(Bounds viewBounds, Bounds contentBounds) =>
        UpdateItemsAlong(viewBounds, contentBounds);
}
