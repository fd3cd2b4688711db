using System.Drawing;

namespace Novaro.Engine.Rendering;

/// <summary>
/// One recorded drawing operation, in surface pixels with the origin at the top left and y pointing down.
/// <see cref="Text"/> and <see cref="FontSize"/> are set only for <see cref="DrawCommandKind.Text"/>;
/// <see cref="Thickness"/> only for <see cref="DrawCommandKind.OutlineRectangle"/>.
/// </summary>
public readonly record struct DrawCommand(
    DrawCommandKind Kind, RectangleF Bounds, ColorRgba Color, float Thickness = 0, string? Text = null, float FontSize = 0);
