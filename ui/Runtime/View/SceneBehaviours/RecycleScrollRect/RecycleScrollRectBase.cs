using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// A scroll view over a list of any length (or an endless one, <see cref="totalCount"/> &lt; 0) in which only the
/// items of the visible window have objects. The objects are children of <see cref="m_Content"/>, placed by its
/// layout group (a linear group, or a grid with a fixed column count for a vertical list and a fixed row count for a
/// horizontal one); the list keeps them in index order, moves the content so that the visible items stay put when
/// items enter or leave at the start, and asks an outside provider for objects through three callbacks
/// (<see cref="get_object"/>, <see cref="return_object"/>, <see cref="index_changed"/>). Objects leaving one end are
/// retired in place and reused at the other end within the same update before the provider is asked for new ones.
/// </summary>
/// <remarks>
/// Creating items is awaited, so one update can span frames. <see cref="m_ItemsBusyCount"/> keeps the item update
/// of a movement from starting while a refill or another item update runs. A refill or <see cref="ClearCells"/>
/// starts a new generation: an item update still in flight from before notices it after its await and stops, and
/// objects that arrive for it are handed straight back. Main thread only.
/// </remarks>
public abstract partial class RecycleScrollRectBase : Behaviour
{
    /// <summary>Number of items; negative: endless at both ends. Logic code sets it before refilling.</summary>
    public int totalCount;

    /// <summary>Optional size oracle for position estimates, set by code.</summary>
    public RecycleScrollSizeHelper? sizeHelper;

    /// <summary>Extra distance beyond the view edge before items are deleted: 1.5 × the largest line made, never lowered.</summary>
    protected float threshold;

    /// <summary>The list is anchored at its end: refills start from the end, and changes at the end keep the content steady.</summary>
    public bool reverseDirection;

    /// <summary>First item of the window (inclusive).</summary>
    protected int itemTypeStart;

    /// <summary>End of the window (exclusive).</summary>
    protected int itemTypeEnd;

    private int m_ItemsBusyCount;

    internal ScrollGetObject? get_object;

    internal ScrollReturnObject? return_object;

    internal ScrollOnIndexChanged? index_changed;

    protected RecycleScrollRectDirection direction = RecycleScrollRectDirection.Horizontal;

    private bool m_ContentSpaceInit;

    private float m_ContentSpacing;

    protected float m_ContentLeftPadding;

    protected float m_ContentRightPadding;

    protected float m_ContentTopPadding;

    protected float m_ContentBottomPadding;

    protected GridLayoutGroup? m_GridLayout;

    private bool m_ContentConstraintCountInit;

    private int m_ContentConstraintCount;

    protected RectTransform? m_Content;

    protected Bounds m_ContentBounds;

    private Bounds m_ViewBounds;

    private bool m_HasRebuiltLayout;

    /// <summary>Retired objects parked at the front of the content.</summary>
    protected int deletedItemTypeStart;

    /// <summary>Retired objects parked at the back of the content.</summary>
    protected int deletedItemTypeEnd;

    /// <summary>Raised by every refill and clear; work begun under an older generation stops after its await.</summary>
    private int _generation;

    private readonly Stack<ItemRequest> _freeRequests = new();

    /// <summary>The window's first index, for tests and the binding.</summary>
    internal int ItemTypeStart => itemTypeStart;

    /// <summary>The window's end (exclusive).</summary>
    internal int ItemTypeEnd => itemTypeEnd;

    internal int DeletedItemTypeStart => deletedItemTypeStart;

    internal int DeletedItemTypeEnd => deletedItemTypeEnd;

    internal RecycleScrollRectDirection Direction => direction;

    // ---- axis hooks ---------------------------------------------------------------------------------------------

    public virtual float GetSize(RectTransform item, bool includeSpacing = true) => 0;

    public virtual float GetDimension(Vector2 vector) => 0;

    public virtual float GetAbsDimension(Vector2 vector) => 0;

