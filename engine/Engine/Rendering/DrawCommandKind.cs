namespace Novaro.Engine.Rendering;

/// <summary>What a <see cref="DrawCommand"/> draws or changes.</summary>
public enum DrawCommandKind
{
    /// <summary>A filled axis-aligned rectangle.</summary>
    FillRectangle = 0,

    /// <summary>The outline of an axis-aligned rectangle, <see cref="DrawCommand.Thickness"/> pixels wide, drawn inside the bounds.</summary>
    OutlineRectangle = 1,

    /// <summary>One line of text whose top-left corner is the bounds' origin; the bounds' size is the measured size.</summary>
    Text = 2,

    /// <summary>A textured quad (<see cref="DrawCommand.Quad"/>, <see cref="DrawCommand.Uv"/>, tinted by the colour; no texture: white).</summary>
    Quad = 3,

    /// <summary>A nine-slice of the texture's <see cref="DrawCommand.Uv"/> rect stretched over the bounds, keeping
    /// <see cref="DrawCommand.Border"/> (source pixels) at <see cref="DrawCommand.BorderScale"/> on screen.</summary>
    NineSlice = 4,

    /// <summary>Later drawing is clipped to the bounds (surface pixels) until the next clip command; empty bounds with <see cref="DrawCommand.Thickness"/> −1 clear the clip.</summary>
    Clip = 5,

    /// <summary>Later drawing goes to <see cref="DrawCommand.Target"/> (null: the frame) until the next target command.</summary>
    Target = 6,

    /// <summary>Clears the current target to the colour.</summary>
    Clear = 7,

    /// <summary>Copies <see cref="DrawCommand.Texture"/> (null: the frame as drawn so far) stretched over
    /// <see cref="DrawCommand.Target"/>, through <see cref="DrawCommand.Shader"/> when set; then the previous target is current again.</summary>
    Blit = 8,
}
