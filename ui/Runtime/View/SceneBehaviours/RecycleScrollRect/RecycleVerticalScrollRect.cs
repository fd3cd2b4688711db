using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>A recycling list along y: the start is at the top; moving towards the end moves the content up.
/// A grid content must have a fixed column count.</summary>
public sealed class RecycleVerticalScrollRect : RecycleScrollRect
{
    protected override void OnAwake()
    {
        direction = RecycleScrollRectDirection.Vertical;
        base.OnAwake();
        if (m_Content?.SceneObject.GetComponent<GridLayoutGroup>() is { Constraint: not GridConstraint.FixedColumnCount })
            EngineConsole.Error("[RecycleScrollRect] a vertical list supports only a grid with a fixed column count");
    }

    public override float GetSize(RectTransform item, bool includeSpacing = true)
    {
        var spacing = contentSpacing;
        float h;
        if (m_GridLayout is not null)
            h = m_GridLayout.CellSize.Y;
        else
        {
            h = LayoutUtility.GetPreferredHeight(item);
            if (h == 0)
                h = item.Rect.Height;
        }
        return ((includeSpacing ? spacing : 0) + h) * (m_Content?.LocalScale.Y ?? 1);
    }

    public override float GetDimension(Vector2 vector) => vector.Y;

    public override float GetAbsDimension(Vector2 vector) => vector.Y;

    public override Vector2 GetVector(float value) => new(0, value);

    protected override ValueTask<(bool changed, Bounds view, Bounds content)> UpdateItems(Bounds viewBounds, Bounds contentBounds) =>
        UpdateItemsAlong(viewBounds, contentBounds);
}