    public virtual Vector2 GetVector(float value) => Vector2.Zero;

    /// <summary>Moves the window after a movement; answers whether it changed and the bounds it worked with.</summary>
    protected virtual ValueTask<(bool changed, Bounds view, Bounds content)> UpdateItems(Bounds viewBounds, Bounds contentBounds) =>
        new((false, viewBounds, contentBounds));

    protected virtual Task GetFromTempPool(List<int> index, Action<RectTransform> handler) => Task.CompletedTask;

    protected virtual void ReturnToTempPool(bool fromStart, int count = 1)
    {
    }

    protected virtual void ClearTempPool()
    {
    }

    // ---- callbacks ----------------------------------------------------------------------------------------------

    internal void Register(ScrollGetObject get_object, ScrollReturnObject return_object, ScrollOnIndexChanged index_changed)
    {
        this.get_object = get_object;
        this.return_object = return_object;
        this.index_changed = index_changed;
    }

    internal void UnRegister()
    {
        get_object = null;
        return_object = null;
        index_changed = null;
    }

    // ---- content layout values ----------------------------------------------------------------------------------

    /// <summary>Distance between lines along the scroll axis, read once from the content's layout group.</summary>
    protected float contentSpacing
    {
        get
        {
            if (m_ContentSpaceInit)
                return m_ContentSpacing;
            m_ContentSpaceInit = true;
            m_ContentSpacing = 0;
            if (m_Content is null)
                return 0;
            if (m_Content.SceneObject.GetComponent<LinearLayoutGroup>() is { } linear)
            {
                m_ContentSpacing = linear.Spacing;
                ReadPadding(linear.Padding);
            }
            m_GridLayout = m_Content.SceneObject.GetComponent<GridLayoutGroup>();
            if (m_GridLayout is not null)
            {
                m_ContentSpacing = GetAbsDimension(m_GridLayout.Spacing);
                ReadPadding(m_GridLayout.Padding);
            }
            return m_ContentSpacing;
        }
    }

    /// <summary>Items per line: the grid's constraint count, 1 without a grid.</summary>
    protected int contentConstraintCount
    {
        get
        {
            if (m_ContentConstraintCountInit)
                return m_ContentConstraintCount;
            m_ContentConstraintCountInit = true;
            m_ContentConstraintCount = 1;
            if (m_Content?.SceneObject.GetComponent<GridLayoutGroup>() is { } grid)
            {
                if (grid.Constraint == GridConstraint.Flexible)
                    EngineConsole.Warning("[RecycleScrollRect] Flexible not supported yet");
                m_ContentConstraintCount = Math.Max(1, grid.ConstraintCount);
            }
            return m_ContentConstraintCount;
        }
    }

    protected int StartLine => (int)MathF.Ceiling((float)itemTypeStart / contentConstraintCount);

    protected int CurrentLines => (int)MathF.Ceiling((float)(itemTypeEnd - itemTypeStart) / contentConstraintCount);

    protected int TotalLines => (int)MathF.Ceiling((float)totalCount / contentConstraintCount);

    private void ReadPadding(RectOffset padding)
    {
        m_ContentLeftPadding = padding.Left;
        m_ContentRightPadding = padding.Right;
        m_ContentTopPadding = padding.Top;
        m_ContentBottomPadding = padding.Bottom;
    }

    /// <summary>Objects between the retired ones: the live window.</summary>
    private int LiveCount => m_Content is null ? 0 : m_Content.SceneObject.ChildCount - deletedItemTypeStart - deletedItemTypeEnd;

    private bool IsMoving => m_Dragging || m_Velocity.LengthSquared() >= ScrollPhysics.StillSquared;

    /// <summary>Moves the content and the two positions kept beside it by <paramref name="delta"/>.</summary>
    private void ShiftContent(Vector2 delta)
    {
        if (m_Content is null)
            return;
        m_Content.AnchoredPosition += delta;
        m_ContentStartPosition += delta;
        m_PrevPosition += delta;
    }

