using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>
/// Rebuilds the layout of one layout root at the <see cref="CanvasUpdate.Layout"/> stage: the horizontal input
/// of every element (children first), the horizontal controllers (top-down, self controllers before groups),
/// then the same two passes vertically. <see cref="MarkLayoutForRebuild"/> finds the root of a changed
/// rectangle (the topmost ancestor reached through enabled layout groups) and queues it once;
/// <see cref="ForceRebuildLayoutImmediate"/> runs the four passes at once.
/// </summary>
public sealed class LayoutRebuilder : ICanvasElement
{
    private static readonly Dictionary<RectTransform, LayoutRebuilder> s_queued = [];
    private static readonly Stack<LayoutRebuilder> s_free = new();
    private static RectTransform? s_immediateRoot;

    private RectTransform _root = null!;

    private LayoutRebuilder()
    {
    }

    public Transform Transform => _root;

    public bool IsAlive => _root.IsAlive;

    /// <summary>Queues the layout root of <paramref name="rect"/> for the next layout pass; nothing when no layout drives it.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect is null || !rect.IsAlive || CanvasUpdateRegistry.IsRebuildingLayout)
            return;
        var root = rect;
        for (var parent = rect.ParentRect; parent is not null && HasEnabled<ILayoutGroup>(parent); parent = parent.ParentRect)
            root = parent;
        if (root == rect && !HasEnabled<ILayoutController>(rect))
            return;
        // Inside an immediate rebuild, the tree being rebuilt needs no second pass.
        if (s_immediateRoot is { } running && (root == running || root.SceneObject.IsDescendantOf(running.SceneObject)))
            return;
        if (s_queued.ContainsKey(root))
            return;
        var rebuilder = s_free.Count > 0 ? s_free.Pop() : new LayoutRebuilder();
        rebuilder._root = root;
        if (CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(rebuilder))
            s_queued.Add(root, rebuilder);
        else
            s_free.Push(rebuilder);
    }

    /// <summary>Queues the layout that <paramref name="controller"/> (a component) belongs to.</summary>
    public static void MarkControllerDirty(ILayoutController controller)
    {
        if (controller is Component { IsAlive: true } c && c.Transform is RectTransform rect)
            MarkLayoutForRebuild(rect);
    }

    /// <summary>Runs the layout passes of <paramref name="layoutRoot"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        var outer = s_immediateRoot;
        s_immediateRoot = layoutRoot;
        CanvasUpdateRegistry.BeginImmediateLayout();
        try
        {
            RunPasses(layoutRoot);
        }
        finally
        {
            CanvasUpdateRegistry.EndImmediateLayout();
            s_immediateRoot = outer;
        }
    }

    public void Rebuild(CanvasUpdate stage)
    {
        if (stage == CanvasUpdate.Layout)
            RunPasses(_root);
    }

    public void LayoutComplete()
    {
        s_queued.Remove(_root);
        _root = null!;
        s_free.Push(this);
    }

    public void GraphicUpdateComplete()
    {
    }

    internal static void Reset()
    {
        s_queued.Clear();
        s_immediateRoot = null;
    }

    internal static bool HasEnabled<T>(RectTransform rect) where T : class
    {
        var o = rect.SceneObject;
        for (var i = 0; i < o.ComponentCount; i++)
            if (o.GetComponentAt(i) is T and (not Behaviour or Behaviour { IsActiveAndEnabled: true }))
                return true;
        return false;
    }

    private static void RunPasses(RectTransform root)
    {
        Calculate(root, horizontal: true);
        Control(root, horizontal: true);
        Calculate(root, horizontal: false);
        Control(root, horizontal: false);
    }

    private static void Calculate(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
            return;
        var elements = ListPool<ILayoutElement>.Get();
        rect.SceneObject.GetComponents(elements);
        RemoveDisabled(elements);
        if (elements.Count > 0 || HasEnabled<ILayoutGroup>(rect))
        {
            var obj = rect.SceneObject;
            for (var i = 0; i < obj.ChildCount; i++)
                if (obj.GetChild(i).Transform is RectTransform child)
                    Calculate(child, horizontal);
            foreach (var e in elements)
                if (horizontal)
                    e.CalculateLayoutInputHorizontal();
                else
                    e.CalculateLayoutInputVertical();
        }
        ListPool<ILayoutElement>.Release(elements);
    }

    private static void Control(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
            return;
        var controllers = ListPool<ILayoutController>.Get();
        rect.SceneObject.GetComponents(controllers);
        RemoveDisabled(controllers);
        if (controllers.Count > 0)
        {
            // Self controllers first: a group lays its children out in the size its own fitter gave it.
            foreach (var c in controllers)
                if (c is ILayoutSelfController)
                    Apply(c, horizontal);
            foreach (var c in controllers)
                if (c is not ILayoutSelfController)
                    Apply(c, horizontal);
            var obj = rect.SceneObject;
            for (var i = 0; i < obj.ChildCount; i++)
                if (obj.GetChild(i).Transform is RectTransform child)
                    Control(child, horizontal);
        }
        ListPool<ILayoutController>.Release(controllers);
    }

    private static void Apply(ILayoutController c, bool horizontal)
    {
        if (horizontal)
            c.SetLayoutHorizontal();
        else
            c.SetLayoutVertical();
    }

    private static void RemoveDisabled<T>(List<T> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
            if (list[i] is Behaviour { IsActiveAndEnabled: false })
                list.RemoveAt(i);
    }
}
