using System.Numerics;
using Novaro.Engine.Graphics;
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
/// <remarks>
/// A canvas records what its graphics draw and replays the record while nothing on it changes. So every property
/// that alters what <see cref="Populate"/> draws reports its change with <see cref="SetDrawingDirty"/> (the
/// properties here and in the engine's graphics do); a graphic whose drawing follows something no setter sees
/// (an animation, a picture made elsewhere) answers <see cref="IsDrawingOutdated"/>.
/// </remarks>
public abstract class Graphic : Behaviour, IAlphaTarget
{
    private ColorRgba _color = ColorRgba.White;
    private ColorRgba _stateTint = ColorRgba.White;
    private bool _raycastTarget = true;
    private Material? _material;

    [TemplateField]
    public ColorRgba Color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            SetDrawingDirty();
        }
    }

    /// <summary>The colour's opacity as 0..1 (what an alpha tween fades).</summary>
    public float Alpha
    {
        get => _color.A / 255f;
        set => Color = _color with { A = (byte)MathF.Round(Math.Clamp(value, 0, 1) * 255) };
    }

    [TemplateField]
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => SetDrawn(ref _raycastTarget, value);
    }

    /// <summary>What everything this graphic draws is drawn with; null (the default) is the host's default look.</summary>
    [TemplateField]
    public Material? Material
    {
        get => _material;
        set => SetDrawn(ref _material, value);
    }

    /// <summary>A multiplier set by controls for their state (pressed, disabled); white by default.</summary>
    public ColorRgba StateTint
    {
        get => _stateTint;
        set => SetDrawn(ref _stateTint, value);
    }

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

    /// <summary>Tells the canvas above that this graphic now draws differently, so its next frame records it afresh.</summary>
    public void SetDrawingDirty() => NotifySubtreeChanged();

    /// <summary>
    /// Asked at each draw of a canvas that is otherwise unchanged, for graphics that answer true to
    /// <see cref="HasLiveDrawing"/>: true when <see cref="Populate"/> would now draw something else than it did
    /// last. Cheap, and free of side effects.
    /// </summary>
    protected internal virtual bool IsDrawingOutdated() => false;

    /// <summary>True for a graphic whose drawing can change without a property change (see <see cref="IsDrawingOutdated"/>); fixed per type.</summary>
    protected internal virtual bool HasLiveDrawing => false;

    /// <summary>Sets a field that <see cref="Populate"/> reads and reports a change.</summary>
    protected void SetDrawn<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDrawingDirty();
    }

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