    // ---- adding and deleting lines ------------------------------------------------------------------------------

    /// <summary>Adds one line before the window; answers its size, or −1 at the start of a bounded list.</summary>
    protected async ValueTask<float> NewItemAtStart(bool includeSpacing = true)
    {
        var c = contentConstraintCount;
        if (totalCount >= 0 && itemTypeStart - c < 0)
            return -1;
        var request = TakeRequest(includeSpacing, atStart: true);
        var indices = ListComponent<int>.Create();
        var oldStart = itemTypeStart;
        try
        {
            for (var i = 0; i < c; i++)
            {
                itemTypeStart--;
                indices.Add(itemTypeStart);
            }
            try
            {
                await GetFromTempPool(indices.List, request.Handler);
            }
            catch
            {
                // Only the indices that got an object stay in the window (unless a refill replaced the window).
                if (request.Generation == _generation)
                    itemTypeStart = oldStart - request.Served;
                throw;
            }
            if (request.Generation != _generation)
                return 0; // a refill or clear replaced the window meanwhile: nothing here is this window's
            // A provider that handed over fewer objects than asked leaves no index without an object.
            itemTypeStart = oldStart - request.Served;
            var s = request.Size;
            threshold = MathF.Max(threshold, 1.5f * s);
            if (s > 0)
            {
                ItemsChanged();
                if (!reverseDirection)
                    ShiftContent(GetVector(s));
            }
            return s;
        }
        finally
        {
            indices.Dispose();
            GiveBack(request);
        }
    }

    /// <summary>Completes the partial last line or adds one after the window; answers its size, or −1 at the end of a bounded list.</summary>
    protected ValueTask<float> NewItemAtEnd(bool includeSpacing = true) => NewItemAtEnd(includeSpacing, int.MaxValue);

    /// <summary><see cref="NewItemAtEnd(bool)"/> adding at most <paramref name="limit"/> items.</summary>
    private async ValueTask<float> NewItemAtEnd(bool includeSpacing, int limit)
    {
        if (totalCount >= 0 && itemTypeEnd >= totalCount)
            return -1;
        var c = contentConstraintCount;
        var k = Math.Min(limit, c - LiveCount % c);
        if (totalCount >= 0)
            k = Math.Min(k, totalCount - itemTypeEnd);
        var request = TakeRequest(includeSpacing, atStart: false);
        var indices = ListComponent<int>.Create();
        var oldEnd = itemTypeEnd;
        try
        {
            for (var i = 0; i < k; i++)
            {
                indices.Add(itemTypeEnd);
                itemTypeEnd++;
            }
            try
            {
                await GetFromTempPool(indices.List, request.Handler);
            }
            catch
            {
                if (request.Generation == _generation)
                    itemTypeEnd = oldEnd + request.Served;
                throw;
            }
            if (request.Generation != _generation)
                return 0;
            itemTypeEnd = oldEnd + request.Served;
            var s = request.Size;
            threshold = MathF.Max(threshold, 1.5f * s);
            if (s > 0)
            {
                ItemsChanged();
                if (reverseDirection)
                    ShiftContent(-GetVector(s));
            }
            return s;
        }
        finally
        {
            indices.Dispose();
            GiveBack(request);
        }
    }

    /// <summary>Retires the first line; answers its size, or 0 when nothing was retired.</summary>
    protected float DeleteItemAtStart()
    {
        var c = contentConstraintCount;
        if (IsMoving && totalCount >= 0 && itemTypeEnd >= totalCount - c)
            return 0;
        if (LiveCount <= 0 || c <= 0 || m_Content is null)
            return 0;
        float s = 0;
        for (var i = 0; i < c && LiveCount > 0; i++)
        {
            var child = (RectTransform)m_Content.SceneObject.GetChild(deletedItemTypeStart).Transform;
            s = MathF.Max(s, GetSize(child, true));
            ReturnToTempPool(true, 1);
            itemTypeStart++;
        }
        if (s > 0)
        {
            ItemsChanged();
            if (!reverseDirection)
                ShiftContent(-GetVector(s));
        }
        return s;
    }

