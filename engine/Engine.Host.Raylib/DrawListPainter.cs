/*
 * Replays a draw list once per frame: Paint runs the commands into an off-screen frame, and
 * Present then copies that frame to the window. Execute handles one command at a time and relies
 * on two pieces of shared state, the bound target and the active clip, which Bind, SetClip and
 * Blit keep in step with raylib's own state. Quads, blits and nine-slices all end in the static
 * TexturedQuad, which sends four vertices to rlgl. Shaders and textures come from the GPU
 * resources owned by the painter, so everything here needs a live graphics context.
 */
using RectangleF = System.Drawing.RectangleF;
using Color = Raylib_cs.Color;
using System.Numerics;
using Novaro.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RenderTarget = Novaro.Engine.Graphics.RenderTexture;

namespace Novaro.Engine.Host.Raylib;

/// <summary>
/// Executes a frame's draw list with raylib: the frame is drawn into an off-screen target of the window's size
/// (so passes can read what was drawn so far), which is then drawn to the window. Render-target textures are
/// stored upside down by GL, so sampling one flips its v coordinate.
/// </summary>
internal sealed class DrawListPainter : IDisposable
{
    /// <summary>
    /// The mode for Rlgl.Begin in which each four vertices form one quad.
    /// </summary>
    private const int Quads = 0x0007;
    /// <summary>
    /// Together these give source × 1 + destination × 0, a plain overwrite.
    /// </summary>
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    /// <summary>
    /// Passed in by the caller and not unloaded by Dispose.
    /// </summary>
    private readonly FontAtlas _font;
    private readonly GpuResources _gpu = new();
    /// <summary>
    /// An Id of 0 means that no frame target has been created yet.
    /// </summary>
    private RenderTexture2D _frame;
    /// <summary>
    /// Null stands for the frame itself, not for the absence of a target.
    /// </summary>
    private RenderTarget? _current;
    /// <summary>
    /// Null when no scissor is on. It is remembered so that the clip can be started again after a
    /// change of target.
    /// </summary>
    private RectangleF? _clip;

    public DrawListPainter(FontAtlas font) => _font = font;

    /// <summary>Draws <paramref name="list"/> into the frame target sized <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Paint(DrawList list, int width, int height)
    {
        _gpu.CollectReleased();
        EnsureFrame(width, height);
        var commands = list.Commands;
        // Glyphs first: the atlas may grow, which must not happen between draws that use it.
        for (var i = 0; i < commands.Count; i++)
            if (commands[i].Kind == DrawCommandKind.Text)
                _font.Require(commands[i].Text!);
        // Must match what BeginTextureMode sets up below: the frame bound and no scissor. A stale
        // target would make Bind return early and draw into the wrong place.
        _current = null;
        _clip = null;
        BeginTextureMode(_frame);
        ClearBackground(ToColor(list.ClearColor));
        for (var i = 0; i < commands.Count; i++)
            Execute(commands[i]);
        // A list may end with a clip still on, which would otherwise also cut the frame when it is
        // drawn to the window.
        if (_clip is not null)
            EndScissorMode();
        EndTextureMode();
    }

