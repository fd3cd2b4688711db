using System.Drawing;
using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Graphics;

namespace Novaro.Engine.Rendering;

/// <summary>
/// The drawing of one frame, as a list of commands in painter's order (later commands cover earlier ones)
/// over a background of <see cref="ClearColor"/>. Code records into it at
/// <see cref="Loop.FrameStage.PostLateUpdate"/>; the host executes it once the frame has run (the window host
/// draws it, the headless host keeps it for tests). Main thread only.
/// </summary>
/// <remarks>
/// The list keeps its storage from frame to frame, so a frame that records no more commands than an earlier
/// one allocates nothing. Textured drawing, clips, targets and blits are recorded the same way; the window
/// host resolves them, the headless host only keeps them.
/// </remarks>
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

    /// <summary>Draws one line of text, optionally bold (the window host thickens the strokes), with <paramref name="material"/> when given.</summary>
    public void DrawText(string text, Vector2 position, float fontSize, ColorRgba color, bool bold, Vector2 measuredSize, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(fontSize);
        Add(new DrawCommand(DrawCommandKind.Text, new RectangleF(position.X, position.Y, measuredSize.X, measuredSize.Y), color,
            Text: text, FontSize: fontSize) { Bold = bold, Material = material });
    }

    /// <summary>Draws <paramref name="texture"/>'s <paramref name="uv"/> rect (null texture: white) over <paramref name="quad"/>, tinted by <paramref name="color"/>.</summary>
    public void DrawQuad(in Quad quad, Texture? texture, RectangleF uv, ColorRgba color, Shader? shader = null, Vector4 shaderParams = default) =>
        Add(new DrawCommand(DrawCommandKind.Quad, quad.Bounds, color)
        {
            Quad = quad, Texture = texture, Uv = uv, Shader = shader, ShaderParams = shaderParams,
        });

    /// <summary>Draws a quad as <see cref="DrawQuad(in Quad, Texture?, RectangleF, ColorRgba, Shader?, Vector4)"/> does, with <paramref name="material"/> (null: the default look).</summary>
    public void DrawQuad(in Quad quad, Texture? texture, RectangleF uv, ColorRgba color, Material? material) =>
        Add(new DrawCommand(DrawCommandKind.Quad, quad.Bounds, color) { Quad = quad, Texture = texture, Uv = uv, Material = material });

    /// <summary>
    /// Draws a nine-slice: the corners keep <paramref name="border"/> source pixels (left, bottom, right, top)
    /// times <paramref name="borderScale"/>, the edges stretch along one axis and the centre along both.
    /// </summary>
    public void DrawNineSlice(RectangleF bounds, Texture texture, RectangleF uv, Vector4 border, float borderScale, ColorRgba color, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Add(new DrawCommand(DrawCommandKind.NineSlice, bounds, color)
        {
            Texture = texture, Uv = uv, Border = border, BorderScale = borderScale, Quad = Quad.FromRectangle(bounds), Material = material,
        });
    }

    /// <summary>Clips later drawing to <paramref name="clip"/> (surface pixels); null removes the clip.</summary>
    public void SetClip(RectangleF? clip) =>
        Add(clip is { } r ? new DrawCommand(DrawCommandKind.Clip, r, default) : new DrawCommand(DrawCommandKind.Clip, RectangleF.Empty, default, Thickness: -1));

    /// <summary>Sends later drawing to <paramref name="target"/>; null: back to the frame.</summary>
    public void SetTarget(RenderTexture? target) => Add(new DrawCommand(DrawCommandKind.Target, default, default) { Target = target });

    /// <summary>Clears the current target to <paramref name="color"/>.</summary>
    public void ClearTarget(ColorRgba color) => Add(new DrawCommand(DrawCommandKind.Clear, default, color));

    /// <summary>
    /// Copies <paramref name="source"/> (null: the frame as drawn so far) stretched over all of
    /// <paramref name="destination"/>, through <paramref name="shader"/> when given; the current target is unchanged.
    /// </summary>
    public void Blit(Texture? source, RenderTexture destination, Shader? shader = null, Vector4 shaderParams = default)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (ReferenceEquals(source, destination))
            throw new ArgumentException("a blit cannot read and write the same texture", nameof(destination));
        Add(new DrawCommand(DrawCommandKind.Blit, new RectangleF(0, 0, destination.Width, destination.Height), ColorRgba.White)
        {
            Texture = source, Target = destination, Shader = shader, ShaderParams = shaderParams, Uv = new RectangleF(0, 0, 1, 1),
        });
    }

    /// <summary>The commands recorded this frame from <paramref name="start"/> on; valid until the next command is recorded.</summary>
    public ReadOnlySpan<DrawCommand> CommandsFrom(int start) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands)[start..];

    /// <summary>Records <paramref name="commands"/> again, in order: a drawing recorded earlier and kept by its owner.</summary>
    public void AddRange(ReadOnlySpan<DrawCommand> commands)
    {
        ThreadSafety.EnsureMainThread();
        _commands.AddRange(commands);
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
