using System.Drawing;
using System.Numerics;

namespace Novaro.Engine.Graphics;

/// <summary>
/// A named rectangle of a <see cref="Graphics.Texture"/>, with a pivot and nine-slice borders. <see cref="Rect"/>
/// is in texture pixels with the origin at the texture's top left; <see cref="Border"/> is (left, bottom, right,
/// top) in the same pixels; <see cref="Pivot"/> is normalised within the rect, (0, 0) bottom left.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit = 100, Vector4 border = default, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.Right > texture.Width || rect.Bottom > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"the rect must lie inside the {texture.Width}x{texture.Height} texture");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw new ArgumentOutOfRangeException(nameof(border), border, "borders must be non-negative and fit inside the rect");
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name;
    }

    /// <summary>A sprite over the whole texture, pivot at the centre.</summary>
    public static Sprite Whole(Texture texture, string name = "") =>
        new(texture, new RectangleF(0, 0, texture.Width, texture.Height), new Vector2(0.5f), name: name);

    public string Name { get; }

    public Texture Texture { get; }

    public RectangleF Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector4 Border { get; }

    /// <summary>The rect as texture coordinates (0..1, origin top left).</summary>
    public RectangleF Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>The size in pixels; a UI image's native size.</summary>
    public Vector2 Size => new(Rect.Width, Rect.Height);

    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => $"{Name} {Rect.Width}x{Rect.Height} of {Texture}";
}
