/*
 * Checks the animation steps that move a UI target between two values, and the one that rotates it
 * by an angle. Make turns a step's title into a configured step, a way to read the driven value,
 * and the values expected at the start, halfway and at the end. The first test plays such a step
 * as the intro of a UIAnimator, where Advance moves that animator by a given time and Host.Step
 * runs whole frames. The others play an outro, or call Bind and SetAnimation directly to reach
 * missing targets and progress beyond 1.
 */
using System.Numerics;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;
using Novaro.Engine.UI.Animation;
using Novaro.Tests;
using Pelloq;

namespace Novaro.UI.Tests.Animation;

/// <summary>The in-house animation steps, played by a UI animator over headless frames of 0.1 s.</summary>
public sealed class AnimationStepTests : FramedTest
{
    /// <summary>
    /// The canvas group is there for the alpha step, which has nothing to drive without it.
    /// </summary>
    private static RectTransform Target(string name = "target")
    {
        var rect = RectTransform.Create(name);
        rect.SceneObject.AddComponent<CanvasGroup>();
        return rect;
    }

    /// <summary>What each step drives, read as a vector, and how to make it with its ends set.</summary>
    public static TheoryData<string> StepNames() =>
        ["U/AlphaGroup", "U/AnchoredPosition", "U/Rotate", "U/Scale", "U/ScaleV3", "U/Size", "SimpleRotate"];

    /// <summary>
    /// The name is both the key here and the title the step must show. The last arm takes any name
    /// not listed, which among StepNames is just "SimpleRotate". Values with fewer parts are padded
    /// with zeros, so one vector comparison serves all steps. Half is the midpoint: alpha from 0.2
    /// to 1 gives 0.6.
    /// </summary>
    private static (TargetedStep Step, Func<RectTransform, Vector3> Read, Vector3 Start, Vector3 Half, Vector3 End) Make(string name, SceneObject on) => name switch
    {
        "U/AlphaGroup" => (Add<UAlphaGroupAnimationStep>(on, s => { s.m_from.Value = 0.2f; s.m_to.Value = 1; }),
            r => new Vector3(r.SceneObject.GetComponent<CanvasGroup>()!.Alpha, 0, 0), new(0.2f, 0, 0), new(0.6f, 0, 0), new(1, 0, 0)),
        "U/AnchoredPosition" => (Add<UAnchoredPositionANimationStep>(on, s => { s.m_from.Value = new(10, 20); s.m_to.Value = new(30, -20); }),
            r => new Vector3(r.AnchoredPosition, r.LocalPosition.Z), new(10, 20, 0), new(20, 0, 0), new(30, -20, 0)),
        "U/Rotate" => (Add<URotateAnimationStep>(on, s => { s.m_from.Value = new(0, 0, 350); s.m_to.Value = new(0, 0, 10); }),
            r => EulerAngles.FromRotation(r.LocalRotation), new(0, 0, 350), new(0, 0, 180), new(0, 0, 10)), // back through 180, each angle alone
        "U/Scale" => (Add<UScaleAnimationStep>(on, _ => { }), r => r.LocalScale, Vector3.Zero, new(0.5f), Vector3.One), // defaults 0 to 1
        "U/ScaleV3" => (Add<UScaleV3AnimationStep>(on, s => { s.m_from.Value = new(1, 2, 3); s.m_to.Value = new(3, 2, 1); }),
            r => r.LocalScale, new(1, 2, 3), new(2, 2, 2), new(3, 2, 1)),
        "U/Size" => (Add<USizeAnimationStep>(on, s => { s.m_from.Value = new(100, 50); s.m_to.Value = new(200, 150); }),
            r => new Vector3(r.SizeDelta, 0), new(100, 50, 0), new(150, 100, 0), new(200, 150, 0)),
        _ => (Add<USimpleRotateAnimationStep>(on, s => s.m_rotationAngle.Value = 90),
            r => EulerAngles.FromRotation(r.LocalRotation), Vector3.Zero, new(0, 0, 45), new(0, 0, 90)),
    };

    private static T Add<T>(SceneObject on, Action<T> set) where T : TargetedStep, new()
    {
        var step = on.AddComponent<T>();
        set(step);
        return step;
    }

