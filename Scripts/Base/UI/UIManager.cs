/*
 * Loads UI templates, stacks their canvases by sorting order and switches which panels are
 * visible, starting from the generic show and hide calls. A show goes through ShowAsync to
 * RequestInstance, which reuses a live UI or loads, instantiates and binds a new one, then Push
 * gives it a depth and the show hook runs. A hide runs the hide hook, pops the class, perhaps
 * releases it, and brings back a panel below. Two tables carry the state: m_Instances by class and
 * m_PanelStack by order, and they may disagree, so code reading the stack looks each class up
 * first. SetUpRoot must have found the layer root before layer rectangles can be made.
 */
using System.Numerics;
using System.Reflection;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;
using Novaro.Engine.UI;

namespace Corvane;

/// <summary>
/// The older layer's UI manager: one UI root (camera and canvas), one root rectangle per layer, the live UIs (at most
/// one per class) and the panel stack, which sets canvas depths and decides which panels hide while another shows.
/// Made on first use, which starts the root set-up; updated from the layer's stages at priority 10. Main thread only.
/// </summary>
/// <remarks>
/// Shows and hides are not serialised: a show that starts while another awaits its object runs interleaved with it.
/// Each show keeps its own list of the panels it will hide, so an earlier show never hides what a later one chose.
/// </remarks>
[Update(10)]
public sealed class UIManager : Singleton<UIManager>, IUpdate
{
    public const int DesignScreenWidth = 1080;
    public const int DesignScreenHeight = 1920;
    public const float DesignScreenWidth_F = 1080f;
    public const float DesignScreenHeight_F = 1920f;
    public const int RootPosOffset = 1000;
    public const int LayerDistance = 1000;
    public const string UIRootName = "UIRoot";
    public const string UILayerRootName = "UILayerRoot";
    public const string UIRootPkgName = "Common";
    public const string UIRootTemplate = UIBase.k_TemplateRoot + "UIRoot.prefab";

    /// <summary>
    /// Keyed by the exact class, so a lookup by a base class finds nothing. A hidden UI stays here
    /// until it is released, which lets its next show skip the load.
    /// </summary>
    private readonly Dictionary<Type, UIBase> m_Instances = [];
    /// <summary>
    /// Bottom first, the last entry on top. Windows are pushed here too, not just panels, and an
    /// auto-hidden panel keeps its place so that a later hide can return to it.
    /// </summary>
    private readonly List<Type> m_PanelStack = [];
    /// <summary>
    /// GetCustomAttribute builds a new attribute object at each call, so this lookup works only
    /// because attributes compare by value.
    /// </summary>
    private readonly Dictionary<UILayer, RectTransform> m_UiLayers = [];

    /// <summary>Seconds a show or hide may take before <see cref="OnStuckStart"/> is raised.</summary>
    public float StuckTime = 1;

    public SceneObject? UIRoot;
    public SceneObject? UICanvasRoot;
    public RectTransform? UILayerRoot;
    public Camera? UICamera;
    public Canvas? UICanvas;

    /// <summary>
    /// Each slow show raises its own pair of events. Two overlapping ones can give two starts
    /// before the first end, so a subscriber that toggles a spinner has to count.
    /// </summary>
    public event Action? OnStuckStart;

    public event Action? OnStuckEnd;

    /// <summary>The panel stack, bottom first (a copy).</summary>
    public IReadOnlyList<Type> PanelStack => [.. m_PanelStack];

    /// <summary>The UI of the stack's top; null for an empty stack, and (with a warning) when the top has no UI.</summary>
    public UIBase? CurrentUIBase
    {
        get
        {
            if (m_PanelStack.Count == 0)
                return null;
            if (m_Instances.TryGetValue(m_PanelStack[^1], out var ui))
                return ui;
            Log.Warning("UIManager.CurrentPanel Stack And Instance Not Match");
            return null;
        }
    }

