using Novaro.Engine.Graphics;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Graphics.Sprite"/> in the world: <see cref="Sprite"/>'s pixel size divided by its pixels
/// per unit, around its pivot, placed by the object's transform, for every camera. Within a camera sprites
/// draw before canvases, in ascending <see cref="SortingOrder"/>, then in the order they were enabled.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? Sprite { get; set; }

    public ColorRgba Color { get; set; } = ColorRgba.White;

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    protected override void OnEnabled() => RenderPipeline.Current.Sprites.Add(this);

    protected override void OnDisabled() => RenderPipeline.Current.Sprites.Remove(this);
}
