using System.Drawing;
using System.Numerics;
using Novaro.Engine.Graphics;

namespace Novaro.Engine.Rendering;

/// <summary>
/// One recorded drawing operation, in surface pixels with the origin at the top left and y pointing down.
/// Which members matter depends on <see cref="Kind"/> (see <see cref="DrawCommandKind"/>): <see cref="Text"/>,
/// <see cref="FontSize"/> and <see cref="Bold"/> for text; <see cref="Thickness"/> for outlines; the texture,
/// UV rect (0..1, origin top left), quad, border and shader members for textured drawing, targets and blits;
/// <see cref="Material"/> for text, quads and nine-slices drawn by graphics that have one.
/// </summary>
public readonly record struct DrawCommand(
    DrawCommandKind Kind, RectangleF Bounds, ColorRgba Color, float Thickness = 0, string? Text = null, float FontSize = 0)
{
    public bool Bold { get; init; }

    public Texture? Texture { get; init; }

    public RectangleF Uv { get; init; }

    public Quad Quad { get; init; }

    /// <summary>Nine-slice borders in source pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }

    public float BorderScale { get; init; }

    public RenderTexture? Target { get; init; }

    public Shader? Shader { get; init; }

    /// <summary>The shader's per-draw vector (<c>u_params</c>).</summary>
    public Vector4 ShaderParams { get; init; }

    /// <summary>The material a text, quad or nine-slice is drawn with (null: the host's default look); see <see cref="Graphics.Material"/>.</summary>
    public Material? Material { get; init; }
}
