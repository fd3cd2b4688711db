using System.Drawing;
using System.Numerics;
using Novaro.Engine.Graphics;
using Novaro.Engine.Rendering;

namespace Novaro.Engine.UI;

/// <summary>
/// What a <see cref="Graphic"/> draws with: it maps the graphic's local coordinates (its rectangle, y up) to
/// surface pixels and records into the frame's draw list, applying the graphic's colour, state tint, group
/// alpha and material.
/// </summary>
public sealed class GraphicDrawer
{
    private Matrix4x4 _toSurface;
    private ColorRgba _tint;
    private float _alpha;
    private Material? _material;

    internal DrawList List { get; private set; } = null!;

    /// <summary>Surface pixels per local unit, vertically (font sizes scale by it).</summary>
    public float Scale { get; private set; }

    /// <summary>The rectangle of the graphic being drawn.</summary>
    public Rect LocalRect { get; private set; }

    /// <summary>A textured quad over <paramref name="local"/> (null texture: white), tinted by <paramref name="color"/>.</summary>
    public void Quad(Rect local, Texture? texture, RectangleF uv, ColorRgba color)
    {
        var quad = new Quad(Map(local.X, local.YMax), Map(local.XMax, local.YMax), Map(local.XMax, local.Y), Map(local.X, local.Y));
        List.DrawQuad(quad, texture, uv, Final(color), _material);
    }

    /// <summary>A nine-slice of <paramref name="sprite"/> over <paramref name="local"/>, borders scaled by <paramref name="borderScale"/> local units per sprite pixel.</summary>
    public void NineSlice(Rect local, Sprite sprite, float borderScale, ColorRgba color, bool fillCenter = true)
    {
        var b = sprite.Border * borderScale;
        // Borders larger than the rectangle shrink to share it.
        var sx = b.X + b.Z > local.Width && b.X + b.Z > 0 ? local.Width / (b.X + b.Z) : 1;
        var sy = b.Y + b.W > local.Height && b.Y + b.W > 0 ? local.Height / (b.Y + b.W) : 1;
        b = new Vector4(b.X * sx, b.Y * sy, b.Z * sx, b.W * sy);
        var quad = new Quad(Map(local.X, local.YMax), Map(local.XMax, local.YMax), Map(local.XMax, local.Y), Map(local.X, local.Y));
        if (quad.IsAxisAligned && fillCenter)
        {
            List.DrawNineSlice(quad.Bounds, sprite.Texture, sprite.Uv, sprite.Border, borderScale * Scale * MathF.Min(sx, sy), Final(color), _material);
            return;
        }
        // Rotated or hollow: nine quads of their own.
        var uv = sprite.Uv;
        var tw = sprite.Texture.Width;
        var th = sprite.Texture.Height;
        Span<float> xs = [local.X, local.X + b.X, local.XMax - b.Z, local.XMax];
        Span<float> ys = [local.Y, local.Y + b.Y, local.YMax - b.W, local.YMax];
        Span<float> us = [uv.Left, uv.Left + sprite.Border.X / tw, uv.Right - sprite.Border.Z / tw, uv.Right];
        Span<float> vs = [uv.Bottom, uv.Bottom - sprite.Border.Y / th, uv.Top + sprite.Border.W / th, uv.Top];
        var final = Final(color);
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                if (!fillCenter && row == 1 && col == 1)
                    continue;
                if (xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row])
                    continue;
                var q = new Quad(Map(xs[col], ys[row + 1]), Map(xs[col + 1], ys[row + 1]), Map(xs[col + 1], ys[row]), Map(xs[col], ys[row]));
                List.DrawQuad(q, sprite.Texture, RectangleF.FromLTRB(us[col], vs[row + 1], us[col + 1], vs[row]), final, _material);
            }
    }

    /// <summary>One line of text whose top-left corner is <paramref name="localTopLeft"/>; <paramref name="size"/> and <paramref name="measured"/> in local units.</summary>
    public void Text(string text, Vector2 localTopLeft, float size, ColorRgba color, bool bold, Vector2 measured)
    {
        var p = Map(localTopLeft.X, localTopLeft.Y);
        List.DrawText(text, p, size * Scale, Final(color), bold, measured * Scale, _material);
    }

    /// <summary>Measures <paramref name="text"/> at <paramref name="size"/> local units with the host's font.</summary>
    public Vector2 Measure(string text, float size) => List.MeasureText(text, size);

    internal void Begin(DrawList list, in Matrix4x4 localToScreen, float surfaceHeight, Rect rect, ColorRgba tint, float alpha, Material? material)
    {
        List = list;
        _material = material;
        _toSurface = localToScreen * new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, surfaceHeight, 0, 1);
        var up = Vector2.TransformNormal(Vector2.UnitY, new Matrix3x2(_toSurface.M11, _toSurface.M12, _toSurface.M21, _toSurface.M22, 0, 0));
        Scale = up.Length();
        LocalRect = rect;
        _tint = tint;
        _alpha = alpha;
    }

    private Vector2 Map(float x, float y)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), _toSurface);
        return new Vector2(v.X, v.Y);
    }

    private ColorRgba Final(ColorRgba color) => Graphic.Multiply(color, _tint, _alpha);
}
