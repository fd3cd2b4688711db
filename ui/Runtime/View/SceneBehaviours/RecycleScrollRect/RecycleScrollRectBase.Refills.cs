using System.Numerics;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// Rebuilding the window: the refills from the start and from the end (each holding the busy counter for its whole
/// duration and starting a new generation), the refresh that re-indexes the existing objects from item 0, and
/// clearing.
/// </summary>
public abstract partial class RecycleScrollRectBase
{
    /// <summary>Rebuilds the window so that it starts at <paramref name="startItem"/>'s line (clamped to the list);
    /// the content is placed <paramref name="contentOffset"/> past that line's start.</summary>
    internal async Task RefillCells(int startItem = 0, bool fillViewRect = false, float contentOffset = 0)
    {
        m_ItemsBusyCount++;
        try
        {
            await Fill(startItem, fillViewRect, contentOffset);
        }
        finally
        {
            m_ItemsBusyCount--;
        }
    }

    private async Task Fill(int startItem, bool fillViewRect, float contentOffset)
    {
        var generation = ++_generation;
        var c = contentConstraintCount;
        if (totalCount >= 0)
            startItem = Math.Clamp(startItem, 0, totalCount);
        itemTypeStart = reverseDirection ? totalCount - startItem : startItem;
        if (totalCount >= 0 && itemTypeStart % c != 0)
            itemTypeStart = itemTypeStart / c * c;
        itemTypeEnd = itemTypeStart;
        // Every child is retired afresh: an item update still in flight may have left counts of its own.
        deletedItemTypeStart = deletedItemTypeEnd = 0;
        ReturnToTempPool(reverseDirection, m_Content?.SceneObject.ChildCount ?? 0);

        var toFill = GetAbsDimension(viewRect.Rect.Size) + MathF.Abs(contentOffset);
        var fill = await AddLines(reverseDirection, new LineFill(0, 0, true), toFill, generation);
        var itemSize = fill.LineSize;
        fill = await AddLines(!reverseDirection, fill, toFill, generation);
        if (generation != _generation)
            return; // a newer refill or a clear owns the window now
        var filled = fill.Filled;
        if (fillViewRect && itemSize > 0 && filled < toFill)
        {
            var k = Math.Max(0, startItem - (int)((toFill - filled) / itemSize));
            if (k != startItem)
            {
                await RefillCells(k, false, 0);
                return;
            }
        }
        if (m_Content is not null)
        {
            var p = m_Content.AnchoredPosition;
            if (direction == RecycleScrollRectDirection.Vertical)
                p.Y = -contentOffset;
            else
                p.X = contentOffset;
            m_Content.AnchoredPosition = p;
            m_ContentStartPosition = p;
        }
        await EndRefill();
    }

    /// <summary>Rebuilds the window so that it ends <paramref name="endItem"/> items before the end of the list.</summary>
    public async Task RefillCellsFromEnd(int endItem = 0, bool alignStart = false)
    {
        m_ItemsBusyCount++;
        try
        {
            await FillFromEnd(endItem, alignStart);
        }
        finally
        {
            m_ItemsBusyCount--;
        }
    }

    private async Task FillFromEnd(int endItem, bool alignStart)
    {
        var generation = ++_generation;
        if (totalCount >= 0)
            endItem = Math.Clamp(endItem, 0, totalCount);
        var e = reverseDirection ? endItem : totalCount - endItem;
        // A grid window starts on a line boundary, and the partial line up to the end index is made first, so
        // every index of the window has an object.
        var c = contentConstraintCount;
        var partial = totalCount >= 0 ? e % c : 0;
        itemTypeStart = itemTypeEnd = e - partial;
        // Every child is retired afresh: an item update still in flight may have left counts of its own.
        deletedItemTypeStart = deletedItemTypeEnd = 0;
        ReturnToTempPool(!reverseDirection, m_Content?.SceneObject.ChildCount ?? 0);

        var toFill = GetAbsDimension(viewRect.Rect.Size);
        float filled = 0;
        var first = true;
        if (partial > 0)
        {
            var s = await NewItemAtEnd(false, partial);
            if (generation != _generation)
                return; // a newer refill or a clear owns the window now
            if (s > 0)
            {
                first = false;
                filled += s;
            }
        }
        var fill = await AddLines(!reverseDirection, new LineFill(filled, 0, first), toFill, generation);
        fill = await AddLines(reverseDirection, fill, toFill, generation);
        if (generation != _generation)
            return; // a newer refill or a clear owns the window now
        filled = fill.Filled;
        if (m_Content is not null)
        {
            var dist = alignStart ? 0 : MathF.Max(0, filled - toFill);
            if (reverseDirection)
                dist = -dist;
            var p = m_Content.AnchoredPosition;
            if (direction == RecycleScrollRectDirection.Vertical)
                p.Y = dist;
            else
                p.X = -dist;
            m_Content.AnchoredPosition = p;
            m_ContentStartPosition = p;
        }
        await EndRefill();
    }

