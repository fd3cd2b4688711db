namespace Novaro.Engine.UI.Animation;

/// <summary>Fades the canvas group of its target from <see cref="from"/> to <see cref="to"/>.</summary>
public sealed class AlphaStep : UIAnimationStep
{
    public StepVariable<float> from = new(0);

    public StepVariable<float> to = new(1);

    private float _from;
    private float _to;

    public override void Begin()
    {
        var current = Target.GetComponent<CanvasGroup>()?.Alpha ?? 1;
        _from = from.Resolve(current);
        _to = to.Resolve(current);
    }

    public override void Apply(float t)
    {
        if (Target.GetComponent<CanvasGroup>() is { } group)
            group.Alpha = _from + (_to - _from) * t;
    }
}
