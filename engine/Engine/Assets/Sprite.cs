using System.Numerics;
using Novaro.Engine.Platform;

namespace Novaro.Engine.Assets;

/// <summary>
/// A rectangle of a <see cref="Assets.Texture"/> to draw, with a pivot (0..1 of the rectangle, from its
/// bottom left) and a nine-slice border in pixels (left, bottom, right, top; zero for none). A sprite loaded
/// from an image file covers the whole image, pivot at the centre, no border.
/// </summary>
public sealed class Sprite : AssetObject
{
    public Sprite(string name, Texture texture, ScreenRect rect, Vector2 pivot, Vector4 border = default) : base(name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
    }

    /// <summary>The whole of <paramref name="texture"/> as a sprite of the same name.</summary>
    public static Sprite FromTexture(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture.Name, texture, new ScreenRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
    }

    public Texture Texture { get; }

    /// <summary>The sprite's rectangle in the texture, in pixels.</summary>
    public ScreenRect Rect { get; }

    public Vector2 Pivot { get; }

    public Vector4 Border { get; }

    /// <summary>The sprite's size in pixels.</summary>
    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>The sprite itself only; its texture is counted separately.</summary>
    public override long RuntimeMemorySize => 96;
}
