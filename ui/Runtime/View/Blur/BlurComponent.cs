using Novaro.Engine.Rendering;
using Novaro.Engine.UI.Blur;

namespace Novaro;

/// <summary>
/// The blur service of the root scene: keeps the blur sources of the main camera and of the layer cameras,
/// switches the layer sources by a use count, and stacks the backdrops of shown windows (the oldest gets the
/// blur, every window above it a black backdrop). Main thread only.
/// </summary>
public sealed class BlurComponent : Entity
{
    internal readonly List<UIBase> _windowBlurs = [];
    internal TranslucentBlurSource? _pageSource;
    internal TranslucentBlurSource? _mainSource;
    internal readonly Dictionary<UILayer, TranslucentBlurSource> _allSources = [];
    internal int _activeCount;

    /// <summary>The root scene's service, added (not from the pool) when it has none.</summary>
    internal static BlurComponent Get => Game.Scene.GetComponent<BlurComponent>() ?? Game.Scene.AddComponent<BlurComponent>();

    private static bool Missing(TranslucentBlurSource? source) => source is null || !source.IsAlive;

    /// <summary>Remembers the main camera's blur source; an absent source is ignored.</summary>
    public void SetMainSource(TranslucentBlurSource? source)
    {
        if (source is not null)
            _mainSource = source;
    }

    /// <summary>Files a layer camera's blur source and switches it off.</summary>
    public void RegisterSource(UILayer layer, TranslucentBlurSource source)
    {
        _allSources[layer] = source;
        source.IsOn = false;
        if (layer == UILayer.Page)
            _pageSource = source;
    }

    private void TryResolveMissingSources()
    {
        if (Missing(_mainSource) && Camera.Main is { } main)
            _mainSource = main.SceneObject.GetComponent<TranslucentBlurSource>();
        if (Missing(_pageSource) && _allSources.TryGetValue(UILayer.Page, out var page))
            _pageSource = page;
    }

    /// <summary>Counts one use and switches every layer source on; answers the source to bind (the main one with <paramref name="useMain"/>, else the Page layer's, else the first existing one).</summary>
    public TranslucentBlurSource? EnableBlur(bool useMain)
    {
        TryResolveMissingSources();
        _activeCount += 1;
        foreach (var source in _allSources.Values)
        {
            if (!Missing(source))
                source.IsOn = true;
        }
        var chosen = useMain ? _mainSource : _pageSource;
        if (!Missing(chosen))
            return chosen;
        foreach (var source in _allSources.Values)
        {
            if (!Missing(source))
                return source;
        }
        return null;
    }

    /// <summary>Drops one use (never below 0); at 0 every layer source is switched off.</summary>
    public void DisableBlur()
    {
        _activeCount = Math.Max(0, _activeCount - 1);
        if (_activeCount != 0)
            return;
        foreach (var source in _allSources.Values)
        {
            if (!Missing(source))
                source.IsOn = false;
        }
    }

    /// <summary>
    /// Drops windows that are gone, lost their binders or are hidden. A window still in its before-show step
    /// is kept although its object is not active yet: it is about to be shown, and dropping it would leave
    /// it uncovered by the stacking.
    /// </summary>
    private void CleanupWindowBlurs() => _windowBlurs.RemoveAll(ui => ui is null || ui.IsDisposed
        || ui.sceneObject is not { IsAlive: true } sceneObject
        || ui.binder is not { IsAlive: true } binder || binder.blurBinder is not { IsAlive: true }
        || (!sceneObject.ActiveInHierarchy && ui.state != UILifeCycleState.BeforeShow));

    private static BlurBinder? BinderOf(UIBase ui) =>
        ui.uiConfig is null || ui.binder is not { IsAlive: true } binder || binder.blurBinder is not { IsAlive: true } blur ? null : blur;

    /// <summary>Sets the backdrop of a UI about to be shown: windows (and "UIPopupWindow") join the stack, other UIs hide their binder.</summary>
    public void UIBeforeShow(UIBase ui)
    {
        CleanupWindowBlurs();
        if (BinderOf(ui) is not { } blur)
            return;
        if (ui.uiConfig!.property.ui_layer != UILayer.Window && ui.componentName != "UIPopupWindow")
        {
            blur.ActiveBlur(BlurBinder.Mode.Disable);
            return;
        }
        if (!_windowBlurs.Contains(ui))
            _windowBlurs.Add(ui);
        blur.ActiveBlur(_windowBlurs.Count == 1 ? BlurBinder.Mode.Blur : BlurBinder.Mode.Black);
    }

    /// <summary>Restacks the window backdrops after a window was hidden: the oldest gets the blur, the rest black.</summary>
    public void UIAfterHide(UIBase ui)
    {
        CleanupWindowBlurs();
        if (ui.uiConfig is null || ui.uiConfig.property.ui_layer != UILayer.Window || BinderOf(ui) is null)
            return;
        _windowBlurs.Remove(ui);
        CleanupWindowBlurs();
        for (var i = 0; i < _windowBlurs.Count; i++)
            _windowBlurs[i].binder!.blurBinder!.ActiveBlur(i == 0 ? BlurBinder.Mode.Blur : BlurBinder.Mode.Black);
    }
}
