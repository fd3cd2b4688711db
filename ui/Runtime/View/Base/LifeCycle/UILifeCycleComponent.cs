using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// The UI's place on screen and its per-class behaviour: the UI root (kept across scene loads) with one canvas
/// and camera per displayed layer, and the lifecycle handler of every UI class. One per game.
/// </summary>
public sealed class UILifeCycleComponent : Entity
{
    public static UILifeCycleComponent? Instance { get; internal set; }

    public UILifeCycleComponentConfig config { get; internal set; } = null!;

    public Transform? uiRoot { get; internal set; }

    /// <summary>The depth the next layer camera receives.</summary>
    public int cameraDepth { get; internal set; }

    public readonly Dictionary<string, AUIBaseLifecycle> lifecycle = [];

    public readonly Dictionary<UILayer, Transform> uiLayers = [];

    public readonly Dictionary<UILayer, Canvas> uiCanvas = [];

    public readonly Dictionary<UILayer, Camera> uiCameras = [];

    /// <summary>Disposes the entity, then destroys the UI root at once with every layer canvas and UI under it.</summary>
    public override void Dispose()
    {
        if (IsDisposed)
            return;
        base.Dispose();
        if (ReferenceEquals(Instance, this))
            Instance = null;
        if (uiRoot?.SceneObject is { IsAlive: true } root)
            root.DestroyNow();
        uiRoot = null;
        lifecycle.Clear();
        uiLayers.Clear();
        uiCanvas.Clear();
        uiCameras.Clear();
    }
}
