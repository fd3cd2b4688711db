namespace Novaro.Engine.Rendering;

/// <summary>What a <see cref="DrawCommand"/> draws.</summary>
public enum DrawCommandKind
{
    /// <summary>A filled axis-aligned rectangle.</summary>
    FillRectangle = 0,

    /// <summary>The outline of an axis-aligned rectangle, <see cref="DrawCommand.Thickness"/> pixels wide, drawn inside the bounds.</summary>
    OutlineRectangle = 1,

    /// <summary>One line of text whose top-left corner is the bounds' origin; the bounds' size is the measured size.</summary>
    Text = 2,
}
