/*
 * Turns targets about z relative to a rotation captured at binding, rather than between two fixed
 * end values. InitialiseVariableStates fills two parallel arrays, the transforms and their
 * starting Euler angles, and SetAnimation reads both by target index. Each call starts again from
 * the captured angles, so calls may come in any order without drift, but binding again takes the
 * rotation of that moment as the new start.
 */
using System.Numerics;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;
using Novaro.Engine.UI.Animation;

namespace Novaro;

/// <summary>"SimpleRotate": turns each target about z by <see cref="RotationAngle"/> degrees from the rotation it had
/// when the step was last bound; an effect, so it plays forwards in an outro too.</summary>
public sealed class USimpleRotateAnimationStep : EffectStep
{
    public static readonly string EditorDisplayName = "SimpleRotate";

    public FloatStepValue m_rotationAngle = new() { TargetCount = 1 };

    /// <summary>
    /// Starting Euler angles in degrees, parallel to m_targetTransforms. An entry for a skipped
    /// target stays at zero and is not used, because its transform slot is null.
    /// </summary>
    public Vector3[]? m_masterRotations;

    public RectTransform?[]? m_targetTransforms;

    /// <summary>
    /// Holds the progress last applied to a live target; skipped calls leave it unchanged.
    /// </summary>
    public float m_tempEasedProgress;

    public USimpleRotateAnimationStep() => ApplyInitialDuration();

    public float RotationAngle => m_rotationAngle.Value;

    public override string StepTitleDisplay => EditorDisplayName;

    public override bool UseEasing => false;

    public override bool SetCustomInitialDuration => true;

    public override float CustomInitialDuration => 0.2f;

    protected override bool InitialiseTargets(IReadOnlyList<SceneObject?> targets) => InitialiseVariableStates(targets, false);

    /// <summary>Captures each target's rectangle transform and rotation; an empty list unbinds every target.</summary>
    public bool InitialiseVariableStates(IReadOnlyList<SceneObject?> targets, bool onlyMasterValues)
    {
        _ = onlyMasterValues;
        // Replaced before the empty check, so binding an empty list leaves a zero-length array and
        // SetAnimation then rejects every index, even though the old captured angles remain.
        m_targetTransforms = new RectTransform?[targets.Count];
        if (targets.Count == 0)
            return false;
        // The angle value is told the number of targets here, before SetAnimation asks it for a
        // value per index.
        m_rotationAngle.TargetCount = targets.Count;
        m_masterRotations = new Vector3[targets.Count];
        for (var i = 0; i < targets.Count; i++)
        {
            // Null or destroyed targets, and those without a rectangle transform, keep a null slot
            // so that later indexes still match the list.
            if (targets[i] is not { IsAlive: true } target || target.Transform is not RectTransform rect)
                continue;
            m_targetTransforms[i] = rect;
            m_masterRotations[i] = EulerAngles.FromRotation(rect.LocalRotation);
        }
        return true;
    }

    public override void SetAnimation(int targetIndex, float easedProgress)
    {
        // Both arrays are checked for null and length, since an empty binding can leave them with
        // different sizes.
        if (m_targetTransforms is not { } cache || m_masterRotations is not { } masters || targetIndex < 0
            || targetIndex >= cache.Length || targetIndex >= masters.Length || cache[targetIndex] is not { IsAlive: true } rect)
            return;
        m_tempEasedProgress = easedProgress;
        var m = masters[targetIndex];
        var a = m_rotationAngle.GetValue(targetIndex);
        // The captured x and y are kept and z moves by the angle times progress: a start of 30
        // with an angle of 90 gives 75 at 0.5 and 120 at 1.
        rect.LocalRotation = EulerAngles.ToRotation(new Vector3(m.X, m.Y, m.Z + (m.Z + a - m.Z) * easedProgress));
    }
}
