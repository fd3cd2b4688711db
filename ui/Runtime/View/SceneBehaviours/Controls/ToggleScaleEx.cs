using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>A toggle that shrinks to <see cref="_pressScale"/> while pressed and springs back over 0.05 s (when
/// <see cref="_enablePressScale"/> is set); disabling it puts the scale back at once.</summary>
public class ToggleScaleEx : Toggle
{
    public Transform? scaleTransform;

    public float _pressScale = 0.9f;

    public float _originScale = 1;

    public bool _enablePressScale;

    public Transform TargetScale => scaleTransform is { IsAlive: true } t ? t : scaleTransform = Transform;

    protected override void OnAwake()
    {
        base.OnAwake();
        if (!_enablePressScale)
            return;
        scaleTransform = Transform;
        _originScale = Transform.LocalScale.X;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (_enablePressScale)
            PressScale.Press(TargetScale, _pressScale);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (_enablePressScale)
            PressScale.Release(TargetScale, _originScale);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_enablePressScale)
            PressScale.Restore(TargetScale, _originScale);
    }
}
