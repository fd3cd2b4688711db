using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;
using Novaro.Engine.Rendering;

namespace Novaro.Engine.UI;

/// <summary>
/// The UI of one engine (<see cref="Current"/>): the enabled canvases, their per-frame update and drawing, the
/// raycast over their graphics and the <see cref="EventSystem"/>. Made by the first canvas enabled.
/// </summary>
/// <remarks>
/// <para>Frame steps: pointer events are processed at <see cref="FrameStage.EarlyUpdate"/>
/// (<see cref="StepOrder.UIEvents"/>); at <see cref="FrameStage.PostLateUpdate"/> (<see cref="StepOrder.UICanvases"/>, after
/// late update and before the cameras render) canvas scalers set their factors, screen-space canvases take the
/// target's size, the queued layout and graphic rebuilds run, and each root canvas records its graphics in
/// draw order with their screen geometry, clip and hit flags. Drawing and raycasts use that record, so a
/// raycast sees what the last frame drew; <see cref="Canvas.ForceUpdateCanvases"/> refreshes it at once.</para>
/// <para>A root canvas keeps its record (and the draw commands and raycast grid made from it) while nothing at or
/// below it changes: graphics, canvas groups and canvases report their own changes, the engine reports transforms,
/// activity, parenting, sibling order and components (see <see cref="Scene.ISubtreeChangeListener"/>).</para>
/// </remarks>
public sealed class UIRuntime : ICameraDrawer
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<CanvasBatch> _batches = [];
    private readonly List<CanvasBatch> _raycastOrder = [];
    private readonly List<CanvasScaler> _scalers = [];
    private readonly GraphicDrawer _drawer = new();
    private readonly EngineContext _engine;

    private UIRuntime(EngineContext engine)
    {
        _engine = engine;
        CanvasUpdateRegistry.Reset();
        LayoutRebuilder.Reset();
        EventSystem = new EventSystem(this, engine);
        engine.Loop.AddStep(FrameStage.EarlyUpdate, "ui.events", EventSystem.Process, StepOrder.UIEvents);
        engine.Loop.AddStep(FrameStage.PostLateUpdate, "ui.canvases", UpdateCanvases, StepOrder.UICanvases);
        RenderPipeline.Current.AddDrawer(this);
    }

    public static UIRuntime Current => EngineContext.Current.GetService(static e => new UIRuntime(e));

    public EventSystem EventSystem { get; }

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Canvases draw after sprite renderers within a camera.</summary>
    public int DrawOrder => 0;

    /// <summary>The graphics each root canvas recorded at its last update, in draw order.</summary>
    internal IReadOnlyList<CanvasBatch> Batches => _batches;

    /// <summary>Runs the canvas update now (see remarks).</summary>
    public void UpdateCanvases()
    {
        ThreadSafety.EnsureMainThread();
        _scalers.Clear();
        foreach (var c in _canvases)
            if (c.SceneObject.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler)
                _scalers.Add(scaler);
        foreach (var s in _scalers)
            s.Apply();
        foreach (var c in _canvases)
            c.PlaceOnScreen();
        CanvasUpdateRegistry.PerformUpdate();
        _batches.Clear();
        foreach (var c in _canvases)
            if (c.IsRootCanvas)
            {
                var batch = c.Batch ??= new CanvasBatch(c);
                if (batch.Update())
                    Rebuilds++;
                _batches.Add(batch);
            }
        BuildRaycastOrder();
    }

    /// <summary>Root-canvas rebuilds since the runtime was made (a canvas that did not change is not rebuilt).</summary>
    internal long Rebuilds { get; private set; }

    /// <summary>
    /// Every graphic hit at <paramref name="screenPoint"/>, topmost first: overlay canvases above camera ones,
    /// higher camera depth first, then higher sorting order, then later drawn. Skips inactive objects,
    /// graphics that are not raycast targets, those under a group that does not block raycasts, and those
    /// clipped away by a rect mask. Adds to <paramref name="results"/> (cleared first).
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var b = 0; b < _raycastOrder.Count; b++)
            _raycastOrder[b].Raycast(screenPoint, results);
    }

    public void DrawForCamera(RenderContext context, in CameraData camera)
    {
        var target = camera.Camera;
        var height = camera.PixelHeight;
        foreach (var batch in _batches)
            if (batch.Camera == target && batch.Canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay)
                batch.Draw(context.DrawList, _drawer, height, _engine.Rendering.MeasureText);
    }

    public void DrawOverlay(RenderContext context)
    {
        var height = _engine.Rendering.SurfaceHeight;
        foreach (var batch in _batches)
            if (batch.Camera is null)
                batch.Draw(context.DrawList, _drawer, height, _engine.Rendering.MeasureText);
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
            return;
        // Kept in draw order: ascending sorting order, enable order within one.
        var i = 0;
        while (i < _canvases.Count && _canvases[i].SortingOrder <= canvas.SortingOrder)
            i++;
        _canvases.Insert(i, canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private void BuildRaycastOrder()
    {
        // Sorting orders may have changed since registration: keep the draw list sorted (stable).
        for (var i = 1; i < _batches.Count; i++)
        {
            var b = _batches[i];
            var j = i - 1;
            while (j >= 0 && _batches[j].Canvas.SortingOrder > b.Canvas.SortingOrder)
            {
                _batches[j + 1] = _batches[j];
                j--;
            }
            _batches[j + 1] = b;
        }
        _raycastOrder.Clear();
        for (var i = _batches.Count - 1; i >= 0; i--)
            _raycastOrder.Add(_batches[i]);
        // Topmost first: overlay canvases, then by camera depth descending, then sorting order descending.
        for (var i = 1; i < _raycastOrder.Count; i++)
        {
            var b = _raycastOrder[i];
            var j = i - 1;
            while (j >= 0 && Above(b, _raycastOrder[j]))
            {
                _raycastOrder[j + 1] = _raycastOrder[j];
                j--;
            }
            _raycastOrder[j + 1] = b;
        }
    }

    private static bool Above(CanvasBatch a, CanvasBatch b)
    {
        var da = a.Camera?.Depth ?? float.PositiveInfinity;
        var db = b.Camera?.Depth ?? float.PositiveInfinity;
        if (da != db)
            return da > db;
        return a.Canvas.SortingOrder > b.Canvas.SortingOrder;
    }
}
