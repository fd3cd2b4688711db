namespace Novaro;

/// <summary>Base of the in-house steps that interpolate floats.</summary>
public abstract class UFloatAnimationStep : UTransitionStep
{
}
