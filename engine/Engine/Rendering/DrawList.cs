using System.Drawing;
using System.Numerics;
using Novaro.Engine.Diagnostics;

namespace Novaro.Engine.Rendering;

/// <summary>
/// The drawing of one frame, as a list of commands in painter's order (later commands cover earlier ones)
/// over a background of <see cref="ClearColor"/>. Code records into it at
/// <see cref="Loop.FrameStage.PostLateUpdate"/>; the host executes it once the frame has run (the window host
/// draws it, the headless host keeps it for tests). Main thread only.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = [];
    private readonly Func<TextMeasure> _measure;

    internal DrawList(Func<TextMeasure> measure) => _measure = measure;

    /// <summary>The background the frame is cleared to before the commands run.</summary>
    public ColorRgba ClearColor { get; set; } = ColorRgba.Black;

    /// <summary>The commands recorded this frame, in the order they run.</summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;

    public void FillRectangle(RectangleF bounds, ColorRgba color) =>
        Add(new DrawCommand(DrawCommandKind.FillRectangle, bounds, color));

    /// <summary>Outlines <paramref name="bounds"/> with a border <paramref name="thickness"/> pixels wide inside them.</summary>
    public void OutlineRectangle(RectangleF bounds, ColorRgba color, float thickness = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(thickness);
        Add(new DrawCommand(DrawCommandKind.OutlineRectangle, bounds, color, thickness));
    }

    /// <summary>Draws one line of <paramref name="text"/> with its top-left corner at <paramref name="position"/>; answers the bounds it covers.</summary>
    public RectangleF DrawText(string text, Vector2 position, float fontSize, ColorRgba color)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(fontSize);
        var size = MeasureText(text, fontSize);
        var bounds = new RectangleF(position.X, position.Y, size.X, size.Y);
        Add(new DrawCommand(DrawCommandKind.Text, bounds, color, Text: text, FontSize: fontSize));
        return bounds;
    }

    /// <summary>The size <paramref name="text"/> takes at <paramref name="fontSize"/> with the host's font.</summary>
    public Vector2 MeasureText(string text, float fontSize) => _measure()(text, fontSize);

    internal void Reset()
    {
        _commands.Clear();
        ClearColor = ColorRgba.Black;
    }

    private void Add(DrawCommand command)
    {
        ThreadSafety.EnsureMainThread();
        _commands.Add(command);
    }
}
