using System.Drawing;
using System.Numerics;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>
/// What one root canvas recorded at its last rebuild: its graphics in draw order with their local-to-screen
/// mapping, screen bounds and corners, clip rectangle and group alpha, the hit-testable subset in reverse draw
/// order, and the draw commands its graphics produced. Storage is reused from frame to frame.
/// </summary>
/// <remarks>
/// <para>The record stays valid while nothing on the canvas changes: <see cref="Update"/> rebuilds it only when the
/// canvas reported a change (<see cref="Canvas.ContentChanged"/>) or the view it is drawn through moved (its
/// camera, that camera's mapping, the placement of the canvas's parent). <see cref="Draw"/> replays the commands
/// recorded at the last drawing unless the canvas changed since, the surface height or the host's text measure
/// differs, a graphic's drawing failed, or a graphic with live drawing reports it outdated.</para>
/// <para>Raycasts scan the hit bounds right after a rebuild; once a frame has passed without one (or after
/// <see cref="ScansBeforeGrid"/> raycasts), the next raycast files them in a grid that stays valid until the
/// next rebuild.</para>
/// </remarks>
internal sealed class CanvasBatch(Canvas canvas)
{
    // Finite, so intersections stay finite: far beyond any target.
    private static readonly Rect NoClip = new(-1e9f, -1e9f, 2e9f, 2e9f);

    private Entry[] _entries = new Entry[16];
    private HitEntry[] _hits = new HitEntry[16];
    // The screen bounds of the hit entries (as min and max corners) apart from the rest, so the scan reads
    // one small array and tests four comparisons per rectangle.
    private Bounds[] _hitBounds = new Bounds[16];
    private const int MaxCells = 64;

    // Raycasts per canvas update answered by a plain scan before the grid is built.
    private const int ScansBeforeGrid = 4;

    private readonly List<Graphic> _live = [];
    private DrawCommand[] _recorded = new DrawCommand[16];
    private int _recordedCount;
    private bool _recordValid;
    private float _recordedHeight;
    private TextMeasure? _recordedMeasure;
    private bool _built;
    private bool _cameraUsable;
    private Matrix4x4 _rootToScreen;
    private bool _gridWanted;
    private int _count;
    private int _hitCount;
    private int[] _cellStart = [];
    private int[] _cellItems = [];
    private int[] _cellFill = [];
    private bool _gridValid;
    private int _raycastsSinceBuild;
    private int _columns;
    private int _rows;
    private float _gridMinX, _gridMinY, _gridMaxX, _gridMaxY, _cellWidth, _cellHeight;

    public Canvas Canvas { get; } = canvas;

    /// <summary>The camera the canvas draws through at its last update; null for an overlay.</summary>
    public Camera? Camera { get; private set; }

    public int Count => _count;

    public int HitCount => _hitCount;

    /// <summary>Whether raycasts are answered from the grid (see remarks).</summary>
    public bool HasGrid => _gridValid;

    public Graphic GraphicAt(int index) => _entries[index].Graphic;

    /// <summary>Rebuilds: the first time, when the canvas reported a change, or when its view moved (see remarks). Answers whether it rebuilt.</summary>
    public bool Update()
    {
        var camera = Canvas.EventCamera;
        var usable = camera is not { IsActiveAndEnabled: false };
        var toScreen = usable ? RootToScreen(camera) : default;
        if (_built && !Canvas.ContentChanged && ReferenceEquals(camera, Camera) && usable == _cameraUsable && toScreen == _rootToScreen)
        {
            _gridWanted = true;
            return false;
        }
        Build(camera, usable, toScreen);
        return true;
    }

    private Matrix4x4 RootToScreen(Camera? camera)
    {
        var toScreen = camera?.WorldToScreenMatrix ?? Matrix4x4.Identity;
        var parentToWorld = Canvas.SceneObject.Parent?.Transform.LocalToWorld ?? Matrix4x4.Identity;
        return parentToWorld * toScreen;
    }

    private void Build(Camera? camera, bool usable, in Matrix4x4 toScreen)
    {
        Canvas.ContentChanged = false;
        _built = true;
        _recordValid = false;
        _gridWanted = false;
        _count = 0;
        _hitCount = 0;
        _gridValid = false;
        _raycastsSinceBuild = 0;
        _live.Clear();
        Camera = camera;
        _cameraUsable = usable;
        _rootToScreen = toScreen;
        if (!usable)
            return;
        Visit(Canvas.SceneObject, toScreen, 1, true, NoClip, isRoot: true);
        // Hit entries in reverse draw order: the topmost graphic is tested first.
        Array.Reverse(_hits, 0, _hitCount);
        Array.Reverse(_hitBounds, 0, _hitCount);
    }

