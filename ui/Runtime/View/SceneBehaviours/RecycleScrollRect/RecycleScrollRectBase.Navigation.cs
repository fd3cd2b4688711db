using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Tasks;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// Bringing an item into view: at once through a refill, step by step at a speed or within a time (one step per
/// frame at the update stage, on scaled time, pausing while the user drags), or centred in a vertical list. A newer
/// request takes the motion over from an older stepping scroll.
/// </summary>
public abstract partial class RecycleScrollRectBase
{
    private bool IsValidTarget(int index)
    {
        if (totalCount >= 0 && (index < 0 || index >= totalCount))
        {
            EngineConsole.Error($"invalid index {index}");
            return false;
        }
        return true;
    }

    /// <summary>Brings <paramref name="index"/> to the view's start edge: at once through a refill when
    /// <paramref name="speed"/> ≤ 0, else moving <paramref name="speed"/> units per second of scaled time.</summary>
    public async Task ScrollToCell(int index, float speed)
    {
        if (!IsValidTarget(index))
            return;
        if (speed <= 0)
        {
            await JumpToCell(index);
            return;
        }
        await ScrollToCellStepwise(index, speed);
    }

    /// <summary>Shows <paramref name="index"/> at once through a refill. A reversed list counts its refill's start
    /// from the end and fills towards the start, so the window that ends with the item is asked for.</summary>
    private Task JumpToCell(int index)
    {
        _scrollRequest++;
        return RefillCells(reverseDirection && totalCount >= 0 ? totalCount - 1 - index : index);
    }

    /// <summary>Brings <paramref name="index"/> to the view's start edge within about <paramref name="time"/> seconds.</summary>
    public async Task ScrollToCellWithinTime(int index, float time)
    {
        if (!IsValidTarget(index))
            return;
        if (time <= 0)
        {
            await JumpToCell(index);
            return;
        }
        var c = contentConstraintCount;
        var current = reverseDirection ? GetLastItem(out var offset) : GetFirstItem(out offset);
        float distance;
        if (index / c == current / c)
            distance = offset;
        else if (sizeHelper is { } helper)
            distance = GetDimension(helper.GetItemsSize(current) - helper.GetItemsSize(index)) + offset;
        else
        {
            var e = LineSize(direction == RecycleScrollRectDirection.Vertical ? m_ContentBounds.Size.Y : m_ContentBounds.Size.X);
            distance = ListScrollStep.AcrossLines(current / c - index / c, e, contentSpacing) - offset;
        }
        await ScrollToCellStepwise(index, MathF.Abs(distance) / time);
    }

    /// <summary>Centres <paramref name="index"/> in a vertical list; other lists just jump to it.</summary>
    public async Task ScrollToCellVerticalCenter(int index)
    {
        if (!IsValidTarget(index))
            return;
        if (direction != RecycleScrollRectDirection.Vertical || reverseDirection)
        {
            await ScrollToCell(index, 0);
            return;
        }
        await ScrollToCell(index, 0);
        EnsureLayoutHasRebuilt();
        if (m_Content is not null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(m_Content);
        Canvas.ForceUpdateCanvases();
        await UpdateBounds(true);
        m_ViewBounds = ViewRectBounds();
        var item = GetBounds4Item(index);
        if (item.Size.LengthSquared() < 1e-8f)
            return;
        var viewCenter = (m_ViewBounds.Min.Y + m_ViewBounds.Max.Y) / 2;
        var itemCenter = (item.Min.Y + item.Max.Y) / 2;
        ShiftContent(new Vector2(0, viewCenter - itemCenter));
        await UpdateBounds(true);
        StopMovement();
        UpdatePrevData();
        UpdateScrollbars(Vector2.Zero);
    }

    /// <summary>One step per frame towards the item until it sits at the view's start edge (within a hair), the last
    /// item of a bounded list shows in full, or a newer scroll request takes over. Pauses while the user drags.</summary>
    private async Task ScrollToCellStepwise(int index, float speed)
    {
        var request = ++_scrollRequest;
        var moving = true;
        while (moving && request == _scrollRequest && IsAlive)
        {
            await FrameTasks.NextFrame(Lifetime);
            if (request != _scrollRequest)
                return; // a newer request owns the list's motion now
            if (m_Dragging)
                continue;
            var dt = (float)EngineContext.Current.Loop.Clock.DeltaTime;
            var step = speed * dt;
            float move;
            if (ListScrollStep.TowardsWindow(index, itemTypeStart, itemTypeEnd, step) is { } towards)
                move = towards;
            else
            {
                m_ViewBounds = ViewRectBounds();
                var item = GetBounds4Item(index);
                var vertical = direction == RecycleScrollRectDirection.Vertical;
                float distance = vertical
                    ? reverseDirection ? m_ViewBounds.Min.Y - item.Min.Y : m_ViewBounds.Max.Y - item.Max.Y
                    : reverseDirection ? item.Max.X - m_ViewBounds.Max.X : item.Min.X - m_ViewBounds.Min.X;
                if (totalCount >= 0)
                {
                    if (distance > 0 && itemTypeEnd == totalCount && !reverseDirection)
                    {
                        var last = GetBounds4Item(totalCount - 1);
                        if (vertical ? last.Min.Y > m_ViewBounds.Min.Y : last.Max.X < m_ViewBounds.Max.X)
                            break;
                    }
                    if (distance < 0 && itemTypeStart == 0 && reverseDirection)
                    {
                        var first = GetBounds4Item(0);
                        if (vertical ? first.Max.Y < m_ViewBounds.Max.Y : first.Min.X > m_ViewBounds.Min.X)
                            break;
                    }
                }
                (move, var done) = ListScrollStep.TowardsItem(distance, step);
                moving = !done;
            }
            if (move != 0)
            {
                ShiftContent(GetVector(move));
                await UpdateBounds(true);
            }
        }
        if (request != _scrollRequest)
            return;
        StopMovement();
        UpdatePrevData();
    }
}
