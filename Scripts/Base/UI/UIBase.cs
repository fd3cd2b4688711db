using System.Reflection;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Corvane;

/// <summary>
/// A legacy UI: a plain object wrapping one instantiated template and its canvas. <see cref="UIManager"/> makes it,
/// binds it (<see cref="OnCreate"/>) and reaches its hooks through the <c>Inner…</c> entry points.
/// </summary>
public abstract class UIBase
{
    public const string k_TemplateRoot = "Assets/Res/Arts/Global/UI/";

    public SceneObject? OwnerSceneObject;
    public RectTransform? OwnerRectTransform;
    protected Canvas? m_Canvas;
    protected Canvas[] m_ChildCanvas = [];
    protected bool m_AutoDestroy;
    private UILayer? m_Layer;

    /// <summary>The data handed to the last show.</summary>
    protected object? CustomData { get; set; }

    public bool AutoDestroy => m_AutoDestroy;

    public bool ActiveSelf => OwnerSceneObject is { ActiveSelf: true };

    /// <summary>The canvas's sorting order, 0 without a canvas.</summary>
    public virtual int Depth
    {
        get => m_Canvas?.SortingOrder ?? 0;
        set => ApplyDepth(value, "UIBase.SetDepth {0} {1}");
    }

    internal UILayer? UILayer => m_Layer ??= UIManager.GetLayer(GetType());

    internal IReadOnlyList<Canvas> ChildCanvases => m_ChildCanvas;

    internal object? Data => CustomData;

    /// <summary>The template of <paramref name="type"/>, or the empty text (with an error) when it names no folder.</summary>
    public static string UIResName(Type type)
    {
        var path = type.GetCustomAttribute<UIPathAttribute>(inherit: true);
        if (path is null)
        {
            Log.Error(string.Format("UIBase.UIResName {0} don't have UIPathAttribute", type));
            return string.Empty;
        }
        return k_TemplateRoot + path.Path + "/" + type.Name + ".prefab";
    }

    public void SetActive(bool active) => OwnerSceneObject?.SetActive(active);

    /// <summary>The sorting order of the last child canvas, or <see cref="Depth"/> without child canvases.</summary>
    internal int GetMaxDepth() => m_ChildCanvas.Length > 0 ? m_ChildCanvas[^1].SortingOrder : Depth;

    protected internal void InnerOnCreate(SceneObject sceneObject) => OnCreate(sceneObject);

    protected internal void InnerOnShow() => OnEnable();

    protected internal void InnerOnHide() => OnDisable();

    protected internal void InnerOnDestroy() => OnDestroy();

    protected internal void InnerOnUpdate(float dt) => OnUpdate(dt);

    protected internal void InnerOnFixedUpdate(float dt) => OnFixedUpdate(dt);

    protected internal void InnerOnLateUpdate(float dt) => OnLateUpdate(dt);

    /// <summary>Binds the object: its rectangle, its own canvas (required; own sorting at 0) and every canvas below it.</summary>
    protected virtual void OnCreate(SceneObject sceneObject)
    {
        OwnerSceneObject = sceneObject;
        OwnerRectTransform = sceneObject.Transform as RectTransform;
        m_Canvas = sceneObject.GetComponent<Canvas>() ?? throw new InvalidOperationException("Not found Canvas in panel " + sceneObject.Name);
        m_Canvas.OverrideSorting = true;
        m_Canvas.SortingOrder = 0;
        m_ChildCanvas = [.. sceneObject.GetComponentsInChildren<Canvas>(includeInactive: true)];
    }

    public virtual Task OnRefresh() => Task.CompletedTask;

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnFixedUpdate(float dt)
    {
    }

    protected virtual void OnUpdate(float dt)
    {
    }

    protected virtual void OnLateUpdate(float dt)
    {
    }

    protected virtual void OnDisable()
    {
    }

    /// <summary>Sets the canvas to <paramref name="value"/> and the child canvases 5 apart above it; nothing when already there.</summary>
    protected void ApplyDepth(int value, string warning)
    {
        if (m_Canvas is null || m_Canvas.SortingOrder == value)
            return;
        m_Canvas.SortingOrder = value;
        Log.Warning(string.Format(warning, OwnerSceneObject, value));
        foreach (var canvas in m_ChildCanvas)
        {
            if (ReferenceEquals(canvas, m_Canvas))
                continue;
            value += 5;
            canvas.SortingOrder = value;
        }
    }
}

/// <summary>A panel: hidden while another panel is shown over it, unless it opts out.</summary>
public abstract class UIPanelBase : UIBase
{
    protected bool m_bAutoHide = true;

    public virtual bool AutoHide => m_bAutoHide;
}

/// <summary>A window: released whenever it is hidden.</summary>
public abstract class UIWindowBase : UIBase
{
    protected override void OnCreate(SceneObject sceneObject)
    {
        base.OnCreate(sceneObject);
        m_AutoDestroy = true;
    }
}

/// <summary>The loading panel: never auto-hidden and always at depth 3000.</summary>
public class UILoadingPanel : UIPanelBase
{
    public const int k_Depth = 3000;

    public override bool AutoHide => false;

    public override int Depth
    {
        get => base.Depth;
        set => ApplyDepth(k_Depth, "UILoadingPanel.SetDepth {0} {1}");
    }
}
