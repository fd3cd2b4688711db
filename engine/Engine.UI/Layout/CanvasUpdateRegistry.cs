using Novaro.Engine.Diagnostics;

namespace Novaro.Engine.UI;

/// <summary>
/// The queues of elements waiting for a canvas rebuild. <see cref="PerformUpdate"/> runs once per frame in the
/// UI step before drawing (and on <see cref="Canvas.ForceUpdateCanvases"/>): the layout queue, parents before
/// children, through <see cref="CanvasUpdate.PreLayout"/>, <see cref="CanvasUpdate.Layout"/> and
/// <see cref="CanvasUpdate.PostLayout"/>, then <see cref="ICanvasElement.LayoutComplete"/>; then the graphic
/// queue through <see cref="CanvasUpdate.PreRender"/> and <see cref="CanvasUpdate.LatePreRender"/>. While the
/// layout stages run, <see cref="IsRebuildingLayout"/> is true and new layout registrations are refused (the
/// pass already covers them). A failing element is reported and the others still rebuild. Main thread only.
/// </summary>
public static class CanvasUpdateRegistry
{
    private static readonly List<ICanvasElement> s_layout = [];
    private static readonly List<ICanvasElement> s_graphics = [];
    private static readonly List<ICanvasElement> s_running = [];
    private static readonly List<int> s_depths = [];

    private static int s_immediateLayouts;
    private static bool s_performingLayout;

    /// <summary>True while the layout stages of <see cref="PerformUpdate"/> run.</summary>
    public static bool IsRebuildingLayout => s_performingLayout;

    /// <summary>True while any layout runs, an immediate rebuild included: rect writes then are the layout's own.</summary>
    internal static bool IsLayingOut => s_performingLayout || s_immediateLayouts > 0;

    public static bool IsRebuildingGraphics { get; private set; }

    /// <summary>Queues <paramref name="element"/> for the next layout pass; false when refused (already queued or a pass is running).</summary>
    public static bool RegisterCanvasElementForLayoutRebuild(ICanvasElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (IsRebuildingLayout || s_layout.Contains(element))
            return false;
        s_layout.Add(element);
        return true;
    }

    public static bool RegisterCanvasElementForGraphicRebuild(ICanvasElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (IsRebuildingGraphics || s_graphics.Contains(element))
            return false;
        s_graphics.Add(element);
        return true;
    }

    public static void UnregisterCanvasElementForRebuild(ICanvasElement element)
    {
        if (IsRebuildingLayout || IsRebuildingGraphics)
            return;
        s_layout.Remove(element);
        s_graphics.Remove(element);
    }

    public static bool IsQueuedForLayout(ICanvasElement element) => s_layout.Contains(element);

    /// <summary>Runs every queued rebuild now (see the type's remarks).</summary>
    public static void PerformUpdate()
    {
        ThreadSafety.EnsureMainThread();
        if (IsRebuildingLayout || IsRebuildingGraphics)
            return;
        if (s_layout.Count > 0)
        {
            s_running.Clear();
            foreach (var e in s_layout)
                if (e.IsAlive)
                    s_running.Add(e);
            s_layout.Clear();
            SortByDepth(s_running);
            s_performingLayout = true;
            try
            {
                for (var stage = CanvasUpdate.PreLayout; stage <= CanvasUpdate.PostLayout; stage++)
                    for (var i = 0; i < s_running.Count; i++)
                        Run(s_running[i], stage);
            }
            finally
            {
                s_performingLayout = false;
            }
            for (var i = 0; i < s_running.Count; i++)
                Guard(s_running[i], static e => e.LayoutComplete());
        }
        if (s_graphics.Count > 0)
        {
            s_running.Clear();
            foreach (var e in s_graphics)
                if (e.IsAlive)
                    s_running.Add(e);
            s_graphics.Clear();
            IsRebuildingGraphics = true;
            try
            {
                for (var stage = CanvasUpdate.PreRender; stage <= CanvasUpdate.LatePreRender; stage++)
                    for (var i = 0; i < s_running.Count; i++)
                        Run(s_running[i], stage);
            }
            finally
            {
                IsRebuildingGraphics = false;
            }
            for (var i = 0; i < s_running.Count; i++)
                Guard(s_running[i], static e => e.GraphicUpdateComplete());
        }
        s_running.Clear();
    }

    /// <summary>Marks an immediate layout rebuild as running (nests); writes it makes are the layout's own.</summary>
    internal static void BeginImmediateLayout() => s_immediateLayouts++;

    internal static void EndImmediateLayout() => s_immediateLayouts--;

    /// <summary>Drops every queued element (a new engine starts with empty queues).</summary>
    internal static void Reset()
    {
        s_layout.Clear();
        s_graphics.Clear();
        s_running.Clear();
        s_performingLayout = IsRebuildingGraphics = false;
        s_immediateLayouts = 0;
    }

    private static void Run(ICanvasElement element, CanvasUpdate stage)
    {
        try
        {
            element.Rebuild(stage);
        }
        catch (Exception ex)
        {
            EngineConsole.Exception(ex);
        }
    }

    private static void Guard(ICanvasElement element, Action<ICanvasElement> call)
    {
        try
        {
            call(element);
        }
        catch (Exception ex)
        {
            EngineConsole.Exception(ex);
        }
    }

    private static void SortByDepth(List<ICanvasElement> elements)
    {
        s_depths.Clear();
        foreach (var e in elements)
        {
            var depth = 0;
            for (var o = e.Transform.SceneObject.Parent; o is not null; o = o.Parent)
                depth++;
            s_depths.Add(depth);
        }
        for (var i = 1; i < elements.Count; i++)
        {
            var e = elements[i];
            var d = s_depths[i];
            var j = i - 1;
            while (j >= 0 && s_depths[j] > d)
            {
                elements[j + 1] = elements[j];
                s_depths[j + 1] = s_depths[j];
                j--;
            }
            elements[j + 1] = e;
            s_depths[j + 1] = d;
        }
    }
}
