using System.Numerics;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;
using Novaro.Engine.UI.Animation;

namespace Novaro;

/// <summary>Base of the in-house steps that interpolate a rectangle transform's values (unclamped).</summary>
public abstract class UTransformAnimationStep : UTransitionStep
{
    /// <summary>The rectangle transform of each bound target; an empty slot for a target without one.</summary>
    public RectTransform?[]? m_targetTransforms;

    public Vector3 Vector2Lerp(StepValue<Vector2> from, StepValue<Vector2> to, float t, int targetIndex)
    {
        var a = from.GetValue(targetIndex);
        var b = to.GetValue(targetIndex);
        return new Vector3(a + (b - a) * t, 0);
    }

    public Vector3 Vector3Lerp(StepValue<Vector3> from, StepValue<Vector3> to, float t, int targetIndex)
    {
        var a = from.GetValue(targetIndex);
        var b = to.GetValue(targetIndex);
        return a + (b - a) * t;
    }

    protected override bool InitialiseTargets(IReadOnlyList<SceneObject?> targets) => InitialiseVariableStates(targets, false);

    /// <summary>Caches each target's rectangle transform; an empty list keeps the previous cache and answers false.</summary>
    public bool InitialiseVariableStates(IReadOnlyList<SceneObject?> targets, bool onlyMasterValues)
    {
        _ = onlyMasterValues;
        if (targets.Count == 0)
            return false;
        var cache = new RectTransform?[targets.Count];
        for (var i = 0; i < targets.Count; i++)
            cache[i] = targets[i]?.Transform as RectTransform;
        m_targetTransforms = cache;
        return true;
    }

    /// <summary>The live rectangle transform of target <paramref name="targetIndex"/>, or null.</summary>
    protected RectTransform? TargetRect(int targetIndex) =>
        m_targetTransforms is { } cache && targetIndex >= 0 && targetIndex < cache.Length && cache[targetIndex] is { IsAlive: true } rect
            ? rect
            : null;
}