    /// <summary>
    /// Allows a small distance, because float steps and the way from angles to a rotation and back
    /// do not return exact values.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [MemberData(nameof(StepNames))]
    public void Each_step_goes_from_its_start_to_its_end_over_its_duration(string name)
    {
        var target = Target();
        // Kept inactive while the animator and step are added, since activation plays the intro
        // and the step has to be in place by then.
        target.SceneObject.SetActive(false);
        var animator = target.SceneObject.AddComponent<UIAnimator>();
        var (step, read, start, half, end) = Make(name, target.SceneObject);
        Assert.Equal(name, step.StepTitleDisplay);
        Assert.Equal(0.2f, step.Duration); // a new step of these kinds lasts 0.2 s
        // With a linear curve half of the time is half of the way, which the middle check needs.
        step.Easing = Novaro.Engine.Tweens.Ease.Linear;
        animator.intro = [step];

        target.SceneObject.SetActive(true); // plays the intro
        // The start value is already applied on activation, before any time has passed.
        Near(start, read(target));
        animator.Advance(0.1f);
        Near(half, read(target));
        // Three frames are 0.3 s, more than the 0.1 s still left, so the step must stop at its end
        // value and not run past it.
        Host.Step(3);
        Near(end, read(target));
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void Transitions_play_backwards_in_an_outro_and_the_rotation_effect_forwards()
    {
        var target = Target();
        var animator = target.SceneObject.AddComponent<UIAnimator>();
        var scale = Add<UScaleAnimationStep>(target.SceneObject, _ => { });
        var spin = Add<USimpleRotateAnimationStep>(target.SceneObject, s => s.m_rotationAngle.Value = 90);
        animator.outro = [scale, spin];
        animator.PlayOutro();
        animator.Advance(0.05f);
        // After 0.05 s of 0.2 s the progress is 0.25. The scale runs from 1 back to 0 and stands
        // at 0.75, while the rotation runs forwards and reaches a quarter of 90, that is 22.5.
        Near(new Vector3(0.75f), target.LocalScale);
        Near(new Vector3(0, 0, 22.5f), EulerAngles.FromRotation(target.LocalRotation));
    }

    [Fact]
    public void Targets_without_the_component_are_skipped_and_progress_past_one_extrapolates()
    {
        var a = Target("a");
        var plain = new SceneObject("plain"); // no rectangle transform, no canvas group
        var b = Target("b");
        var fade = new SceneObject("fade").AddComponent<UAlphaGroupAnimationStep>();
        fade.m_to.Value = 1;
        Assert.True(fade.Bind([a.SceneObject, plain, b.SceneObject]));
        // The first argument is the target's index in the bound list. Index 1 is the object
        // without a canvas group and 7 is past the end, and both are passed over. Index 2 still
        // means `b`, so skipped targets keep their place. `a` is not animated and stays at 1.
        fade.SetAnimation(1, 0.5f);
        fade.SetAnimation(2, 0.5f);
        fade.SetAnimation(7, 0.5f);
        Assert.Equal((1f, 0.5f), (a.SceneObject.GetComponent<CanvasGroup>()!.Alpha, b.SceneObject.GetComponent<CanvasGroup>()!.Alpha));

        var size = new SceneObject("size").AddComponent<USizeAnimationStep>();
        size.m_to.Value = new Vector2(100, 10);
        size.Bind([a.SceneObject]);
        // Progress is not limited to 1: 1.5 times (100, 10) gives (150, 15).
        size.SetAnimation(0, 1.5f); // an overshooting curve
        Assert.Equal(new Vector2(150, 15), a.SizeDelta);

        // Rebinding a transition with no targets keeps the old ones; the rotation effect lets go of them.
        Assert.False(size.SetStepAllValuesFromCurrentState([]));
        // The size still changes to half of (100, 10), which proves that `a` stayed bound although
        // the call above returned false.
        size.SetAnimation(0, 0.5f);
        Assert.Equal(new Vector2(50, 5), a.SizeDelta);
        var spin = new SceneObject("spin").AddComponent<USimpleRotateAnimationStep>();
        spin.m_rotationAngle.Value = 90;
        // A null target is accepted and keeps its index, so the call for index 1 below does
        // nothing.
        spin.Bind([a.SceneObject, null]);
        spin.SetAnimation(0, 1.5f);
        Near(new Vector3(0, 0, 135), EulerAngles.FromRotation(a.LocalRotation));
        spin.SetAnimation(1, 1);
        Assert.False(spin.SetStepAllValuesFromCurrentState([]));
        // Progress 0 would turn `a` back to 0 degrees if it were still bound. It stays at 135,
        // which is 1.5 times 90, so the empty list has released it.
        spin.SetAnimation(0, 0);
        Near(new Vector3(0, 0, 135), EulerAngles.FromRotation(a.LocalRotation));
    }

    /// <summary>
    /// Angles come back in the form they were given, so 350 must return as 350 and not as -10.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 0f, 350f)]
    [InlineData(45f, 300f, 0f)]
    public void Euler_angles_read_back_what_was_set(float x, float y, float z) =>
        Near(new Vector3(x, y, z), EulerAngles.FromRotation(EulerAngles.ToRotation(new Vector3(x, y, z))));
}
