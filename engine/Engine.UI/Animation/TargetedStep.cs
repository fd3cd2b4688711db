using Novaro.Engine.Scene;
using Novaro.Engine.Tweens;

namespace Novaro.Engine.UI.Animation;

/// <summary>
/// A step that drives a list of targets (the animator's target objects), each through <see cref="SetAnimation"/>.
/// Bound once to its targets (<see cref="Bind"/>, by default at its first play to its own target); while it plays it
/// hands every target the progress, reversed for a transition step in an outro and eased when
/// <see cref="UseEasing"/> says so.
/// </summary>
public abstract class TargetedStep : UIAnimationStep
{
    private readonly List<SceneObject?> _targets = [];
    private bool _bound;

    /// <summary>The title of the step kind.</summary>
    public abstract string StepTitleDisplay { get; }

    /// <summary>True: the progress goes through <see cref="Easing"/> first.</summary>
    public virtual bool UseEasing => false;

    /// <summary>Effect steps play forwards in an outro too; transition steps play backwards there.</summary>
    public virtual bool IsEffectStep => false;

    /// <summary>True: a new step of this kind starts with <see cref="CustomInitialDuration"/> as its duration.</summary>
    public virtual bool SetCustomInitialDuration => false;

    public virtual float CustomInitialDuration => 0.3f;

    public Ease Easing { get; set; } = Ease.Linear;

    /// <summary>The targets the step is bound to.</summary>
    public IReadOnlyList<SceneObject?> Targets => _targets;

    /// <summary>Applies the step to target <paramref name="targetIndex"/> at progress <paramref name="easedProgress"/>.</summary>
    public abstract void SetAnimation(int targetIndex, float easedProgress);

    /// <summary>(Re)binds the step to <paramref name="targets"/>; answers whether it took them.</summary>
    public virtual bool SetStepAllValuesFromCurrentState(IReadOnlyList<SceneObject?> targets) => InitialiseTargets(targets);

    /// <summary>The same, when the step's defaults come from the targets.</summary>
    public virtual bool SetStepDefaultValuesFromCurrentState(IReadOnlyList<SceneObject?> targets) => InitialiseTargets(targets);

    /// <summary>Looks up what the step drives on each target; answers whether it took them.</summary>
    protected abstract bool InitialiseTargets(IReadOnlyList<SceneObject?> targets);

    /// <summary>Binds the step to <paramref name="targets"/> as the animator would.</summary>
    public bool Bind(IReadOnlyList<SceneObject?> targets)
    {
        _bound = true;
        _targets.Clear();
        _targets.AddRange(targets);
        return SetStepAllValuesFromCurrentState(targets);
    }

    /// <summary>Gives a new step its kind's initial duration.</summary>
    protected void ApplyInitialDuration()
    {
        if (SetCustomInitialDuration)
            Duration = CustomInitialDuration;
    }

    public override void Begin()
    {
        if (!_bound)
            Bind([Target]);
    }

    public override void Apply(float t)
    {
        if (!IsEffectStep && SceneObject.GetComponent<UIAnimator>() is { IsOutro: true })
            t = 1 - t;
        if (UseEasing)
            t = EaseCurve.Evaluate(Easing, t);
        for (var i = 0; i < _targets.Count; i++)
            SetAnimation(i, t);
    }
}

/// <summary>Base of the steps that move a value from one state to another.</summary>
public abstract class TransitionStep : TargetedStep
{
}

/// <summary>Base of the steps that add an effect on top of the current state; they always play forwards.</summary>
public abstract class EffectStep : TargetedStep
{
    public sealed override bool IsEffectStep => true;
}