    /// <summary>Adds the canvas's drawing to <paramref name="list"/>: the commands kept from the last drawing when still valid (see remarks), else recorded afresh.</summary>
    public void Draw(DrawList list, GraphicDrawer drawer, float surfaceHeight, TextMeasure measure)
    {
        if (_recordValid && !Canvas.ContentChanged && surfaceHeight == _recordedHeight && ReferenceEquals(measure, _recordedMeasure)
            && !LiveDrawingOutdated())
        {
            list.AddRange(new ReadOnlySpan<DrawCommand>(_recorded, 0, _recordedCount));
            return;
        }
        var start = list.Commands.Count;
        var failed = Record(list, drawer, surfaceHeight);
        var recorded = list.CommandsFrom(start);
        if (_recorded.Length < recorded.Length)
            _recorded = new DrawCommand[Math.Max(recorded.Length, _recorded.Length * 2)];
        recorded.CopyTo(_recorded);
        _recordedCount = recorded.Length;
        _recordedHeight = surfaceHeight;
        _recordedMeasure = measure;
        // A graphic that failed draws (and reports) again next frame; a change made while drawing is seen next frame.
        _recordValid = !failed && !Canvas.ContentChanged;
    }

    private bool LiveDrawingOutdated()
    {
        foreach (var graphic in _live)
        {
            try
            {
                if (graphic.IsDrawingOutdated())
                    return true;
            }
            catch (Exception ex)
            {
                // Reported, and drawn afresh so that a graphic that cannot tell is never shown stale.
                Diagnostics.EngineConsole.Exception(ex);
                return true;
            }
        }
        return false;
    }

