using System.Numerics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>
/// The root of a tree of UI graphics. A root canvas (one with no enabled canvas above it, or one that
/// overrides sorting) draws its graphics in hierarchy order: a screen-space overlay canvas over the frame after
/// every camera, a screen-space camera canvas (with a <see cref="WorldCamera"/>) as part of that camera's
/// render, a world-space canvas through its camera (the main camera when none is set). Among the canvases of
/// one camera, and among overlay canvases, lower <see cref="SortingOrder"/> draws first.
/// </summary>
/// <remarks>
/// Before layout each frame a screen-space root canvas takes the size of its target divided by
/// <see cref="ScaleFactor"/>, and is placed over the target (overlay) or <see cref="PlaneDistance"/> in front
/// of its camera, scaled so that one canvas unit is <see cref="ScaleFactor"/> target pixels. A canvas without
/// a rect transform gets one when it wakes.
/// </remarks>
public sealed class Canvas : Behaviour, ISubtreeChangeListener
{
    private float _scaleFactor = 1;
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    private Camera? _worldCamera;
    private int _sortingOrder;
    private bool _overrideSorting;
    private float _planeDistance = 100;

    [TemplateField]
    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set => Set(ref _renderMode, value);
    }

    /// <summary>The camera a screen-space camera or world-space canvas is drawn and hit-tested with.</summary>
    public Camera? WorldCamera
    {
        get => _worldCamera;
        set => Set(ref _worldCamera, value);
    }

    [TemplateField]
    public int SortingOrder
    {
        get => _sortingOrder;
        set => Set(ref _sortingOrder, value);
    }

    /// <summary>A nested canvas with this set sorts and draws as a root of its own.</summary>
    [TemplateField]
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => Set(ref _overrideSorting, value);
    }

    [TemplateField]
    public float PlaneDistance
    {
        get => _planeDistance;
        set => Set(ref _planeDistance, value);
    }

    /// <summary>Target pixels per canvas unit (set by a <see cref="CanvasScaler"/>); at least a small positive value.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => Set(ref _scaleFactor, MathF.Max(value, 0.0001f));
    }

    public RectTransform Rect => (RectTransform)Transform;

    /// <summary>True when this canvas draws as a root (see the type's summary).</summary>
    public bool IsRootCanvas => OverrideSorting || FindParentCanvas() is null;

    /// <summary>The root canvas this canvas draws with.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (!c.OverrideSorting && c.FindParentCanvas() is { } parent)
                c = parent;
            return c;
        }
    }

    /// <summary>The camera this canvas is drawn through, or null for an overlay (screen pixels are world units).</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode switch
            {
                CanvasRenderMode.ScreenSpaceOverlay => null,
                CanvasRenderMode.ScreenSpaceCamera => root.WorldCamera,
                _ => root.WorldCamera ?? Camera.Main,
            };
        }
    }

    /// <summary>The canvas's area on its target in pixels (origin bottom left).</summary>
    public Rect PixelRect
    {
        get
        {
            var camera = EventCamera;
            var size = camera?.PixelSize ?? EngineContext.Current.Rendering.SurfaceSize;
            if (RootCanvas.RenderMode != CanvasRenderMode.WorldSpace)
                return new Rect(0, 0, size.X, size.Y);
            Span<Vector3> corners = stackalloc Vector3[4];
            Rect.GetWorldCorners(corners);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var s = camera is null ? c : camera.WorldToScreenPoint(c);
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
            return UI.Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Runs the queued layout and graphic rebuilds and refreshes every canvas's drawing and hit areas now.</summary>
    public static void ForceUpdateCanvases() => UIRuntime.Current.UpdateCanvases();

    protected override void OnAwake()
    {
        if (SceneObject.Transform is not RectTransform)
            SceneObject.AddComponent<RectTransform>();
    }

    protected override void OnEnabled() => UIRuntime.Current.Register(this);

    protected override void OnDisabled() => UIRuntime.Current.Unregister(this);

    internal CanvasBatch? Batch { get; set; }

    /// <summary>
    /// Set when something at or below this canvas changed what it draws since its batch last recorded it (see
    /// <see cref="ISubtreeChangeListener"/>); a root canvas rebuilds its batch only then. Set from the start.
    /// </summary>
    internal bool ContentChanged { get; set; } = true;

    void ISubtreeChangeListener.OnSubtreeChanged() => ContentChanged = true;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        NotifySubtreeChanged();
    }

    internal Canvas? FindParentCanvas()
    {
        for (var o = SceneObject.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c)
                return c;
        return null;
    }

    /// <summary>Sizes and places a screen-space root canvas over its target.</summary>
    internal void PlaceOnScreen()
    {
        if (RenderMode == CanvasRenderMode.WorldSpace || !IsRootCanvas)
            return;
        var rect = Rect;
        var camera = RenderMode == CanvasRenderMode.ScreenSpaceCamera ? WorldCamera : null;
        var pixels = camera?.PixelSize ?? EngineContext.Current.Rendering.SurfaceSize;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = pixels / _scaleFactor;
        if (camera is null)
        {
            rect.LocalRotation = Quaternion.Identity;
            rect.LocalScale = new Vector3(_scaleFactor, _scaleFactor, 1);
            rect.Position = new Vector3(pixels / 2, 0);
        }
        else
        {
            var scale = _scaleFactor * camera.UnitsPerPixel;
            var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
            rect.LocalScale = new Vector3(scale, scale, scale);
            rect.Rotation = camera.Transform.Rotation;
            rect.Position = camera.Transform.Position + forward * PlaneDistance;
        }
    }
}
