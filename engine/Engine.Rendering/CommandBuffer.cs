using System.Numerics;
using Novaro.Engine.Graphics;

namespace Novaro.Engine.Rendering;

/// <summary>
/// Recorded rendering work, replayed into the frame's draw list by <see cref="RenderContext.ExecuteCommandBuffer"/>
/// (or by the pipeline for a camera's own buffer). Take one from <see cref="CommandBufferPool"/> and give it
/// back; recording keeps its storage, so a reused buffer allocates nothing.
/// </summary>
public sealed class CommandBuffer
{
    internal readonly List<Command> Commands = [];

    public CommandBuffer(string name = "") => Name = name;

    public string Name { get; set; }

    public int Count => Commands.Count;

    /// <summary>Makes the temporary texture <paramref name="id"/> (a shader-property id) exist with this shape; it is
    /// also the global texture of that id until released.</summary>
    public void GetTemporaryTexture(int id, in TextureDescriptor descriptor) =>
        Commands.Add(new Command(CommandKind.GetTemporary, RenderTargetId.Temporary(id), default, descriptor));

    public void ReleaseTemporaryTexture(int id) =>
        Commands.Add(new Command(CommandKind.ReleaseTemporary, RenderTargetId.Temporary(id), default, default));

    public void SetRenderTarget(RenderTargetId target) => Commands.Add(new Command(CommandKind.SetTarget, target, default, default));

    public void ClearRenderTarget(ColorRgba color) => Commands.Add(new Command(CommandKind.Clear, default, default, default) { Color = color });

    /// <summary>Copies all of <paramref name="source"/> stretched over all of <paramref name="destination"/>, through <paramref name="shader"/> when given.</summary>
    public void Blit(RenderTargetId source, RenderTargetId destination, Shader? shader = null, Vector4 shaderParams = default) =>
        Commands.Add(new Command(CommandKind.Blit, destination, source, default) { Shader = shader, Params = shaderParams });

    /// <summary>Makes <paramref name="texture"/> the global texture <paramref name="id"/>.</summary>
    public void SetGlobalTexture(int id, RenderTargetId texture) =>
        Commands.Add(new Command(CommandKind.SetGlobal, texture, default, default) { GlobalId = id });

    public void Clear() => Commands.Clear();

    internal enum CommandKind
    {
        GetTemporary,
        ReleaseTemporary,
        SetTarget,
        Clear,
        Blit,
        SetGlobal,
    }

    internal readonly record struct Command(CommandKind Kind, RenderTargetId Target, RenderTargetId Source, TextureDescriptor Descriptor)
    {
        public ColorRgba Color { get; init; }

        public Shader? Shader { get; init; }

        public Vector4 Params { get; init; }

        public int GlobalId { get; init; }
    }
}