    /// <summary>The first layer attribute on <paramref name="type"/> or a base class.</summary>
    public static UILayer? GetLayer(Type? type) => type?.GetCustomAttribute<UILayer>(inherit: true);

    public static UILayer? GetLayer(UIBase? ui) => ui is null ? null : GetLayer(ui.GetType());

    public Task<UIBase?> Show<T>(object? data = null) where T : UIBase => ShowAsync(typeof(T), data);

    public Task Hide<T>(bool forceDestroy = false) where T : UIBase => HideCore(typeof(T), forceDestroy);

    public void HideLoading()
    {
        // The concrete class is passed because the table is keyed by it, and a subclass of
        // UILoadingPanel would not be found under the base class.
        if (GetLoading() is { } loading)
            HideCore(loading.GetType(), forceDestroy: true).Forget(EngineConsole.Exception);
    }

    public UILoadingPanel? GetLoading() => m_Instances.Values.OfType<UILoadingPanel>().FirstOrDefault();

    public T? GetUI<T>() where T : UIBase => m_Instances.TryGetValue(typeof(T), out var ui) ? (T)ui : null;

    public bool TryGet<T>(out T? ui) where T : UIBase => (ui = GetUI<T>()) is not null;

    public bool HasUI<T>() where T : UIBase => HasUI(typeof(T));

    /// <summary>The UIs whose class passes <paramref name="predicate"/> (all without one), walked when enumerated.</summary>
    public IEnumerable<UIBase> GetAll(Func<Type, bool>? predicate = null)
    {
        // Being lazy, this walks the live table: adding a UI between two steps makes the
        // dictionary's enumerator throw. Copy the result first if the loop body shows UIs.
        foreach (var (type, ui) in m_Instances)
        {
            if (predicate is null || predicate(type))
                yield return ui;
        }
    }

    /// <summary>The root of <paramref name="type"/>'s layer once it was made; null before.</summary>
    public RectTransform? GetLayerTransform(Type type) =>
        GetLayer(type) is { } layer && m_UiLayers.TryGetValue(layer, out var root) ? root : null;

    /// <summary>Runs the UI's destroy hook, then destroys its scene object.</summary>
    public void Destroy(UIBase ui)
    {
        // The hook runs first, while the scene object still exists. Neither table is touched here;
        // callers remove the entries themselves.
        ui.InnerOnDestroy();
        ui.OwnerSceneObject?.Destroy();
    }

    /// <summary>Destroys every UI whose object is not active in the hierarchy; the panel stack is left as it is.</summary>
    public void Release()
    {
        // Classes are collected during the walk and removed afterwards, so the table keeps its
        // contents while it is enumerated.
        var released = new List<Type>();
        foreach (var (type, ui) in m_Instances)
        {
            // Looks at the whole hierarchy, so a UI that is active itself but sits under an
            // inactive parent is released too. A UI without a scene object does not match and is
            // kept.
            if (ui.OwnerSceneObject is { ActiveInHierarchy: false })
            {
                Destroy(ui);
                released.Add(type);
            }
        }
        foreach (var type in released)
            m_Instances.Remove(type);
    }

    public void Update(float deltaTime) => ForEachActiveOnStack(static (ui, dt) => ui.InnerOnUpdate(dt), deltaTime);

    public void FixedUpdate(float deltaTime) => ForEachActiveOnStack(static (ui, dt) => ui.InnerOnFixedUpdate(dt), deltaTime);

    public void LateUpdate(float deltaTime) => ForEachActiveOnStack(static (ui, dt) => ui.InnerOnLateUpdate(dt), deltaTime);

    /// <summary>
    /// Set-up is started, not awaited. When the root comes from its template, the singleton is
    /// usable before the camera, canvas and layer root fields are filled.
    /// </summary>
    protected override void OnInitSingleton() => SetUpRoot().Forget(EngineConsole.Exception);

