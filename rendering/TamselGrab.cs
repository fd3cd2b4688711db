using Novaro.Engine.Graphics;
using Novaro.Engine.Rendering;

namespace Novaro;

/// <summary>
/// Copies every camera's picture, as it stands after its transparent objects, into the temporary texture
/// "_TamselGrabTex" (2560 × 1440, HDR, no depth), so that shaders drawn later in the same camera can sample the
/// scene behind them. The texture exists from the camera's set-up to its clean-up; nothing of it survives the
/// camera. Added to the pipeline by the renderer's settings; no code calls it.
/// </summary>
public sealed class TamselGrab : RendererFeature
{
    internal CustomRenderPass? m_ScriptablePass;

    public override void Create() =>
        m_ScriptablePass = new CustomRenderPass { Event = RenderPassEvent.AfterRenderingTransparents };

    /// <summary>Every camera, every frame.</summary>
    public override void AddRenderPasses(RenderPassQueue queue, in CameraData camera)
    {
        if (m_ScriptablePass is not null)
            queue.Enqueue(m_ScriptablePass);
    }

    /// <summary>The grab: a plain blit of the camera colour, stretched over the fixed-size texture.</summary>
    public sealed class CustomRenderPass : RenderPass
    {
        public static readonly string rt_name = "_TamselGrabTex";

        public static readonly int rt_ID = ShaderProperty.ToId(rt_name);

        /// <summary>The grab texture's shape, whatever the screen's size.</summary>
        public static readonly TextureDescriptor Descriptor = new(2560, 1440, Hdr: true, Depth: false);

        private static readonly ColorRgba s_black = new(0, 0, 0, 255);

        public override void OnCameraSetup(CommandBuffer cmd, in CameraData camera)
        {
            cmd.GetTemporaryTexture(rt_ID, Descriptor);
            ConfigureTarget(RenderTargetId.Temporary(rt_ID));
            ConfigureClear(s_black);
        }

        public override void Execute(RenderContext context, in CameraData camera)
        {
            var cmd = CommandBufferPool.Get("TamselPass");
            try
            {
                cmd.Blit(RenderTargetId.CameraTarget, RenderTargetId.Temporary(rt_ID));
                context.ExecuteCommandBuffer(cmd);
            }
            finally
            {
                CommandBufferPool.Release(cmd);
            }
        }

        public override void OnCameraCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryTexture(rt_ID);
    }
}
