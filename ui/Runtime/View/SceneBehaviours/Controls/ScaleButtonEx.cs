using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// A button that shrinks to <see cref="_pressScale"/> while pressed (when <see cref="_enablePressScale"/> is set) and
/// springs back to <see cref="OriginScale"/> over 0.05 s when released. Disabling it puts the scale back at once.
/// </summary>
public class ScaleButtonEx : Button
{
    public bool _enablePressScale;

    public float _pressScale = 0.9f;

    public Transform? _scaleTransform;

    /// <summary>The scaled transform's x scale when the behaviour was created.</summary>
    public float OriginScale = 1;

    /// <summary>What is scaled: <see cref="_scaleTransform"/>, else the button's own transform (remembered).</summary>
    public Transform TargetScale => _scaleTransform is { IsAlive: true } t ? t : _scaleTransform = Transform;

    protected override void OnAwake()
    {
        base.OnAwake();
        OriginScale = TargetScale.LocalScale.X;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!_enablePressScale)
            return;
        PressScale.Press(TargetScale, OriginScale < 0 ? -_pressScale : _pressScale);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (_enablePressScale)
            PressScale.Release(TargetScale, OriginScale);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_enablePressScale)
            PressScale.Restore(TargetScale, OriginScale);
    }
}
