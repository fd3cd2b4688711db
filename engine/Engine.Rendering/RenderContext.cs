using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Graphics;

namespace Novaro.Engine.Rendering;

/// <summary>
/// What a render pass or camera drawer renders with: the frame's <see cref="DrawList"/>, the target of the
/// camera being rendered, and the pipeline's temporary and global textures. Handed out by the pipeline during
/// its render step only.
/// </summary>
public sealed class RenderContext
{
    private readonly RenderPipeline _pipeline;

    internal RenderContext(RenderPipeline pipeline) => _pipeline = pipeline;

    public DrawList DrawList { get; internal set; } = null!;

    /// <summary>The current camera's target (null: the frame).</summary>
    public RenderTexture? CameraTarget { get; internal set; }

    /// <summary>The target drawing goes to right now (null: the frame).</summary>
    public RenderTexture? CurrentTarget { get; private set; }

    /// <summary>Replays <paramref name="cmd"/> into the draw list now; the buffer keeps its commands.</summary>
    public void ExecuteCommandBuffer(CommandBuffer cmd)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        var commands = cmd.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case CommandBuffer.CommandKind.GetTemporary:
                    _pipeline.GetTemporaryTexture(c.Target.TemporaryId, c.Descriptor);
                    break;
                case CommandBuffer.CommandKind.ReleaseTemporary:
                    _pipeline.ReleaseTemporaryTexture(c.Target.TemporaryId);
                    break;
                case CommandBuffer.CommandKind.SetTarget:
                    SetTarget(Resolve(c.Target));
                    break;
                case CommandBuffer.CommandKind.Clear:
                    DrawList.ClearTarget(c.Color);
                    break;
                case CommandBuffer.CommandKind.Blit:
                    Blit(Resolve(c.Source), Resolve(c.Target), c.Shader, c.Params);
                    break;
                case CommandBuffer.CommandKind.SetGlobal:
                    if (Resolve(c.Target) is { } texture)
                        _pipeline.SetGlobalTexture(c.GlobalId, texture);
                    else
                        EngineConsole.Error($"[Render] the frame cannot be a global texture ({ShaderProperty.NameOf(c.GlobalId)})");
                    break;
            }
        }
    }

    /// <summary>Sends drawing to <paramref name="target"/> (null: the frame).</summary>
    public void SetTarget(RenderTexture? target)
    {
        if (ReferenceEquals(target, CurrentTarget))
            return;
        CurrentTarget = target;
        DrawList.SetTarget(target);
    }

    /// <summary>
    /// Copies <paramref name="source"/> (null: the frame) over <paramref name="destination"/> (null: the frame,
    /// drawn as a full-frame quad); the current target stays current.
    /// </summary>
    public void Blit(Texture? source, RenderTexture? destination, Shader? shader = null, Vector4 shaderParams = default)
    {
        if (destination is not null)
        {
            DrawList.Blit(source, destination, shader, shaderParams);
            return;
        }
        if (source is null)
            return;
        // Into the frame: a quad over the whole surface, drawn into the frame whatever the current target is.
        var previous = CurrentTarget;
        SetTarget(null);
        var frame = _pipeline.SurfaceSize;
        DrawList.DrawQuad(Quad.FromRectangle(new System.Drawing.RectangleF(0, 0, frame.X, frame.Y)), source,
            new System.Drawing.RectangleF(0, 0, 1, 1), ColorRgba.White, shader, shaderParams);
        SetTarget(previous);
    }

    /// <summary>The texture a target id stands for now (null: the frame).</summary>
    public RenderTexture? Resolve(RenderTargetId id)
    {
        if (id.IsCameraTarget)
            return CameraTarget;
        if (id.Texture is not null)
            return id.Texture;
        return _pipeline.FindTemporary(id.TemporaryId)
            ?? throw new InvalidOperationException($"the temporary texture {ShaderProperty.NameOf(id.TemporaryId)} was not requested");
    }

    internal void BeginCamera(RenderTexture? target)
    {
        CameraTarget = target;
        SetTarget(target);
    }

    internal void BeginFrame(DrawList list)
    {
        DrawList = list;
        CurrentTarget = null;
        CameraTarget = null;
    }
}
