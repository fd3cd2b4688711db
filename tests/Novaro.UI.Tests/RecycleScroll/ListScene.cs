using System.Numerics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;
using Novaro.Engine.UI;

namespace Novaro.UI.Tests.RecycleScroll;

/// <summary>
/// A headless 800 × 600 engine with one recycling list: a 200 × 300 view at (100, 100) of the overlay canvas,
/// content laid out by a linear group (or a grid) and fitted to it, items of 50 units along the axis, and a
/// provider that parks returned objects and reuses them, counting what it made.
/// </summary>
internal sealed class ListScene : IDisposable
{
    public const float ItemSize = 50;

    public ListScene(bool vertical = true, int columns = 0, int totalCount = 100, float itemSize = ItemSize)
    {
        ItemLength = itemSize;
        Host = new HeadlessHost(new EngineSettings { WindowWidth = 800, WindowHeight = 600 });
        var canvas = RectTransform.Create("Canvas").SceneObject.AddComponent<Canvas>();
        (List, Content) = MakeList(canvas.SceneObject.Transform, vertical, columns, totalCount, itemSize);
        var rect = (RectTransform)List.Transform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(100, 100);
        List.Register(Create, Return, IndexChanged);
        rect.SceneObject.SetActive(true);
        Host.Step();
    }

    /// <summary>A 200 × 300 list under <paramref name="parent"/>, its content laid out by a linear group (or a grid of
    /// <paramref name="columns"/>) and fitted to it; inactive and not yet bound to a provider.</summary>
    public static (RecycleScrollRectBase List, RectTransform Content) MakeList(Transform parent, bool vertical = true, int columns = 0,
        int totalCount = 100, float itemSize = ItemSize)
    {
        var rect = RectTransform.Create("list", parent);
        rect.SizeDelta = new Vector2(200, 300);
        rect.SceneObject.SetActive(false);
        rect.SceneObject.AddComponent<Image>();
        rect.SceneObject.AddComponent<RectMask>();

        var content = RectTransform.Create("content", rect);
        if (vertical)
        {
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = Vector2.One;
            content.Pivot = new Vector2(0.5f, 1);
        }
        else
        {
            content.AnchorMin = Vector2.Zero;
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
        }
        content.SizeDelta = Vector2.Zero;
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        if (columns > 0)
        {
            var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
            grid.CellSize = vertical ? new Vector2(60, itemSize) : new Vector2(itemSize, 60);
            grid.Constraint = vertical ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount;
            grid.ConstraintCount = columns;
            if (!vertical)
                grid.StartAxis = GridAxis.Vertical;
        }
        else
        {
            LinearLayoutGroup group = vertical
                ? content.SceneObject.AddComponent<VerticalLayoutGroup>()
                : content.SceneObject.AddComponent<HorizontalLayoutGroup>();
            group.ChildControlWidth = group.ChildControlHeight = true;
            group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        }
        if (vertical)
            fitter.VerticalFit = FitMode.PreferredSize;
        else
            fitter.HorizontalFit = FitMode.PreferredSize;

        RecycleScrollRectBase list = vertical
            ? rect.SceneObject.AddComponent<RecycleVerticalScrollRect>()
            : rect.SceneObject.AddComponent<RecycleHorizontalScrollRect>();
        list.content = content;
        list.horizontal = !vertical;
        list.vertical = vertical;
        list.totalCount = totalCount;
        return (list, content);
    }

    public HeadlessHost Host { get; }

    public RecycleScrollRectBase List { get; }

    public RectTransform Content { get; }

    public float ItemLength { get; set; }

    /// <summary>Objects the provider made, ever.</summary>
    public int Made { get; private set; }

    /// <summary>Requests of the provider: the indices it was asked to make, per call.</summary>
    public List<int[]> Requests { get; } = [];

    public Queue<SceneObject> Parked { get; } = new();

    /// <summary>When set, the provider's next request waits for this before handing anything over.</summary>
    public TaskCompletionSource? Gate { get; set; }

    /// <summary>When set, the provider's requests end after handing over this many objects: failing, or quietly when
    /// <see cref="QuitQuietly"/> is set.</summary>
    public int? FailAfter { get; set; }

    public bool QuitQuietly { get; set; }

    /// <summary>Frames each request of the provider takes before it hands anything over, as a provider that loads
    /// its objects does.</summary>
    public int CreateFrames { get; set; }

    private async Task Create(List<int> index, int start, Action<SceneObject> handler)
    {
        Requests.Add([.. index.Skip(start)]);
        if (Gate is { } gate)
        {
            Gate = null;
            await gate.Task;
        }
        if (CreateFrames > 0)
            await FrameTasks.Frames(CreateFrames);
        for (var i = start; i < index.Count; i++)
        {
            if (FailAfter is { } limit && i - start >= limit)
            {
                if (QuitQuietly)
                    return;
                throw new InvalidOperationException("the provider broke");
            }
            handler(Parked.Count > 0 ? Parked.Dequeue() : NewItem());
        }
    }

    private SceneObject NewItem()
    {
        Made++;
        var rect = RectTransform.Create("new");
        rect.SizeDelta = new Vector2(ItemLength, ItemLength);
        var element = rect.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = ItemLength;
        element.PreferredWidth = ItemLength;
        return rect.SceneObject;
    }

    private void Return(SceneObject go, int index)
    {
        go.SetParent(null, keepWorldPlacement: false);
        go.SetActive(false);
        Parked.Enqueue(go);
    }

    private Task IndexChanged(SceneObject which, int index)
    {
        which.Name = "item " + index;
        return Task.CompletedTask;
    }

    /// <summary>The item indices the content's children show, in sibling order.</summary>
    public List<int> Shown() => [.. Content.SceneObject.Children.Select(c => int.Parse(c.Name["item ".Length..]))];

    /// <summary>The live window the list reports.</summary>
    public (int Start, int End) Window => (List.ItemTypeStart, List.ItemTypeEnd);

    /// <summary>Runs frames until the task ended (bounded), then answers it.</summary>
    public void Await(Task task, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames && !task.IsCompleted; i++)
            Host.Step();
        Assert.True(task.IsCompleted, "the task did not end in time");
        task.GetAwaiter().GetResult();
    }

    /// <summary>The top (vertical) or left (horizontal) edge of item <paramref name="index"/> relative to the view's, in canvas units.</summary>
    public float EdgeFromViewStart(int index)
    {
        Canvas.ForceUpdateCanvases();
        var child = Content.SceneObject.Children.First(c => c.Name == "item " + index);
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)child.Transform).GetWorldCorners(corners);
        Span<Vector3> view = stackalloc Vector3[4];
        ((RectTransform)List.Transform).GetWorldCorners(view);
        return List.Direction == RecycleScrollRectDirection.Vertical ? view[1].Y - corners[1].Y : corners[0].X - view[0].X;
    }

    /// <summary>One wheel event of <paramref name="units"/> (sensitivity 1): positive scrolls towards the start.</summary>
    public void Wheel(float units, Vector2? at = null)
    {
        List.scrollSensitivity = 1;
        Host.Context.Pointer.Move(at ?? new Vector2(200, 250));
        var vertical = List.Direction == RecycleScrollRectDirection.Vertical;
        Host.Context.Pointer.ScrollWheel(vertical ? new Vector2(0, units) : new Vector2(units, 0));
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
