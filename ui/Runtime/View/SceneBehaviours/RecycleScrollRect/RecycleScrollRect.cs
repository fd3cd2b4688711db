using Novaro.Engine.Diagnostics;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// The temporary pool of the recycling list: retiring an object only counts it (it stays an active child of the
/// content where it is); lines added within the same update reuse retired objects first, and
/// <see cref="ClearTempPool"/> hands whatever stayed retired back to the provider.
/// </summary>
public abstract class RecycleScrollRect : RecycleScrollRectBase
{
    /// <summary>
    /// The axis lists' awake: the axis is set, then the list's own awake runs, then a grid content is checked against
    /// the axis (a vertical list needs a fixed column count, a horizontal one a fixed row count).
    /// </summary>
    private protected void AwakeOnAxis(bool vertical)
    {
        direction = vertical ? RecycleScrollRectDirection.Vertical : RecycleScrollRectDirection.Horizontal;
        base.OnAwake();
        var needed = vertical ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount;
        if (m_Content?.SceneObject.GetComponent<GridLayoutGroup>() is { } grid && grid.Constraint != needed)
            EngineConsole.Error(vertical
                ? "[RecycleScrollRect] a vertical list supports only a grid with a fixed column count"
                : "[RecycleScrollRect] a horizontal list supports only a grid with a fixed row count");
    }

    protected override ValueTask<(bool changed, Bounds view, Bounds content)> UpdateItems(Bounds viewBounds, Bounds contentBounds) =>
        UpdateItemsAlong(viewBounds, contentBounds);

    protected override void ReturnToTempPool(bool fromStart, int count = 1)
    {
        if (fromStart)
            deletedItemTypeStart += count;
        else
            deletedItemTypeEnd += count;
    }

    protected override async Task GetFromTempPool(List<int> index, Action<RectTransform> handler)
    {
        var content = m_Content!;
        var served = 0;
        while (served < index.Count && (deletedItemTypeStart > 0 || deletedItemTypeEnd > 0))
        {
            SceneObject item;
            if (deletedItemTypeStart > 0)
            {
                deletedItemTypeStart--;
                item = content.SceneObject.GetChild(0);
            }
            else
            {
                deletedItemTypeEnd--;
                item = content.SceneObject.GetChild(content.SceneObject.ChildCount - 1);
            }
            var at = index[served];
            item.SiblingIndex = Math.Clamp(deletedItemTypeStart + at - itemTypeStart, 0, content.SceneObject.ChildCount - 1);
            served++;
            NotifyIndex(item, at);
            handler((RectTransform)item.Transform);
        }
        if (get_object is not { } create)
            return;
        var arrival = _freeArrivals.Count > 0 ? _freeArrivals.Pop() : new Arrival(this);
        arrival.Index = index;
        arrival.Next = served;
        arrival.Generation = Generation;
        arrival.Handler = handler;
        try
        {
            await create(index, served, arrival.Place);
        }
        finally
        {
            arrival.Index = null;
            arrival.Handler = null;
            _freeArrivals.Push(arrival);
        }
    }

    private readonly Stack<Arrival> _freeArrivals = new();

    /// <summary>Receives the provider's new objects for one request (reused, so a warm list allocates nothing).</summary>
    private sealed class Arrival
    {
        private readonly RecycleScrollRect _owner;

        public Arrival(RecycleScrollRect owner)
        {
            _owner = owner;
            Place = PlaceObject;
        }

        public Action<SceneObject> Place { get; }

        public List<int>? Index { get; set; }

        public int Next { get; set; }

        public int Generation { get; set; }

        public Action<RectTransform>? Handler { get; set; }

        private void PlaceObject(SceneObject go)
        {
            var content = _owner.m_Content!.SceneObject;
            go.SetParent(content, keepWorldPlacement: false);
            if (Generation != _owner.Generation || Index is null || Handler is null)
            {
                // A refill or clear came while this was being made: the window it was meant for is gone.
                _owner.ReturnObject(go, content.ChildCount - 1);
                return;
            }
            go.SetActive(true);
            _owner.NotifyIndex(go, Index[Next++]);
            Handler((RectTransform)go.Transform);
        }
    }

    protected override void ClearTempPool()
    {
        if (m_Content is null)
            return;
        var content = m_Content.SceneObject;
        if (deletedItemTypeStart > 0)
        {
            for (var i = deletedItemTypeStart - 1; i >= 0; i--)
                ReturnObject(content.GetChild(i), i);
            deletedItemTypeStart = 0;
        }
        if (deletedItemTypeEnd > 0)
        {
            var n = content.ChildCount;
            for (var i = n - 1; i >= n - deletedItemTypeEnd; i--)
                ReturnObject(content.GetChild(i), i);
            deletedItemTypeEnd = 0;
        }
    }
}