    /// <summary>Draws the painted frame over the whole window; call between BeginDrawing and EndDrawing.</summary>
    public void Present()
    {
        var t = _frame.Texture;
        // The negative source height turns the image upright: a 1280 × 720 frame is read as 1280 ×
        // -720. It is drawn at its own size, so it fills the window only if Paint was given the
        // window's size.
        DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, t.Width, t.Height), Vector2.Zero, 0, Color.White);
    }

    public void Dispose()
    {
        if (_frame.Id != 0)
            UnloadRenderTexture(_frame);
        _gpu.Dispose();
    }

    private void EnsureFrame(int width, int height)
    {
        // Clamped before the comparison, so a window of size 0 × 0 keeps reusing one 1 × 1 target.
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_frame.Id != 0 && _frame.Texture.Width == width && _frame.Texture.Height == height)
            return;
        if (_frame.Id != 0)
            UnloadRenderTexture(_frame);
        _frame = LoadRenderTexture(width, height);
    }

    private void Execute(in DrawCommand c)
    {
        var color = ToColor(c.Color);
        var bounds = new Rectangle(c.Bounds.X, c.Bounds.Y, c.Bounds.Width, c.Bounds.Height);
        switch (c.Kind)
        {
            case DrawCommandKind.FillRectangle:
                DrawRectangleRec(bounds, color);
                break;
            case DrawCommandKind.OutlineRectangle:
                DrawRectangleLinesEx(bounds, c.Thickness, color);
                break;
            case DrawCommandKind.Text:
                var spacing = FontAtlas.Spacing(c.FontSize);
                var textShaded = BeginMaterial(c);
                DrawTextEx(_font.Font, c.Text!, new Vector2(bounds.X, bounds.Y), c.FontSize, spacing, color);
                // Bold is a second copy shifted right by a 24th of the font size, but at least one
                // pixel: 2 pixels at size 48, 1 at size 16.
                if (c.Bold)
                    DrawTextEx(_font.Font, c.Text!, new Vector2(bounds.X + MathF.Max(1, c.FontSize / 24), bounds.Y), c.FontSize, spacing, color);
                if (textShaded)
                    EndShaderMode();
                break;
            case DrawCommandKind.Quad:
                // The command's own shader goes before its material. The short circuit starts at
                // most one of them, which the single EndShaderMode below matches.
                var shaded = BeginShader(c) || BeginMaterial(c);
                TexturedQuad(c.Quad, c.Texture, c.Uv, color);
                // Ending the shader flushes the pending vertices, so values set for the next
                // command cannot change this one.
                if (shaded)
                    EndShaderMode();
                break;
            case DrawCommandKind.NineSlice:
                var sliceShaded = BeginMaterial(c);
                NineSlice(c, color);
                if (sliceShaded)
                    EndShaderMode();
                break;
            case DrawCommandKind.Clip:
                // On a clip command a negative thickness means that clipping is switched off.
                SetClip(c.Thickness < 0 ? null : c.Bounds);
                break;
            case DrawCommandKind.Target:
                Bind(c.Target);
                break;
            case DrawCommandKind.Clear:
                ClearBackground(color);
                break;
            case DrawCommandKind.Blit:
                Blit(c);
                break;
        }
    }

    private void SetClip(RectangleF? clip)
    {
        // Clips do not nest: a new one replaces the last, and callers must restore an earlier one
        // themselves.
        if (_clip is not null)
            EndScissorMode();
        _clip = clip;
        if (clip is { } r)
            BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private void Bind(RenderTarget? target)
    {
        // Rebinding the same target would only flush the batch for nothing.
        if (ReferenceEquals(target, _current))
            return;
        // The scissor is closed and started again around the switch because raylib works out its
        // vertical position from the height of the bound target.
        var clip = _clip;
        if (clip is not null)
            EndScissorMode();
        EndTextureMode();
        _current = target;
        BeginTextureMode(target is null ? _frame : _gpu.Target(target));
        if (clip is not null)
            BeginScissorMode((int)clip.Value.X, (int)clip.Value.Y, (int)clip.Value.Width, (int)clip.Value.Height);
    }

    private void Blit(in DrawCommand c)
    {
        var destination = c.Target!;
        // Target and clip are saved and put back at the end, so a blit leaves no trace on the
        // commands after it.
        var previous = _current;
        var clip = _clip;
        // The copy covers the whole destination, so the clip must not crop it. Clearing the field
        // also stops Bind from starting the clip again.
        if (clip is not null)
        {
            EndScissorMode();
            _clip = null;
        }
        Bind(destination);
        // A copy replaces the destination's pixels, alpha included.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        // Custom mode applies the factors given just before, so they have to be set first.
        BeginBlendMode(BlendMode.Custom);
        var quad = Quad.FromRectangle(new RectangleF(0, 0, destination.Width, destination.Height));
        var shaded = BeginShader(c);
        // No texture means a copy of the frame as drawn so far. It goes straight to the static
        // overload, which does not flip, so the rectangle starts at v = 1 and runs down to 0.
        if (c.Texture is null)
            TexturedQuad(quad, _frame.Texture, new RectangleF(0, 1, 1, -1), Color.White);
        else
            TexturedQuad(quad, c.Texture, new RectangleF(0, 0, 1, 1), Color.White);
        if (shaded)
            EndShaderMode();
        EndBlendMode();
        // The target comes back before the clip, since the clip is measured against it.
        Bind(previous);
        if (clip is not null)
            SetClip(clip);
    }

    /// <summary>Switches to the command's shader, when it has one; answers whether the caller must end it.</summary>
    private bool BeginShader(in DrawCommand c)
    {
        if (c.Shader is null)
            return false;
        var (shader, location) = _gpu.Shader(c.Shader);
        BeginShaderMode(shader);
        // A negative location means the shader has no such uniform, and the parameters are left
        // out.
        if (location >= 0)
            SetShaderValue(shader, location, c.ShaderParams, ShaderUniformDataType.Vec4);
        return true;
    }

    /// <summary>Switches to the command's material (its shader, then each of its values), when it has one; answers whether the caller must end it.</summary>
    private bool BeginMaterial(in DrawCommand c)
    {
        if (c.Material is not { } material)
            return false;
        var (shader, _) = _gpu.Shader(material.Shader);
        BeginShaderMode(shader);
        foreach (var (name, value) in material.Values)
        {
            // Values are looked up by name, and one without a matching uniform is skipped.
            var location = _gpu.Location(material.Shader, name);
            if (location >= 0)
                SetShaderValue(shader, location, value, ShaderUniformDataType.Vec4);
        }
        return true;
    }

    private void TexturedQuad(in Quad quad, Graphics.Texture? texture, RectangleF uv, Color color)
    {
        // Without a texture rlgl's default one is used, which leaves just the flat colour.
        if (texture is null)
        {
            TexturedQuad(quad, default, uv, color, useTexture: false);
            return;
        }
        var gpu = _gpu.Resolve(texture);
        // Mirrors v for any part of the texture: y 0.25 with height 0.5 becomes y 0.75 with height
        // -0.5, so the top edge samples 0.75 and the bottom edge 0.25.
        if (texture is RenderTarget)
            uv = new RectangleF(uv.X, 1 - uv.Y, uv.Width, -uv.Height);
        TexturedQuad(quad, gpu, uv, color);
    }

    private static void TexturedQuad(in Quad quad, Texture2D texture, RectangleF uv, Color color, bool useTexture = true)
    {
        Rlgl.SetTexture(useTexture ? texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The corners go top left, bottom left, bottom right, top right. This is the winding
        // raylib treats as front-facing; the reverse order would be culled.
        Rlgl.TexCoord2f(uv.Left, uv.Top);
        Rlgl.Vertex2f(quad.TopLeft.X, quad.TopLeft.Y);
        Rlgl.TexCoord2f(uv.Left, uv.Top + uv.Height);
        Rlgl.Vertex2f(quad.BottomLeft.X, quad.BottomLeft.Y);
        Rlgl.TexCoord2f(uv.Left + uv.Width, uv.Top + uv.Height);
        Rlgl.Vertex2f(quad.BottomRight.X, quad.BottomRight.Y);
        Rlgl.TexCoord2f(uv.Left + uv.Width, uv.Top);
        Rlgl.Vertex2f(quad.TopRight.X, quad.TopRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Nine quads: corners at their border size, edges stretched along one axis, the centre along both.</summary>
    private void NineSlice(in DrawCommand c, Color color)
    {
        var texture = c.Texture!;
        var gpu = _gpu.Resolve(texture);
        // The scale changes the border's size on screen only; the texture coordinates below use
        // the unscaled border. X is left, Y bottom, Z right and W top.
        var b = c.Border * c.BorderScale;
        var r = c.Bounds;
        // With left 100, width 200, border 8 and scale 2 the cuts are 100, 116, 284, 300. For a
        // texture 32 wide with a full uv they sample at 0, 0.25, 0.75, 1.
        Span<float> xs = [r.Left, r.Left + b.X, r.Right - b.Z, r.Right];
        Span<float> ys = [r.Top, r.Top + b.W, r.Bottom - b.Y, r.Bottom];
        var uv = c.Uv;
        float tw = texture.Width, th = texture.Height;
        Span<float> us = [uv.Left, uv.Left + c.Border.X / tw, uv.Right - c.Border.Z / tw, uv.Right];
        Span<float> vs = [uv.Top, uv.Top + c.Border.W / th, uv.Bottom - c.Border.Y / th, uv.Bottom];
        var flip = texture is RenderTarget;
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                // Drops parts without area, such as the side of a zero border, or the middle when
                // the two borders are wider than the rectangle.
                if (xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row])
                    continue;
                var quad = Quad.FromRectangle(RectangleF.FromLTRB(xs[col], ys[row], xs[col + 1], ys[row + 1]));
                var part = RectangleF.FromLTRB(us[col], vs[row], us[col + 1], vs[row + 1]);
                // The static overload gets a resolved texture and cannot know it is a render
                // target, so each part is flipped here.
                if (flip)
                    part = new RectangleF(part.X, 1 - part.Y, part.Width, -part.Height);
                TexturedQuad(quad, gpu, part, color);
            }
    }

    private static Color ToColor(ColorRgba c) => new(c.R, c.G, c.B, c.A);
}
