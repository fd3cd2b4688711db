using System.Drawing;
using Novaro.Engine.Graphics;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>Draws <see cref="UvRect"/> of a <see cref="Graphics.Texture"/> (a render texture too) over its rectangle; no texture: a plain colour.</summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;
    private RectangleF _uvRect = new(0, 0, 1, 1);

    [TemplateField]
    public Texture? Texture
    {
        get => _texture;
        set => SetDrawn(ref _texture, value);
    }

    /// <summary>The part of the texture shown, in texture coordinates (origin top left).</summary>
    public RectangleF UvRect
    {
        get => _uvRect;
        set => SetDrawn(ref _uvRect, value);
    }

    public override void SetNativeSize()
    {
        if (Texture is null)
            return;
        var rect = Rect;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new System.Numerics.Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);
    }

    protected internal override void Populate(GraphicDrawer drawer) => drawer.Quad(drawer.LocalRect, Texture, UvRect, Color);
}
