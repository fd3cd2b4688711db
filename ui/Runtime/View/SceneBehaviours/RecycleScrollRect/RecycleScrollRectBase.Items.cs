using Novaro.Engine.UI;

namespace Novaro;

public abstract partial class RecycleScrollRectBase
{
    private bool IsVertical => direction == RecycleScrollRectDirection.Vertical;

    /// <summary>Where a box begins along the list (the top of a vertical list, the left of a horizontal one), measured
    /// towards the end.</summary>
    private float StartEdge(in Bounds b) => IsVertical ? -b.Max.Y : b.Min.X;

    /// <summary>Where a box ends along the list, measured towards the end.</summary>
    private float EndEdge(in Bounds b) => IsVertical ? -b.Min.Y : b.Max.X;

    private float AlongSize(in Bounds b) => IsVertical ? b.Size.Y : b.Size.X;

    /// <summary>
    /// The size of <paramref name="item"/> along an axis (y when <paramref name="vertical"/>, else x): the grid's cell
    /// size, else the item's preferred size, else its rectangle's; plus the spacing when asked; times the content's scale
    /// on that axis. The axis lists' <see cref="GetSize"/>.
    /// </summary>
    private protected float SizeOnAxis(RectTransform item, bool includeSpacing, bool vertical)
    {
        var spacing = contentSpacing;
        float size;
        if (m_GridLayout is not null)
            size = vertical ? m_GridLayout.CellSize.Y : m_GridLayout.CellSize.X;
        else
        {
            size = vertical ? LayoutUtility.GetPreferredHeight(item) : LayoutUtility.GetPreferredWidth(item);
            if (size == 0)
                size = vertical ? item.Rect.Height : item.Rect.Width;
        }
        var scale = m_Content is null ? 1 : vertical ? m_Content.LocalScale.Y : m_Content.LocalScale.X;
        return ((includeSpacing ? spacing : 0) + size) * scale;
    }

    private float StartPadding => IsVertical ? m_ContentTopPadding : m_ContentLeftPadding;

    private float EndPadding => IsVertical ? m_ContentBottomPadding : m_ContentRightPadding;

    /// <summary>Moves a box <paramref name="along"/> units towards the end of the list and drops its size on the axis.</summary>
    private Bounds MovedAlongAndEmptied(Bounds b, float along)
    {
        var center = b.Center;
        var extents = b.Extents;
        if (IsVertical)
        {
            center.Y -= along;
            extents.Y = 0;
        }
        else
        {
            center.X += along;
            extents.X = 0;
        }
        return new Bounds { Center = center, Extents = extents };
    }

    /// <summary>
    /// The item update of both axes, on one coordinate that grows towards the end of the list: jumps over whole
    /// lines when the content lies more than a view away, retires lines that left the view beyond the threshold,
    /// and adds lines where the view reaches past the content. Works on copies of the bounds as they were when it
    /// began; stops after an await when a refill or clear started meanwhile.
    /// </summary>
    private protected async ValueTask<(bool changed, Bounds view, Bounds content)> UpdateItemsAlong(Bounds view, Bounds content)
    {
        var changed = false;
        var generation = _generation;
        var c = contentConstraintCount;
        var sp = contentSpacing;
        var size = AlongSize(content);
        var lines = CurrentLines;
        var a = lines > 0 ? (size - sp * (lines - 1)) / lines : 0;
        var viewSize = AlongSize(view);
        var windowSize = itemTypeEnd - itemTypeStart;

        if (StartEdge(view) - EndEdge(content) > viewSize && windowSize > 0 && a + sp > 0)
        {
            // The content lies wholly before the view: skip forward over the lines in between.
            ReturnToTempPool(true, windowSize);
            (itemTypeStart, var d) = ListLineJump.Forward(itemTypeStart, itemTypeEnd, StartEdge(view) - EndEdge(content), a + sp, totalCount, c);
            itemTypeEnd = itemTypeStart;
            if (m_Content is not null)
                m_Content.AnchoredPosition -= GetVector(d + (reverseDirection ? 0 : size));
            content = MovedAlongAndEmptied(content, d + size / 2);
            changed = true;
        }
        else if (StartEdge(content) - EndEdge(view) > viewSize && windowSize > 0 && a + sp > 0)
        {
            // The content lies wholly after the view: skip back.
            ReturnToTempPool(false, windowSize);
            (itemTypeStart, var d) = ListLineJump.Back(itemTypeStart, StartEdge(content) - EndEdge(view), viewSize, a + sp, totalCount, c);
            itemTypeEnd = itemTypeStart;
            if (m_Content is not null)
                m_Content.AnchoredPosition += GetVector(d + (reverseDirection ? size : 0));
            content = MovedAlongAndEmptied(content, -(d + size / 2));
            changed = true;
        }

        // Retire at the end what lies beyond the view by more than the threshold.
        if (Beyond(atEnd: true, view, content) > threshold + EndPadding)
            changed |= RetireBeyond(atEnd: true, view, content) > 0;
        else if (itemTypeEnd % c != 0 && (itemTypeEnd < totalCount || totalCount < 0))
        {
            // Complete a partial last line on its own.
            var completion = NewItemAtEnd(true);
            if (!completion.IsCompletedSuccessfully)
                Novaro.Engine.Tasks.TaskExtensions.Forget(completion.AsTask());
        }

        // Retire at the start what lies before the view by more than the threshold.
        if (Beyond(atEnd: false, view, content) > threshold + StartPadding)
            changed |= RetireBeyond(atEnd: false, view, content) > 0;

        // Add at the end while the view reaches past the content.
        if (EndEdge(view) > EndEdge(content) - EndPadding)
        {
            float t, s;
            t = s = await NewItemAtEnd(true);
            if (generation != _generation)
                return (false, view, content);
            while (s > 0 && EndEdge(view) > EndEdge(content) - EndPadding + t)
            {
                s = await NewItemAtEnd(true);
                if (generation != _generation)
                    return (false, view, content);
                t += s;
            }
            changed |= t > 0;
        }

        // Add at the start while the view reaches before the content.
        if (StartEdge(view) < StartEdge(content) + StartPadding)
        {
            float t, s;
            t = s = await NewItemAtStart(true);
            if (generation != _generation)
                return (false, view, content);
            while (s > 0 && StartEdge(view) < StartEdge(content) + StartPadding - t)
            {
                s = await NewItemAtStart(true);
                if (generation != _generation)
                    return (false, view, content);
                t += s;
            }
            changed |= t > 0;
        }

        if (changed)
            ClearTempPool();
        return (changed, view, content);
    }

    /// <summary>How far the content reaches past the view at one end of the list (negative: it stops short).</summary>
    private float Beyond(bool atEnd, in Bounds view, in Bounds content) =>
        atEnd ? EndEdge(content) - EndEdge(view) : StartEdge(view) - StartEdge(content);

    /// <summary>Retires lines at one end, at least one, while the content still reaches past the view there by more than
    /// the threshold and the padding (less what was retired); answers the size retired.</summary>
    private float RetireBeyond(bool atEnd, in Bounds view, in Bounds content)
    {
        float t, s;
        t = s = atEnd ? DeleteItemAtEnd() : DeleteItemAtStart();
        while (s > 0 && Beyond(atEnd, view, content) > threshold + (atEnd ? EndPadding : StartPadding) + t)
        {
            s = atEnd ? DeleteItemAtEnd() : DeleteItemAtStart();
            t += s;
        }
        return t;
    }
}
