/*
 * Runs the pulse from the mark's own enable and disable callbacks. OnAwake stores the scale and
 * the RedDotUI that later steps depend on. OnEnabled asks the registry whether the dot shows, then
 * builds the holder and the image copy and starts an endless tween that drives Pulse. OnDisabled
 * stops the tween and destroys the copy but leaves the holder, which the next enable reuses.
 */
using System.Numerics;
using Novaro.Engine.Scene;
using Novaro.Engine.Tweens;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// The pulse of a visible mark: a copy of the mark's image grows from nothing to twice its size while fading
/// out, once a second, behind the mark. Both sit in a holder ("RedDotParent") that takes the mark's place.
/// </summary>
public sealed class RedDotAnimation : Behaviour
{
    /// <summary>
    /// The mark's parent when the holder was made; null if the mark was a root.
    /// </summary>
    public Transform? originalParent;
    public SceneObject? spawned_red_dot_animation;
    public SceneObject? spawned_tempParent;
    public RectTransform? spawned_red_dot_rect_transform;
    public Image? spawned_red_dot_image;
    public CanvasGroup? spawned_red_dot_canvas_group;
    public Tween? animationTween;
    /// <summary>
    /// Local scale at awake, put back after the mark is moved under the holder.
    /// </summary>
    public Vector3 originScale;
    public RedDotUI? redDotUI;

    protected override void OnAwake()
    {
        originScale = Transform.LocalScale;
        redDotUI = SceneObject.GetComponent<RedDotUI>();
    }

    /// <summary>
    /// Marks with manual_regist get no pulse and are not hidden here.
    /// </summary>
    protected override void OnEnabled()
    {
        if (redDotUI is null || !redDotUI.IsAlive || redDotUI.manual_regist)
            return;
        // The mark is tested as the binding shows it: by its dot's visibility (the group text read as a
        // filter), so an enabled mark of a visible dot is never hidden here.
        if (RedDotComponent.Instance is not { } redDots)
        {
            Log.Warning($"[RedDot] \"{SceneObject.Name}\" woke with no red-dot service running; its mark stays as it is");
            return;
        }
        // Creates the dot if it is unknown; a new dot has showed false, so the mark is then
        // hidden.
        var dot = redDots._GetOrCreateRedDot(redDotUI.red_dot_type, redDotUI.red_dot_id);
        if (!dot.showed)
        {
            SceneObject.SetActive(false);
            return;
        }
        CreateRedDotAnimationObject();
        CreateAnimation();
    }

    protected override void OnDisabled()
    {
        if (animationTween is { IsActive: true })
            animationTween.Kill(complete: false);
        if (spawned_red_dot_animation is { IsAlive: true })
            spawned_red_dot_animation.Destroy();
        // Cleared references make a late Pulse call return early; spawned_tempParent is kept on
        // purpose.
        spawned_red_dot_animation = null;
        spawned_red_dot_image = null;
        spawned_red_dot_canvas_group = null;
        spawned_red_dot_rect_transform = null;
    }

    private void CreateRedDotAnimationObject()
    {
        // True for a missing and for a destroyed holder, so a living one is never nested inside
        // another.
        if (spawned_tempParent is not { IsAlive: true })
        {
            originalParent = Transform.Parent;
            var holder = new SceneObject("RedDotParent");
            holder.Transform.LocalScale = Vector3.One;
            var holderRect = holder.AddComponent<RectTransform>();
            holder.SetParent(SceneObject, keepWorldPlacement: false);
            holder.Transform.LocalPosition = Vector3.Zero;
            holder.SetParent(originalParent?.SceneObject, keepWorldPlacement: false);
            // Overwrites the position and scale set above when the mark has a rectangle transform;
            // otherwise it only logs a warning and they stand.
            DeepCopyFrom(holderRect, Transform as RectTransform);
            spawned_tempParent = holder;
        }
        var sprite = SceneObject.GetComponent<Image>()!.Sprite;
        var copy = new SceneObject("RedDotAnimation");
        copy.SetParent(spawned_tempParent, keepWorldPlacement: false);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        spawned_red_dot_rect_transform = copy.AddComponent<RectTransform>();
        spawned_red_dot_image = copy.AddComponent<Image>();
        spawned_red_dot_canvas_group = copy.AddComponent<CanvasGroup>();
        spawned_red_dot_image.Sprite = sprite;
        // Keeps the growing copy from catching pointer input meant for the mark or its neighbours.
        spawned_red_dot_image.RaycastTarget = false;
        spawned_red_dot_image.SetNativeSize();
        spawned_red_dot_animation = copy;
        SceneObject.SetParent(spawned_tempParent, keepWorldPlacement: false);
        // On a later enable the mark is already in the holder and the new copy comes after it, so
        // the mark must move last again to be drawn on top.
        SceneObject.SetAsLastSibling();
        Transform.LocalScale = originScale;
    }

    /// <summary>
    /// Copies layout values only, no children or other components. Anchors go before the position,
    /// size and offsets that are measured against them.
    /// </summary>
    private static void DeepCopyFrom(RectTransform? target, RectTransform? source)
    {
        if (target is null || source is null)
        {
            Log.Warning("[RedDot] source or target is null");
            return;
        }
        target.LocalPosition = source.LocalPosition;
        target.LocalRotation = source.LocalRotation;
        target.LocalScale = source.LocalScale;
        target.AnchorMin = source.AnchorMin;
        target.AnchorMax = source.AnchorMax;
        target.AnchoredPosition = source.AnchoredPosition;
        target.AnchoredPosition3D = source.AnchoredPosition3D;
        target.SizeDelta = source.SizeDelta;
        target.Pivot = source.Pivot;
        target.OffsetMin = source.OffsetMin;
        target.OffsetMax = source.OffsetMax;
    }

    /// <summary>
    /// Needs the copy to exist, so it runs after CreateRedDotAnimationObject; a tween still active
    /// is killed first so that two never drive the pulse.
    /// </summary>
    private void CreateAnimation()
    {
        if (animationTween is { IsActive: true })
            animationTween.Kill(complete: false);
        var copy = spawned_red_dot_animation!;
        var tween = Tween.Float(0, 1, 1, Pulse, copy);
        tween.Loops = Tween.Endless;
        tween.LinkTo(copy);
        animationTween = tween;
    }

    /// <summary>
    /// At v = 0.25 alpha is 0.75 and scale 0.5. At 1 alpha is 0 and at 0 scale is 0, so the jump
    /// back at each loop is not seen.
    /// </summary>
    private void Pulse(float v)
    {
        if (spawned_red_dot_canvas_group is null || spawned_red_dot_animation is not { IsAlive: true } copy)
            return;
        var t = Math.Clamp(v, 0, 1);
        spawned_red_dot_canvas_group.Alpha = 1 - t;
        copy.Transform.LocalScale = new Vector3(2 * t, 2 * t, 2 * t);
    }
}
