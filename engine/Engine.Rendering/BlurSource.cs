using System.Numerics;
using Novaro.Engine.Graphics;

namespace Novaro.Engine.Rendering;

/// <summary>
/// A blur of one camera's picture: after that camera's transparent objects it copies the camera's colour into
/// <see cref="Output"/> at 1/<see cref="Downsample"/> size and blurs it there, horizontally then vertically,
/// <see cref="Iterations"/> times. <see cref="Output"/> is also the global texture <see cref="GlobalTextureName"/>,
/// so images drawn later (by an overlay camera, say) can show it. Switch it with <see cref="RendererFeature.IsActive"/>.
/// </summary>
public sealed class BlurSource : RendererFeature
{
    public const string GlobalTextureName = "_BlurTex";

    private BlurPass? _pass;

    public BlurSource(Camera camera) => Camera = camera ?? throw new ArgumentNullException(nameof(camera));

    /// <summary>The camera whose picture is blurred.</summary>
    public Camera Camera { get; }

    public int Downsample { get; set; } = 2;

    public int Iterations { get; set; } = 2;

    /// <summary>Sigma of the Gaussian in output texels.</summary>
    public float Sigma { get; set; } = 3;

    /// <summary>The blurred picture of the last frame the source was active; null before its first render.</summary>
    public RenderTexture? Output { get; private set; }

    public override void Create() => _pass = new BlurPass(this) { Event = RenderPassEvent.AfterRenderingTransparents };

    public override void AddRenderPasses(RenderPassQueue queue, in CameraData camera)
    {
        if (camera.Camera == Camera && _pass is not null)
            queue.Enqueue(_pass);
    }

    private sealed class BlurPass(BlurSource owner) : RenderPass
    {
        private RenderTexture? _scratch;

        public override void Execute(RenderContext context, in CameraData camera)
        {
            var down = Math.Max(1, owner.Downsample);
            var w = Math.Max(1, camera.PixelWidth / down);
            var h = Math.Max(1, camera.PixelHeight / down);
            if (owner.Output is not { } output || output.Width != w || output.Height != h)
            {
                owner.Output?.Dispose();
                _scratch?.Dispose();
                owner.Output = output = new RenderTexture(w, h, name: "blur");
                _scratch = new RenderTexture(w, h, name: "blur scratch");
                RenderPipeline.Current.SetGlobalTexture(GlobalTextureName, output);
            }
            context.Blit(camera.Target, output);
            var shader = GaussianBlur.Shader;
            for (var i = 0; i < Math.Max(1, owner.Iterations); i++)
            {
                context.Blit(output, _scratch, shader, new Vector4(1f / w, 0, owner.Sigma, 0));
                context.Blit(_scratch, output, shader, new Vector4(0, 1f / h, owner.Sigma, 0));
            }
        }
    }
}