    private async Task SetUpRoot()
    {
        if (UIRoot is not null)
        {
            Log.Error("UIManager.OnInitSingleton UIRootAlready Exist");
            return;
        }
        // A root already in the scene wins over the template, and set-up then finishes without
        // waiting.
        UIRoot = EngineContext.Current.Scenes.Find(UIRootName);
        if (UIRoot is null)
        {
            var template = ResManager.Inst?.LoadResourceSync(UIRootTemplate);
            if (template is null)
            {
                Log.Error("UIManager.OnInitSingleton UIRoot Not Exist");
                return;
            }
            UIRoot = template.Instantiate();
            // Everything below, including the camera and canvas lookups, waits for the scene audio
            // on this path.
            await PrepareSceneAudio();
        }
        UIRoot.KeepAcrossSceneLoads = true;
        UIRoot.Name = UIRoot.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        UIRoot.Transform.Position = new Vector3(RootPosOffset, RootPosOffset, 0);

        // From here each missing piece logs an error and stops the set-up, leaving the fields
        // found so far filled and the later ones null.
        UICamera = UIRoot.GetComponentInChildren<Camera>();
        if (UICamera is null)
        {
            Log.Error("UIManager初始化错误 没有找到UICamera");
            return;
        }
        UICanvas = UIRoot.GetComponentInChildren<Canvas>();
        if (UICanvas is null)
        {
            EngineConsole.Error("UIManager初始化错误 没有找到Canvas");
            return;
        }
        UICanvasRoot = UICanvas.SceneObject;
        UICanvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        UICanvas.WorldCamera = UICamera;
        var scaler = UICanvasRoot.GetComponent<CanvasScaler>();
        if (scaler is null)
        {
            EngineConsole.Error("初始化错误 没有找到UICanvasRoot - CanvasScaler");
            return;
        }
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(DesignScreenWidth_F, DesignScreenHeight_F);
        UILayerRoot = UICanvasRoot.FindChild(UILayerRootName)?.Transform as RectTransform;
        if (UILayerRoot is null)
        {
            Log.Error("初始化错误 没有找到UILayerRoot");
            return;
        }
        Stretch(UILayerRoot);
        var layerPosition = UILayerRoot.LocalPosition;
        // The camera takes the layer root's x and y and sits at z -1000. This follows Stretch
        // because changing anchors and offsets can move the rectangle.
        UICamera.Transform.LocalPosition = new Vector3(layerPosition.X, layerPosition.Y, -LayerDistance);
        UICamera.ClearColor = false;
        UICamera.Orthographic = true;
    }

    /// <summary>The root made from its template waits, a frame at a time, for the sound manager, then for its scene audio.</summary>
    private static async Task PrepareSceneAudio()
    {
        await FrameTasks.WaitUntil(static () => AllSoundManager.Instance is not null);
        var sound = AllSoundManager.Instance!;
        if (!sound.IsAllSceneAudioLoaded)
            await sound.LoadAllSceneAudio();
    }

    /// <summary>
    /// Returns null when the class has no layer, its template cannot be had or something throws;
    /// exceptions are logged here and do not reach the caller. If the show hook throws, the UI is
    /// already registered and active although the caller gets null.
    /// </summary>
    private async Task<UIBase?> ShowAsync(Type type, object? data)
    {
        var timer = StartStuckTimer();
        UIBase? ui = null;
        try
        {
            var layer = GetLayer(type);
            if (layer is PanelLayer)
            {
                // A panel already on top is returned as it stands: the new data is not stored and
                // the show hook does not run again.
                if (CurrentUIBase is { } current && current.GetType() == type)
                    return current;
                var wait2HideUI = new List<Type>();
                foreach (var stacked in m_PanelStack)
                {
                    if (m_Instances.TryGetValue(stacked, out var below) && GetLayer(stacked) is PanelLayer && below is UIPanelBase { AutoHide: true })
                        wait2HideUI.Add(stacked);
                }
                // The panels below stay visible while this loads, and a failed load returns before
                // any of them is hidden.
                ui = await RequestInstance(type, data);
                if (ui is null)
                    return null;
                foreach (var hidden in wait2HideUI)
                {
                    // Checked after the await, since a panel on the list may have been released or
                    // hidden in the meantime.
                    if (!m_Instances.TryGetValue(hidden, out var below) || !below.ActiveSelf)
                        continue;
                    // Here the object is deactivated before the hide hook, the reverse of
                    // HideUIImpl, so a hook must not count on an active object.
                    below.SetActive(false);
                    DoHide(below);
                    if (below.AutoDestroy)
                        ReleaseInstance(hidden);
                }
                ui.SetActive(true);
                DoShow(ui);
            }
            else if (layer is not null)
            {
                ui = await RequestInstance(type, data);
                if (ui is null)
                    return null;
                ui.SetActive(true);
                ui.OwnerSceneObject?.SetAsLastSibling();
                DoShow(ui);
            }
            return ui;
        }
        catch (Exception ex)
        {
            EngineConsole.Exception(ex);
            return null;
        }
        finally
        {
            timer.Stop();
        }
    }

