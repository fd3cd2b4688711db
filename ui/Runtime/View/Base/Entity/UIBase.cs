using Novaro.Engine.Scene;
using Novaro.Engine.UI;
using Novaro.Engine.UI.Animation;

namespace Novaro;

/// <summary>
/// The container of one UI (a page, window, widget, top UI or, as <see cref="UITemplate"/>, a child template):
/// its scene object, settings, binder, open parameter, lifecycle state and cancellation source. The UI class
/// itself is a component of the container. Main thread only.
/// </summary>
/// <remarks>Once bound, a container's <see cref="Entity.Domain"/> is the container itself and a template's is the
/// container that owns its tree. The binding stores it without passing it on, so what the container already holds
/// (its UI component) keeps the scene's domain, while entities attached later join the container's.</remarks>
public class UIBase : Entity
{
    private CancellationTokenSource? _cts;

    public SceneObject? sceneObject { get; internal set; }

    public UIConfig? uiConfig { get; internal set; }

    public ReferenceBinder? binder { get; internal set; }

    /// <summary>The short class name of the UI class; empty after the destroy step.</summary>
    public string componentName { get; internal set; } = string.Empty;

    public IUIParam? openParam { get; internal set; }

    public UILifeCycleState state { get; internal set; } = UILifeCycleState.Deactive;

    /// <summary>A setting for the logic modules; 150 when the object is made (a pooled container keeps its value).</summary>
    public int group_wait_ms = 150;

    /// <summary>The clickables registered by the UI class's generated awake code.</summary>
    public List<IClickableEvent> allBtns = [];

    /// <summary>The handler of each clickable, at the same positions as <see cref="allBtns"/>.</summary>
    public List<ButtonClickBinder> allBinders = [];

    /// <summary>The child templates, by group name.</summary>
    internal DicList<string, UITemplate> tpls = new();

    /// <summary>The UI's animator, found on its scene object by the binding.</summary>
    public UIAnimator? animator;

    /// <summary>A button handler of this UI is waiting for its lock or running.</summary>
    public bool clicking { get; internal set; }

    private Canvas? _canvas;

    /// <summary>The canvas of the UI's layer.</summary>
    public virtual Canvas? canvas
    {
        get => _canvas;
        internal set => _canvas = value;
    }

    /// <summary>The container's component of the class registered under <see cref="componentName"/>.</summary>
    public Entity? ui => GetComponent(UIComponent.Instance!.uibaseCname2Type[componentName]);

    public virtual string nestedName => componentName;

    public bool is_active => state == UILifeCycleState.Active;

    /// <summary>Bounds the UI's waits; fails when the container has no source (before registration or after close).</summary>
    public CancellationToken token => _cts?.Token ?? throw new ArgumentNullException(componentName + " destoryed!");

    /// <summary>The cancellation source; writing cancels the one it replaces.</summary>
    internal CancellationTokenSource? cts
    {
        get => _cts;
        set
        {
            var old = _cts;
            _cts = value;
            if (old is not null && !ReferenceEquals(old, value))
            {
                old.Cancel();
                old.Dispose();
            }
        }
    }

    /// <summary>Matches the layer canvas's scaler to the height when the screen is at most as tall as it is wide (integer quotient).</summary>
    public void FixableContainer()
    {
        var screen = Engine.Hosting.EngineContext.Current.Screen;
        var quotient = screen.Width == 0 ? 0 : screen.Height / screen.Width;
        if (quotient <= 1 && canvas?.SceneObject.GetComponent<CanvasScaler>() is { } scaler)
            scaler.MatchWidthOrHeight = 1f;
    }

    /// <summary>Matches the layer canvas's scaler to the width.</summary>
    public void ResetFixableContainer()
    {
        if (canvas?.SceneObject.GetComponent<CanvasScaler>() is { } scaler)
            scaler.MatchWidthOrHeight = 0f;
    }
}