    /// <summary>How far a refill has filled the view, the size of the last line it added, and whether no line was
    /// added yet (the first line is measured without spacing).</summary>
    private readonly record struct LineFill(float Filled, float LineSize, bool First);

    /// <summary>Adds lines at the start or the end until <paramref name="toFill"/> is reached or that side of the list
    /// runs out; stops early when a newer generation took the window over.</summary>
    private async ValueTask<LineFill> AddLines(bool atStart, LineFill fill, float toFill, int generation)
    {
        while (fill.Filled < toFill && generation == _generation)
        {
            var s = await (atStart ? NewItemAtStart(!fill.First) : NewItemAtEnd(!fill.First));
            // A line without size would never fill the view: stop rather than create objects forever.
            if (generation != _generation || s <= 0)
                break;
            fill = new LineFill(fill.Filled + s, s, false);
        }
        return fill;
    }

    private async Task EndRefill()
    {
        ClearTempPool();
        if (m_Content is not null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(m_Content);
        Canvas.ForceUpdateCanvases();
        await UpdateBounds(false);
        UpdateScrollbars(Vector2.Zero);
        StopMovement();
        UpdatePrevData();
    }

    /// <summary>Re-indexes the existing objects from item 0, returning those beyond <see cref="totalCount"/>; the
    /// next item update adds what is missing.</summary>
    internal async Task RefreshCells()
    {
        if (!IsActiveAndEnabled || m_Content is null)
            return;
        itemTypeStart = itemTypeEnd = 0;
        var tasks = ListComponent<Task>.Create();
        try
        {
            var content = m_Content.SceneObject;
            var i = 0;
            while (i < content.ChildCount)
            {
                var child = content.GetChild(i);
                if (itemTypeEnd < totalCount || totalCount < 0)
                {
                    if (index_changed is { } changed)
                        tasks.Add(changed(child, itemTypeEnd));
                    itemTypeEnd++;
                    i++;
                }
                else
                {
                    ReturnObject(child, i);
                    if (i < content.ChildCount && ReferenceEquals(content.GetChild(i), child))
                        i++; // the provider kept it in the content: do not look at it forever
                }
            }
            // Every child is live now.
            deletedItemTypeStart = deletedItemTypeEnd = 0;
            if (tasks.Count > 0)
                await Task.WhenAll(tasks.List);
        }
        finally
        {
            tasks.Dispose();
        }
        m_Content.AnchoredPosition = m_Content.AnchoredPosition with { Y = 0 };
        // The children may have changed: measure the content as laid out now, so the item update below adds
        // what a larger count needs.
        LayoutRebuilder.ForceRebuildLayoutImmediate(m_Content);
        EnsureLayoutHasRebuilt();
        await UpdateBounds(true);
        UpdateScrollbars(Vector2.Zero);
    }

    /// <summary>Returns every object and empties the list (<see cref="totalCount"/> becomes 0).</summary>
    public void ClearCells()
    {
        _generation++;
        itemTypeStart = itemTypeEnd = totalCount = 0;
        deletedItemTypeStart = deletedItemTypeEnd = 0;
        if (m_Content is null)
            return;
        var content = m_Content.SceneObject;
        for (var i = content.ChildCount - 1; i >= 0; i--)
            if (i < content.ChildCount)
                ReturnObject(content.GetChild(i), i);
    }

    private protected void ReturnObject(SceneObject child, int position)
    {
        if (return_object is { } give)
            give(child, position);
        else
            child.SetParent(null, keepWorldPlacement: false);
    }
}