    /// <summary>
    /// Works synchronously and returns a completed task, so an exception from a hide hook is thrown
    /// straight at the caller. Hiding an unknown panel logs an error; an unknown class on another
    /// layer is ignored.
    /// </summary>
    private Task HideCore(Type type, bool forceDestroy)
    {
        if (GetLayer(type) is not PanelLayer)
        {
            HideUIImpl(type, forceDestroy);
            return Task.CompletedTask;
        }
        if (!HasUI(type))
        {
            Log.Error(string.Format("UIManager.Hide {0} Is't In PanelStack", type));
            return Task.CompletedTask;
        }
        HideUIImpl(type, forceDestroy);
        if (CurrentUIBase is UIPanelBase current)
        {
            // If panel B was shown over auto-hidden A, hiding B leaves A on top and inactive, so A
            // is shown again. Hiding a panel from lower down usually finds the top already active
            // and changes nothing.
            if (!current.ActiveSelf)
            {
                current.SetActive(true);
                DoShow(current);
            }
            return Task.CompletedTask;
        }
        // Reached when the top is not a panel, for example a window, or when the stack is empty.
        // The search then goes on below the top.
        return HideAsync();
    }

    /// <summary>Shows the highest panel left on the stack.</summary>
    private Task HideAsync()
    {
        var timer = StartStuckTimer();
        try
        {
            for (var i = m_PanelStack.Count - 1; i >= 0; i--)
            {
                if (m_Instances.TryGetValue(m_PanelStack[i], out var ui) && ui is UIPanelBase)
                {
                    ui.SetActive(true);
                    DoShow(ui);
                    break;
                }
            }
        }
        catch (Exception ex)
        {
            EngineConsole.Exception(ex);
        }
        finally
        {
            timer.Stop();
        }
        return Task.CompletedTask;
    }

