using System.Numerics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// Stretches its rectangle's anchors over the screen's safe area, when enabled and on every
/// <see cref="UIOrientationComponent.onOrientationChange"/> (from its creation to its destruction, so also while
/// disabled). The rectangle's own offsets decide how it sits inside the anchors. <see cref="GetSafeArea"/>
/// replaces the fitting for every safe area when set.
/// </summary>
public sealed class SafeArea : Behaviour
{
    /// <summary>Fits one rectangle on one canvas instead of the built-in fitting.</summary>
    public delegate void CustomSafeArea(Canvas canvas, RectTransform rect);

    /// <summary>When set, replaces the built-in fitting for every <see cref="SafeArea"/>.</summary>
    public static CustomSafeArea? GetSafeArea { get; set; }

    private RectTransform? _ui_rect;

    private Canvas? _canvas;

    private Action? _refresh;

    protected override void OnAwake()
    {
        _refresh = _Refresh;
        UIOrientationComponent.onOrientationChange += _refresh;
    }

    protected override void OnEnabled() => _Refresh();

    protected override void OnDestroyed()
    {
        if (_refresh is not null)
            UIOrientationComponent.Subscribers -= _refresh;
        _refresh = null;
    }

    private void _Refresh()
    {
        _canvas ??= SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
        if (_canvas is null)
            return;
        _ui_rect ??= SceneObject.Transform as RectTransform;
        if (_ui_rect is null)
            return;
        if (GetSafeArea is { } hook)
        {
            hook(_canvas, _ui_rect);
            return;
        }
        var area = EngineContext.Current.Screen.SafeArea;
        var pixels = _canvas.PixelRect;
        // A canvas not yet laid out has no size; anchors divided by it would be NaN.
        if (pixels.Width <= 0 || pixels.Height <= 0)
            return;
        _ui_rect.AnchorMin = new Vector2(area.X / pixels.Width, area.Y / pixels.Height);
        _ui_rect.AnchorMax = new Vector2((area.X + area.Width) / pixels.Width, (area.Y + area.Height) / pixels.Height);
    }
}