    /// <summary>Retires the last line (a partial last line alone); answers its size, or 0.</summary>
    protected float DeleteItemAtEnd()
    {
        var c = contentConstraintCount;
        if (IsMoving && totalCount >= 0 && itemTypeStart < c)
            return 0;
        if (LiveCount <= 0 || c <= 0 || m_Content is null)
            return 0;
        float s = 0;
        for (var i = 0; i < c && LiveCount > 0; i++)
        {
            var content = m_Content.SceneObject;
            var child = (RectTransform)content.GetChild(content.ChildCount - deletedItemTypeEnd - 1).Transform;
            s = MathF.Max(s, GetSize(child, true));
            ReturnToTempPool(false, 1);
            itemTypeEnd--;
            if (itemTypeEnd % c == 0)
                break;
        }
        if (s > 0)
        {
            ItemsChanged();
            if (reverseDirection)
                ShiftContent(GetVector(s));
        }
        return s;
    }

    /// <summary>Items changed: the layout must run again before bounds are trusted.</summary>
    private void ItemsChanged() => m_HasRebuiltLayout = false;

    // ---- bounds -------------------------------------------------------------------------------------------------

    /// <summary>Recomputes the view and content bounds and, when asked and no other item work runs, moves the window.</summary>
    protected async ValueTask UpdateBounds(bool updateItems = false)
    {
        m_ViewBounds = ViewRectBounds();
        m_ContentBounds = GetBounds();
        if (m_Content is null)
            return;
        if (updateItems && m_ItemsBusyCount == 0)
        {
            m_ItemsBusyCount = 1;
            bool changed;
            Bounds view, content;
            try
            {
                (changed, view, content) = await UpdateItems(m_ViewBounds, m_ContentBounds);
            }
            finally
            {
                m_ItemsBusyCount--;
            }
            if (changed)
            {
                EnsureLayoutHasRebuilt();
                m_ViewBounds = view;
                m_ContentBounds = content;
            }
        }
        FitContentToView();
    }

