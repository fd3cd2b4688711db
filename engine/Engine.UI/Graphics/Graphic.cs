using System.Numerics;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;
using Novaro.Engine.Tweens;

namespace Novaro.Engine.UI;

/// <summary>
/// Base of everything a canvas draws and hit-tests: an object with a rect transform under a canvas. It draws
/// in hierarchy order with its canvas (children over parents, later siblings over earlier), tinted by
/// <see cref="Color"/> and the alpha of the canvas groups above it. With <see cref="RaycastTarget"/> it
/// is hit by raycasts where its rectangle (clipped by rect masks above it) lies under the point.
/// </summary>
public abstract class Graphic : Behaviour, IAlphaTarget
{
    private ColorRgba _color = ColorRgba.White;

    [TemplateField]
    public ColorRgba Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The colour's opacity as 0..1 (what an alpha tween fades).</summary>
    public float Alpha
    {
        get => _color.A / 255f;
        set => _color = _color with { A = (byte)MathF.Round(Math.Clamp(value, 0, 1) * 255) };
    }

    [TemplateField]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier set by controls for their state (pressed, disabled); white by default.</summary>
    public ColorRgba StateTint { get; set; } = ColorRgba.White;

    public RectTransform Rect => SceneObject.Transform as RectTransform
        ?? throw new InvalidOperationException($"graphic '{Name}' needs a rect transform");

    /// <summary>The nearest enabled canvas at or above this object, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var o = SceneObject; o is not null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c)
                    return c;
            return null;
        }
    }

    /// <summary>A further hit test after the rectangle test (a round button, say); the default accepts.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => true;

    /// <summary>Sets the rectangle to the graphic's natural size, when it has one.</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>Queues the layout this graphic's sizes feed into.</summary>
    public void SetLayoutDirty()
    {
        if (SceneObject.Transform is RectTransform rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    /// <summary>Draws the graphic through <paramref name="drawer"/>, in local coordinates of its rectangle.</summary>
    protected internal abstract void Populate(GraphicDrawer drawer);

    protected override void OnAwake()
    {
        if (SceneObject.Transform is not RectTransform)
            SceneObject.AddComponent<RectTransform>();
    }

    protected override void OnEnabled() => SetLayoutDirty();

    protected override void OnDisabled() => SetLayoutDirty();

    internal static ColorRgba Multiply(ColorRgba a, ColorRgba b, float alpha) => new(
        (byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)MathF.Round(a.A * b.A / 255f * alpha));
}