    /// <summary>Records every entry's drawing; answers whether one of them failed (each failure is reported).</summary>
    private bool Record(DrawList list, GraphicDrawer drawer, float surfaceHeight)
    {
        var failed = false;
        var clip = NoClip;
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (!e.Graphic.IsActiveAndEnabled || e.Alpha <= 0 || !e.Clip.Overlaps(e.ScreenBounds))
                continue;
            if (e.Clip != clip)
            {
                clip = e.Clip;
                list.SetClip(clip == NoClip ? null : ToSurface(clip, surfaceHeight));
            }
            drawer.Begin(list, e.LocalToScreen, surfaceHeight, e.LocalRect, e.Graphic.StateTint, e.Alpha, e.Graphic.Material);
            try
            {
                e.Graphic.Populate(drawer);
            }
            catch (Exception ex)
            {
                failed = true;
                Diagnostics.EngineConsole.Exception(ex);
            }
        }
        if (clip != NoClip)
            list.SetClip(null);
        return failed;
    }

    public void Raycast(Vector2 point, List<RaycastResult> results)
    {
        if (_hitCount == 0)
            return;
        // Right after a rebuild a few raycasts scan the bounds; once the canvas has held still for a frame, or more
        // raycasts came, the grid is worth filing, and it stays valid until the next rebuild.
        if (!_gridValid && (_gridWanted || ++_raycastsSinceBuild > ScansBeforeGrid))
            BuildGrid();
        float x = point.X, y = point.Y;
        if (!_gridValid)
        {
            var all = new ReadOnlySpan<Bounds>(_hitBounds, 0, _hitCount);
            for (var i = NextCandidate(all, 0, x, y); i >= 0; i = NextCandidate(all, i + 1, x, y))
                Accept(i, point, results);
            return;
        }
        // Only the entries filed under the point's grid cell can hold it; they are filed topmost first.
        if (x < _gridMinX || y < _gridMinY || x >= _gridMaxX || y >= _gridMaxY)
            return;
        var column = Math.Min((int)((x - _gridMinX) / _cellWidth), _columns - 1);
        var row = Math.Min((int)((y - _gridMinY) / _cellHeight), _rows - 1);
        var cell = row * _columns + column;
        var candidates = new ReadOnlySpan<int>(_cellItems, _cellStart[cell], _cellStart[cell + 1] - _cellStart[cell]);
        var bounds = _hitBounds;
        foreach (var i in candidates)
        {
            ref readonly var b = ref bounds[i];
            if (x >= b.MinX && y >= b.MinY && x < b.MaxX && y < b.MaxY)
                Accept(i, point, results);
        }
    }

    private static int NextCandidate(ReadOnlySpan<Bounds> bounds, int start, float x, float y)
    {
        for (var i = start; i < bounds.Length; i++)
        {
            ref readonly var b = ref bounds[i];
            if (x >= b.MinX && y >= b.MinY && x < b.MaxX && y < b.MaxY)
                return i;
        }
        return -1;
    }

    /// <summary>The checks after the bounds test: clip, turned outline, the graphic's own state and test.</summary>
    private void Accept(int i, Vector2 point, List<RaycastResult> results)
    {
        ref var h = ref _hits[i];
        if (!h.Clip.Contains(point) || (!h.AxisAligned && !InsideQuad(h, point)))
            return;
        var graphic = h.Graphic;
        if (!graphic.IsActiveAndEnabled || !graphic.RaycastTarget || !graphic.IsRaycastLocationValid(point, Camera))
            return;
        results.Add(new RaycastResult(h.Object, graphic, Canvas, Camera, point, Canvas.SortingOrder, results.Count));
    }

    /// <summary>
    /// Files every hit entry under the cells of a uniform grid (at most <see cref="MaxCells"/> per axis) that its
    /// bounds overlap, in entry order, so a raycast tests only one cell's entries. Made once more than
    /// <see cref="ScansBeforeGrid"/> raycasts followed one build, or at the first raycast after a frame without a
    /// rebuild; the arrays are kept and only grow.
    /// </summary>
    private void BuildGrid()
    {
        _gridValid = true;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < _hitCount; i++)
        {
            ref readonly var b = ref _hitBounds[i];
            minX = MathF.Min(minX, b.MinX);
            minY = MathF.Min(minY, b.MinY);
            maxX = MathF.Max(maxX, b.MaxX);
            maxY = MathF.Max(maxY, b.MaxY);
        }
        // Cells about the size of an average entry, so each entry lands in a few cells; at most MaxCells a side.
        float sumW = 0, sumH = 0;
        for (var i = 0; i < _hitCount; i++)
        {
            ref readonly var b = ref _hitBounds[i];
            sumW += MathF.Min(b.MaxX - b.MinX, maxX - minX);
            sumH += MathF.Min(b.MaxY - b.MinY, maxY - minY);
        }
        var cellW = MathF.Max(sumW / _hitCount, 1);
        var cellH = MathF.Max(sumH / _hitCount, 1);
        _columns = Math.Clamp((int)MathF.Ceiling((maxX - minX) / cellW), 1, MaxCells);
        _rows = Math.Clamp((int)MathF.Ceiling((maxY - minY) / cellH), 1, MaxCells);
        (_gridMinX, _gridMinY, _gridMaxX, _gridMaxY) = (minX, minY, maxX, maxY);
        _cellWidth = MathF.Max((maxX - minX) / _columns, 1e-6f);
        _cellHeight = MathF.Max((maxY - minY) / _rows, 1e-6f);
        var cells = _columns * _rows;
        if (_cellStart.Length < cells + 1)
            _cellStart = new int[cells + 1];
        Array.Clear(_cellStart, 0, cells + 1);
        // Count per cell (shifted by one), turn the counts into starts, then fill in entry order.
        for (var i = 0; i < _hitCount; i++)
        {
            CellRange(i, out var c0, out var c1, out var r0, out var r1);
            for (var r = r0; r <= r1; r++)
                for (var c = c0; c <= c1; c++)
                    _cellStart[r * _columns + c + 1]++;
        }
        for (var c = 0; c < cells; c++)
            _cellStart[c + 1] += _cellStart[c];
        var total = _cellStart[cells];
        if (_cellItems.Length < total)
            _cellItems = new int[Math.Max(total, _cellItems.Length * 2)];
        if (_cellFill.Length < cells)
            _cellFill = new int[cells];
        Array.Copy(_cellStart, _cellFill, cells);
        for (var i = 0; i < _hitCount; i++)
        {
            CellRange(i, out var c0, out var c1, out var r0, out var r1);
            for (var r = r0; r <= r1; r++)
                for (var c = c0; c <= c1; c++)
                    _cellItems[_cellFill[r * _columns + c]++] = i;
        }
    }

    private void CellRange(int entry, out int c0, out int c1, out int r0, out int r1)
    {
        ref readonly var b = ref _hitBounds[entry];
        c0 = Math.Clamp((int)((b.MinX - _gridMinX) / _cellWidth), 0, _columns - 1);
        c1 = Math.Clamp((int)((b.MaxX - _gridMinX) / _cellWidth), 0, _columns - 1);
        r0 = Math.Clamp((int)((b.MinY - _gridMinY) / _cellHeight), 0, _rows - 1);
        r1 = Math.Clamp((int)((b.MaxY - _gridMinY) / _cellHeight), 0, _rows - 1);
    }

    private static RectangleF ToSurface(Rect r, float height) => new(r.X, height - r.YMax, r.Width, r.Height);

    private static bool InsideQuad(in HitEntry h, Vector2 p)
    {
        // Convex quad: the point is on the same side of all four edges.
        static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        var c0 = Cross(h.C0, h.C1, p);
        var c1 = Cross(h.C1, h.C2, p);
        var c2 = Cross(h.C2, h.C3, p);
        var c3 = Cross(h.C3, h.C0, p);
        return (c0 >= 0 && c1 >= 0 && c2 >= 0 && c3 >= 0) || (c0 <= 0 && c1 <= 0 && c2 <= 0 && c3 <= 0);
    }

    private void Visit(SceneObject obj, in Matrix4x4 parentToScreen, float alpha, bool blocks, Rect clip, bool isRoot)
    {
        if (!obj.ActiveInHierarchy)
            return;
        // One pass over the components finds the first of each kind the walk asks about.
        Canvas? canvas = null;
        CanvasGroup? group = null;
        Graphic? graphic = null;
        RectMask? mask = null;
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            switch (obj.GetComponentAt(i))
            {
                case Canvas c:
                    canvas ??= c;
                    break;
                case CanvasGroup g:
                    group ??= g;
                    break;
                case Graphic g:
                    graphic ??= g;
                    break;
                case RectMask m:
                    mask ??= m;
                    break;
            }
        }
        if (!isRoot && canvas is { IsActiveAndEnabled: true, OverrideSorting: true })
            return;
        var transform = obj.Transform;
        var toScreen = transform.LocalMatrix * parentToScreen;
        if (group is not null)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        if (transform is RectTransform rect)
        {
            var local = rect.Rect;
            var c0 = Project(local.X, local.Y, toScreen);
            var c1 = Project(local.X, local.YMax, toScreen);
            var c2 = Project(local.XMax, local.YMax, toScreen);
            var c3 = Project(local.XMax, local.Y, toScreen);
            var bounds = Rect.FromMinMax(Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3)), Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3)));
            if (graphic is { IsActiveAndEnabled: true })
            {
                if (graphic.HasLiveDrawing)
                    _live.Add(graphic);
                if (_count == _entries.Length)
                    Array.Resize(ref _entries, _count * 2);
                _entries[_count++] = new Entry(graphic, toScreen, local, bounds, clip, alpha);
                // A degenerate placement (a zero or infinite scale) has no area to hit.
                if (graphic.RaycastTarget && blocks && float.IsFinite(bounds.X + bounds.Y + bounds.Width + bounds.Height))
                {
                    if (_hitCount == _hits.Length)
                    {
                        Array.Resize(ref _hits, _hitCount * 2);
                        Array.Resize(ref _hitBounds, _hitCount * 2);
                    }
                    _hitBounds[_hitCount] = new Bounds(bounds.X, bounds.Y, bounds.XMax, bounds.YMax);
                    var axisAligned = c0.X == c1.X && c2.X == c3.X && c1.Y == c2.Y && c0.Y == c3.Y;
                    _hits[_hitCount++] = new HitEntry(graphic, obj, clip, c0, c1, c2, c3, axisAligned);
                }
            }
            if (mask is { IsActiveAndEnabled: true })
                clip = clip.Intersect(bounds);
        }
        for (var i = 0; i < obj.ChildCount; i++)
            Visit(obj.GetChild(i), toScreen, alpha, blocks, clip, isRoot: false);
    }

    private static Vector2 Project(float x, float y, in Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(v.X, v.Y);
    }

    private readonly record struct Entry(Graphic Graphic, Matrix4x4 LocalToScreen, Rect LocalRect, Rect ScreenBounds, Rect Clip, float Alpha);

    private readonly record struct Bounds(float MinX, float MinY, float MaxX, float MaxY);

    private readonly record struct HitEntry(Graphic Graphic, SceneObject Object, Rect Clip, Vector2 C0, Vector2 C1, Vector2 C2, Vector2 C3, bool AxisAligned);
}