    /// <summary>Where the view is larger than the content, treats the content as the view's size, placed by its pivot.</summary>
    private void FitContentToView()
    {
        if (m_Content is null)
            return;
        var excess = m_ViewBounds.Size - m_ContentBounds.Size;
        var pivot = m_Content.Pivot;
        var center = m_ContentBounds.Center;
        var size = m_ContentBounds.Size;
        if (excess.X > 0)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = m_ViewBounds.Size.X;
        }
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = m_ViewBounds.Size.Y;
        }
        m_ContentBounds = new Bounds(center, size);
    }

    private Bounds ViewRectBounds()
    {
        var rect = viewRect.Rect;
        return new Bounds(new Vector3(rect.Center, 0), new Vector3(rect.Size, 0));
    }

    /// <summary>The content rectangle in the view's local space; zero bounds without a content.</summary>
    private Bounds GetBounds() => m_Content is null ? default : BoundsInView(m_Content);

    private Bounds BoundsInView(RectTransform rect)
    {
        rect.GetWorldCorners(m_Corners);
        var toView = viewRect.WorldToLocal;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(m_Corners[i], toView);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var b = default(Bounds);
        b.SetMinMax(min, max);
        return b;
    }

    /// <summary>Bounds of an item's live object in the view's local space; zero when it has none.</summary>
    private Bounds GetBounds4Item(int index)
    {
        if (m_Content is null)
            return default;
        var at = index - itemTypeStart;
        var content = m_Content.SceneObject;
        if (at < 0 || at >= content.ChildCount || content.GetChild(at).Transform is not RectTransform rect)
            return default;
        return BoundsInView(rect);
    }

    /// <summary>First item of the first line reaching into the view, and how far that line's start lies from the view edge.</summary>
    public int GetFirstItem(out float offset) => itemTypeStart + LinesOutOfView(fromEnd: false, out offset);

    /// <summary>The same from the end: the last item of the last line reaching into the view, and its offset.</summary>
    public int GetLastItem(out float offset)
    {
        var k = LinesOutOfView(fromEnd: true, out offset);
        offset = -offset;
        return itemTypeEnd - k - 1;
    }

    /// <summary>Walks the window's lines from one end while each lies wholly outside the view, adding their sizes to
    /// <paramref name="offset"/> (which starts as how far the content's edge lies inside the view's at that end); always
    /// keeps the last line. Answers how many items it passed.</summary>
    private int LinesOutOfView(bool fromEnd, out float offset)
    {
        var vertical = direction == RecycleScrollRectDirection.Vertical;
        offset = fromEnd
            ? vertical ? m_ContentBounds.Min.Y - m_ViewBounds.Min.Y : m_ViewBounds.Max.X - m_ContentBounds.Max.X
            : vertical ? m_ViewBounds.Max.Y - m_ContentBounds.Max.Y : m_ContentBounds.Min.X - m_ViewBounds.Min.X;
        var k = 0;
        var c = contentConstraintCount;
        if (itemTypeEnd <= itemTypeStart || m_Content is not { } content)
            return 0;
        var last = content.SceneObject.ChildCount - 1;
        var s = GetSize(ChildRect(content, fromEnd ? last : 0), false);
        while (s + offset <= 0 && itemTypeStart + k + c < itemTypeEnd)
        {
            offset += s;
            k += c;
            s = GetSize(ChildRect(content, fromEnd ? last - k : k), true);
        }
        return k;
    }

    private static RectTransform ChildRect(RectTransform content, int index) =>
        (RectTransform)content.SceneObject.GetChild(Math.Clamp(index, 0, content.SceneObject.ChildCount - 1)).Transform;

    // ---- requests to the temporary pool -------------------------------------------------------------------------

    /// <summary>The state of one line being added: where served objects go and the largest size seen.</summary>
    private protected sealed class ItemRequest
    {
        public ItemRequest(RecycleScrollRectBase owner)
        {
            Owner = owner;
            Handler = Place;
        }

        public RecycleScrollRectBase Owner { get; }

        public Action<RectTransform> Handler { get; }

        public bool AtStart { get; set; }

        public bool IncludeSpacing { get; set; }

        public float Size { get; set; }

        public int Served { get; set; }

        public int Generation { get; set; }

        private void Place(RectTransform item)
        {
            Served++;
            var content = Owner.m_Content!.SceneObject;
            item.SceneObject.SiblingIndex = AtStart
                ? Owner.deletedItemTypeStart
                : content.ChildCount - Owner.deletedItemTypeEnd - 1;
            Size = MathF.Max(Size, Owner.GetSize(item, IncludeSpacing));
        }
    }

    private ItemRequest TakeRequest(bool includeSpacing, bool atStart)
    {
        var request = _freeRequests.Count > 0 ? _freeRequests.Pop() : new ItemRequest(this);
        request.AtStart = atStart;
        request.IncludeSpacing = includeSpacing;
        request.Size = 0;
        request.Served = 0;
        request.Generation = _generation;
        return request;
    }

    private void GiveBack(ItemRequest request) => _freeRequests.Push(request);

    /// <summary>The generation in force: refills and clears raise it.</summary>
    private protected int Generation => _generation;

    /// <summary>Starts an index notification without waiting; a failure goes to the unobserved-failure hook.</summary>
    private protected void NotifyIndex(SceneObject item, int index)
    {
        if (index_changed is not { } changed)
            return;
        var task = changed(item, index);
        if (!task.IsCompletedSuccessfully)
            task.Forget();
    }
}
