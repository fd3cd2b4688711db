/*
 * Writes one UI property per step, such as alpha, position, rotation, scale or size, for a target
 * index and a progress value. Binding must come first: InitialiseTargets caches one component per
 * target, in list order, and SetAnimation then uses the index to pick both the cached component
 * and the from and to values. The alpha step keeps its own cache of canvas groups, while the
 * others use the rectangle transforms cached by UTransformAnimationStep. Each write is computed
 * from the two end values alone, not from the target's current state, so repeating a call with the
 * same progress does not accumulate.
 */
using System.Numerics;
using Novaro;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;
using Novaro.Engine.UI.Animation;

namespace Pelloq;

/// <summary>"U/AlphaGroup": fades each target's canvas group from <see cref="m_from"/> to <see cref="m_to"/>.</summary>
public sealed class UAlphaGroupAnimationStep : UFloatAnimationStep
{
    public static readonly string EditorDisplayName = "U/AlphaGroup";

    public FloatStepValue m_from = new(0) { TargetCount = 1 };

    public FloatStepValue m_to = new(0) { TargetCount = 1 };

    /// <summary>Kept for the set-ups that store it; the step does not read it.</summary>
    public FloatRangeStepValue m_UsingMasterValue = new(0, 1);

    /// <summary>
    /// Slots run parallel to the bound target list. A slot is null when its target is null or
    /// yields no canvas group, and the whole array is null until a non-empty list has been bound.
    /// </summary>
    public CanvasGroup?[]? m_targetCanvasGroup;

    public override string StepTitleDisplay => EditorDisplayName;

    protected override bool InitialiseTargets(IReadOnlyList<SceneObject?> targets) => InitialiseVariableStates(targets, false);

    public bool InitialiseVariableStates(IReadOnlyList<SceneObject?> targets, bool onlyMasterValues)
    {
        _ = onlyMasterValues;
        // An empty list answers false and leaves the earlier cache in place, so SetAnimation can
        // still drive the previously bound groups.
        if (targets.Count == 0)
            return false;
        var cache = new CanvasGroup?[targets.Count];
        for (var i = 0; i < targets.Count; i++)
            cache[i] = targets[i]?.GetComponent<CanvasGroup>();
        // Assigned only once filled, so an exception during the lookups leaves the old cache
        // intact.
        m_targetCanvasGroup = cache;
        return true;
    }

    public override void SetAnimation(int targetIndex, float easedProgress)
    {
        // Liveness is tested on each call because a group can be destroyed after binding; an
        // unbound step, an index out of range or an empty slot is skipped silently.
        if (m_targetCanvasGroup is { } cache && targetIndex >= 0 && targetIndex < cache.Length && cache[targetIndex] is { IsAlive: true } group)
            group.Alpha = FloatLerp(m_from, m_to, easedProgress, targetIndex);
    }
}

/// <summary>"U/AnchoredPosition": moves each target's anchored position (x and y).</summary>
public sealed class UAnchoredPositionANimationStep : UTransformAnimationStep
{
    public static readonly string EditorDisplayName = "U/AnchoredPosition";

    public Vector2StepValue m_from = new();

    public Vector2StepValue m_to = new();

    public override string StepTitleDisplay => EditorDisplayName;

    public override void SetAnimation(int targetIndex, float easedProgress)
    {
        if (TargetRect(targetIndex) is { } rect)
        {
            // Vector2Lerp returns a Vector3 whose z is 0, so only x and y are taken. Progress is
            // not clamped: from 0 to 100 at 1.1 gives 110.
            var v = Vector2Lerp(m_from, m_to, easedProgress, targetIndex);
            rect.AnchoredPosition = new Vector2(v.X, v.Y);
        }
    }
}

/// <summary>"U/Rotate": turns each target's local Euler angles (degrees), each angle on its own.</summary>
public sealed class URotateAnimationStep : UTransformAnimationStep
{
    public static readonly string EditorDisplayName = "U/Rotate";

    public Vector3StepValue m_from = new();

    public Vector3StepValue m_to = new();

    public override string StepTitleDisplay => EditorDisplayName;

    /// <summary>
    /// Angles are interpolated as plain numbers before the conversion to a rotation, so the turn
    /// does not take the shortest way: from 350 to 10 passes through 180 at half progress.
    /// </summary>
    public override void SetAnimation(int targetIndex, float easedProgress)
    {
        if (TargetRect(targetIndex) is { } rect)
            rect.LocalRotation = EulerAngles.ToRotation(Vector3Lerp(m_from, m_to, easedProgress, targetIndex));
    }
}

/// <summary>"U/Scale": scales each target uniformly from <see cref="m_from"/> (0) to <see cref="m_to"/> (1).</summary>
public sealed class UScaleAnimationStep : UTransformAnimationStep
{
    public static readonly string EditorDisplayName = "U/Scale";

    public PositiveFloatStepValue m_from = new(0) { TargetCount = 1 };

    public PositiveFloatStepValue m_to = new(1) { TargetCount = 1 };

    public override string StepTitleDisplay => EditorDisplayName;

    /// <summary>
    /// The single interpolated number fills x, y and z alike, replacing any uneven scale the target
    /// had.
    /// </summary>
    public override void SetAnimation(int targetIndex, float easedProgress)
    {
        if (TargetRect(targetIndex) is { } rect)
            rect.LocalScale = new Vector3(FloatLerp(m_from, m_to, easedProgress, targetIndex));
    }
}

/// <summary>"U/ScaleV3": scales each target per axis.</summary>
public sealed class UScaleV3AnimationStep : UTransformAnimationStep
{
    public static readonly string EditorDisplayName = "U/ScaleV3";

    public Vector3StepValue m_from = new();

    public Vector3StepValue m_to = new();

    public override string StepTitleDisplay => EditorDisplayName;

    /// <summary>
    /// The z axis is written too, so the z of both end values matters even for flat UI.
    /// </summary>
    public override void SetAnimation(int targetIndex, float easedProgress)
    {
        if (TargetRect(targetIndex) is { } rect)
            rect.LocalScale = Vector3Lerp(m_from, m_to, easedProgress, targetIndex);
    }
}

/// <summary>"U/Size": changes each target's size delta (x and y).</summary>
public sealed class USizeAnimationStep : UTransformAnimationStep
{
    public static readonly string EditorDisplayName = "U/Size";

    public Vector2StepValue m_from = new();

    public Vector2StepValue m_to = new();

    public override string StepTitleDisplay => EditorDisplayName;

    public override void SetAnimation(int targetIndex, float easedProgress)
    {
        if (TargetRect(targetIndex) is { } rect)
        {
            // As with the anchored position, the z of the result is a filler 0 and is dropped.
            var v = Vector2Lerp(m_from, m_to, easedProgress, targetIndex);
            rect.SizeDelta = new Vector2(v.X, v.Y);
        }
    }
}