    private async Task<UIBase?> RequestInstance(Type type, object? data)
    {
        if (type is null)
            throw new NullReferenceException("UIManager.RequestInstance without a class");
        if (m_Instances.TryGetValue(type, out var existing))
        {
            // Overwrites the earlier data even when the new data is null.
            TrySetData(existing, data);
            Pop(existing);
            Push(existing);
            return existing;
        }
        // A class LoginPanel with the path "Login" gives
        // "Assets/Res/Arts/Global/UI/Login/LoginPanel.prefab", so renaming a UI class also means
        // renaming its template.
        var path = UIBase.UIResName(type);
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("<color=red> UIManager.RequestInstance 无法打开 这是一个空名称 </color>");
            return null;
        }
        // The one point where a show gives up control: other shows and hides can change the table
        // and the stack before it resumes. Reusing a live UI never gets here.
        var template = await ResManager.Inst!.LoadResourceAsync<SceneObjectTemplate>(path);
        if (template is null)
            return null;
        var parent = GetOrCreateLayerTransform(type);
        var ui = InstantiateAsync(type, template, parent, data);
        if (ui is null)
            return null;
        // Pushed before it enters the table, because Push reports a class already registered as a
        // duplicate.
        Push(ui);
        m_Instances[type] = ui;
        return ui;
    }

    private UIBase? InstantiateAsync(Type type, SceneObjectTemplate template, RectTransform? parent, object? data)
    {
        var instance = template.Instantiate(parent?.SceneObject);
        // Needs a class that can be created with a public parameterless constructor; otherwise
        // CreateInstance throws.
        if (Activator.CreateInstance(type) is not UIBase ui)
        {
            Log.Error("UIManager.InstantiateAsync Invalid UIBase " + type.FullName);
            instance.Destroy();
            return null;
        }
        try
        {
            ui.InnerOnCreate(instance);
        }
        catch
        {
            // Never registered: the object would be left on its layer with nothing owning it.
            instance.Destroy();
            throw;
        }
        // Data arrives after OnCreate, so a UI can read CustomData in its show hook but not while
        // it is being bound.
        TrySetData(ui, data);
        if (GetLayer(type) is null)
        {
            ui.SetActive(true);
            DoShow(ui);
        }
        return ui;
    }

    /// <summary>
    /// Puts the class on top and sets its depth 100 above the last canvas of its anchor, the
    /// nearest UI below that is not a never-hiding panel. If the anchor's canvases are at 100, 105
    /// and 110, the new UI gets 210.
    /// </summary>
    private void Push(UIBase ui)
    {
        var type = ui.GetType();
        if (m_Instances.ContainsKey(type))
        {
            Log.Error(string.Format("UIManager.Push Window:{0} Already Exist", type));
            Pop(ui);
        }
        if (m_PanelStack.Count == 0)
        {
            m_PanelStack.Add(type);
            ui.Depth = 100;
            return;
        }
        UIBase? anchor = null;
        for (var i = m_PanelStack.Count - 1; i >= 0; i--)
        {
            // A class released from the table but still on the stack has no object to anchor on: passed over.
            if (!m_Instances.TryGetValue(m_PanelStack[i], out var below))
                continue;
            // Panels that opt out of auto-hiding are passed over. With just the loading panel
            // below, at 3000, a new panel gets 100 and stays under it instead of going to 3100.
            if (GetLayer(below) is not PanelLayer || below is UIPanelBase { AutoHide: true })
            {
                anchor = below;
                break;
            }
        }
        // Added after the search, so a UI moved to the top cannot pick itself as its anchor.
        m_PanelStack.Add(type);
        ui.Depth = anchor is null ? 100 : anchor.GetMaxDepth() + 100;
    }

    /// <summary>
    /// Removes the class wherever it stands, not just from the top, and does nothing if it is
    /// absent. The depths of the others stay as they were.
    /// </summary>
    private void Pop(UIBase ui) => m_PanelStack.Remove(ui.GetType());

    private void HideUIImpl(Type type, bool forceDestroy)
    {
        if (!m_Instances.TryGetValue(type, out var ui))
            return;
        // The hide hook runs while the object is still active.
        DoHide(ui);
        ui.SetActive(false);
        Pop(ui);
        if (ui.AutoDestroy || forceDestroy)
            ReleaseInstance(type);
    }

    private void ReleaseInstance(Type? type)
    {
        if (type is null || !m_Instances.TryGetValue(type, out var ui))
            return;
        // The entry is removed after the destroy hook, so the hook can still find its UI through
        // GetUI.
        Destroy(ui);
        m_Instances.Remove(type);
        // Does nothing after HideUIImpl, which has popped already, but is needed when ShowAsync
        // releases an auto-hidden panel that is still on the stack.
        Pop(ui);
    }

    private static void DoShow(UIBase? ui) => ui?.InnerOnShow();

    private static void DoHide(UIBase? ui) => ui?.InnerOnHide();

    private static bool TrySetData(UIBase? ui, object? data)
    {
        if (ui is null)
            return false;
        // CustomData is protected, so the manager can write it only through reflection.
        var property = FindCustomData(ui.GetType());
        if (property is null)
            return false;
        property.SetValue(ui, data);
        return true;
    }

    private static PropertyInfo? FindCustomData(Type type)
    {
        // Searches from the most derived class upwards, one class at a time, so a UI that declares
        // its own non-public CustomData receives the data there instead of in UIBase.
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.GetProperty("CustomData", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { } property)
                return property;
        }
        return null;
    }

    private bool HasUI(Type type) => m_Instances.ContainsKey(type);

    private RectTransform? GetOrCreateLayerTransform(Type type)
    {
        var layer = GetLayer(type);
        // Without a layer root this returns null and stores nothing, so a later call can still
        // make the layer.
        if (layer is null || UILayerRoot is null)
            return UILayerRoot;
        if (m_UiLayers.TryGetValue(layer, out var existing))
            return existing;
        var root = RectTransform.Create(layer.GetName(), UILayerRoot);
        Stretch(root);
        root.LocalScale = Vector3.One;
        m_UiLayers[layer] = root;
        // Every layer is renumbered whenever one is made, so the order of creation does not
        // matter: if windows came first, adding panels gives PanelLayer index 1 and WindowLayer
        // index 2.
        var position = 1;
        foreach (var (_, rect) in m_UiLayers.OrderBy(p => p.Key.GetOrder()))
            rect.SceneObject.SiblingIndex = position++;
        return root;
    }

    /// <summary>Destroys every child of the layer root, the last first; the tables stay as they are. Nothing calls it.</summary>
    private void ResetRoot()
    {
        if (UILayerRoot is null)
            return;
        // Going from the last child down keeps the remaining indexes valid as children disappear.
        for (var i = UILayerRoot.SceneObject.ChildCount - 1; i >= 0; i--)
            UILayerRoot.SceneObject.GetChild(i).Destroy();
    }

    internal void ResetRootForTests() => ResetRoot();

    private void ForEachActiveOnStack(Action<UIBase, float> call, float deltaTime)
    {
        for (var i = m_PanelStack.Count - 1; i >= 0; i--)
        {
            // A hook may hide UIs and shorten the stack during the walk, so the index is checked
            // again: if three entries drop to one at index 2, index 1 is skipped and index 0 still
            // runs. Released classes and inactive UIs are passed over.
            if (i < m_PanelStack.Count && m_Instances.TryGetValue(m_PanelStack[i], out var ui) && ui.ActiveSelf)
                call(ui, deltaTime);
        }
    }

    private static void Stretch(RectTransform rect)
    {
        // Anchors on the parent's opposite corners with zero offsets make the rectangle fill its
        // parent and follow its size.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    private StuckTimer StartStuckTimer()
    {
        var timer = new StuckTimer(this);
        WatchStuck(timer).Forget(EngineConsole.Exception);
        return timer;
    }

    private async Task WatchStuck(StuckTimer timer)
    {
        // Seconds become whole milliseconds, so 1.5 waits 1500. A later change to StuckTime
        // affects new watches only. Stopping does not cancel the wait; the watch wakes, sees
        // Stopped and ends silently.
        await FrameTasks.Delay((int)(StuckTime * 1000), DelayClock.Scaled);
        if (timer.Stopped)
            return;
        // Set before the event, so the matching end is still raised if a start handler throws.
        timer.Stuck = true;
        OnStuckStart?.Invoke();
    }

    /// <summary>One show's or hide's stuck watch: stopping it raises <see cref="OnStuckEnd"/> when the watch had raised <see cref="OnStuckStart"/>.</summary>
    private sealed class StuckTimer(UIManager manager)
    {
        public bool Stopped { get; private set; }

        public bool Stuck { get; set; }

        public void Stop()
        {
            // Set first so that a watch still waiting stays silent. Callers stop a timer once, in
            // a finally block; a second call on a stuck one would raise the end event again.
            Stopped = true;
            if (Stuck)
                manager.OnStuckEnd?.Invoke();
        }
    }
}
