using Novaro.Engine.UI.Animation;

namespace Novaro;

/// <summary>
/// What the in-house transition steps share: eased progress, 0.2 s for a new step, and the unclamped float
/// interpolation (an overshooting curve extrapolates).
/// </summary>
public abstract class UTransitionStep : TransitionStep
{
    protected UTransitionStep() => ApplyInitialDuration();

    public override bool UseEasing => true;

    public override bool SetCustomInitialDuration => true;

    public override float CustomInitialDuration => 0.2f;

    public float FloatLerp(StepValue<float> from, StepValue<float> to, float t, int targetIndex)
    {
        var a = from.GetValue(targetIndex);
        var b = to.GetValue(targetIndex);
        return a + (b - a) * t;
    }
}
