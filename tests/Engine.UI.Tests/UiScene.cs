/*
 * Gives UI tests an engine without a window, plus short ways to build canvases, cameras and
 * rectangles. The constructor starts a HeadlessHost, which the instance owns until Dispose, so
 * tests hold it in a using declaration. After building a tree, a test calls Frame to let the
 * engine process it, then reads positions or asks HitNames what lies under a point.
 */
using System.Numerics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI.Tests;

/// <summary>A headless engine with an 800 × 600 surface and helpers to build UI trees on it.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 800, int height = 600)
    {
        Host = new HeadlessHost(new EngineSettings { WindowWidth = width, WindowHeight = height });
    }

    public HeadlessHost Host { get; }

    public EngineContext Context => Host.Context;

    /// <summary>A screen-space overlay canvas covering the surface.</summary>
    public Canvas OverlayCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var rect = RectTransform.Create(name);
        var canvas = rect.SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static Camera Camera(string name, float depth, CameraRenderType type = CameraRenderType.Base)
    {
        var obj = new SceneObject(name);
        // Set back along Z, so that objects at Z = 0 do not coincide with the camera's position.
        obj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = obj.AddComponent<Camera>();
        camera.Depth = depth;
        camera.RenderType = type;
        return camera;
    }

    public static Canvas CameraCanvas(string name, Camera camera, int sortingOrder = 0)
    {
        var rect = RectTransform.Create(name);
        var canvas = rect.SceneObject.AddComponent<Canvas>();
        // The canvas is tied to the given camera through both the render mode and WorldCamera,
        // unlike OverlayCanvas, which leaves these at their defaults.
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child rectangle anchored at the parent's bottom left, covering (x, y)–(x + w, y + h) of the parent.</summary>
    public static RectTransform Rect(string name, Transform parent, float x, float y, float w, float h)
    {
        var rect = RectTransform.Create(name, parent);
        // With anchors and pivot all at zero, AnchoredPosition is the bottom left corner and
        // SizeDelta the full size: (100, 100, 100, 100) covers (100, 100)–(200, 200).
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    /// <summary>A rectangle with an image that is a raycast target.</summary>
    public static Image Box(string name, Transform parent, float x, float y, float w, float h) =>
        Rect(name, parent, x, y, w, h).SceneObject.AddComponent<Image>();

    public void Frame(int frames = 1) => Host.Step(frames);

    public List<string> HitNames(Vector2 point)
    {
        // Brings the canvases up to date first, so changes made since the last frame count in the
        // hit test.
        Canvas.ForceUpdateCanvases();
        var hits = new List<RaycastResult>();
        UIRuntime.Current.RaycastAll(point, hits);
        // Names keep the order in which RaycastAll listed the hits, so a test can check the order
        // as well as the set.
        return hits.ConvertAll(h => h.SceneObject.Name);
    }

    public void Dispose() => Host.Dispose();
}
