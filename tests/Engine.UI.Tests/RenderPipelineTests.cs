/*
 * Checks the order in which the render pipeline runs cameras, passes and drawers, and what happens
 * to the textures that passes use. The tests register a feature or drawer on
 * RenderPipeline.Current after creating the scene, and scene.Frame then drives everything: for
 * each camera the feature queues its passes, which are set up, executed by event around the
 * content, and cleaned up. Results are read from a shared log, from state the pass kept, or from
 * the draw commands in Host.LastFrame.
 */
using System.Numerics;
using Novaro.Engine.Graphics;
using Novaro.Engine.Rendering;

namespace Novaro.Engine.UI.Tests;

public sealed class RenderPipelineTests
{
    private sealed class LoggingPass(string name, List<string> log, RenderPassEvent at) : RenderPass
    {
        public override void OnCameraSetup(CommandBuffer cmd, in CameraData camera) => log.Add($"{name} setup {camera.Camera.Name}");

        public override void Execute(RenderContext context, in CameraData camera) => log.Add($"{name} execute {camera.Camera.Name}");

        /// <summary>
        /// The cleanup callback receives no camera, so these entries carry just the pass name.
        /// </summary>
        public override void OnCameraCleanup(CommandBuffer cmd) => log.Add($"{name} cleanup");

        public RenderPassEvent At { get; } = at;
    }

    private sealed class Feature(List<string> log) : RendererFeature
    {
        private readonly List<LoggingPass> _passes = [];

        /// <summary>
        /// Runs once, before the first camera, and the same pass objects are then queued again for
        /// each camera that renders.
        /// </summary>
        public override void Create()
        {
            log.Add("create");
            // Enqueued out of order on purpose: the pipeline runs them by event.
            _passes.Add(new LoggingPass("late", log, RenderPassEvent.AfterRendering) { Event = RenderPassEvent.AfterRendering });
            _passes.Add(new LoggingPass("transparent", log, RenderPassEvent.AfterRenderingTransparents) { Event = RenderPassEvent.AfterRenderingTransparents });
            _passes.Add(new LoggingPass("early", log, RenderPassEvent.BeforeRendering) { Event = RenderPassEvent.BeforeRendering });
        }

        public override void AddRenderPasses(RenderPassQueue queue, in CameraData camera)
        {
            foreach (var p in _passes)
                queue.Enqueue(p);
        }
    }

    private sealed class ContentLogger(List<string> log) : ICameraDrawer
    {
        public int DrawOrder => 50;

        public void DrawForCamera(RenderContext context, in CameraData camera) => log.Add("content " + camera.Camera.Name);

        /// <summary>
        /// Called once after all cameras, so it is the last entry of the frame.
        /// </summary>
        public void DrawOverlay(RenderContext context) => log.Add("overlay");
    }

    [Fact]
    public void Cameras_render_by_depth_with_their_stacks_and_passes_run_at_their_events_around_the_content()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        var second = UiScene.Camera("second", depth: 2);
        var first = UiScene.Camera("first", depth: -1);
        var overlayHigh = UiScene.Camera("overlay high", depth: 9, CameraRenderType.Overlay);
        var overlayLow = UiScene.Camera("overlay low", depth: 3, CameraRenderType.Overlay);
        // Added with the higher depth first, so the expected low-then-high order must come from
        // sorting the stack by depth.
        first.AddToStack(overlayHigh);
        first.AddToStack(overlayLow);
        // An overlay camera in no stack doesn't render at all, so its name must not show up in the
        // log.
        UiScene.Camera("unstacked overlay", depth: 0, CameraRenderType.Overlay);
        RenderPipeline.Current.AddDrawer(new ContentLogger(log));
        RenderPipeline.Current.AddFeature(new Feature(log));
        scene.Frame();

        // All setups come before the first execute and all cleanups after the last one, each in
        // event order. The content runs between the BeforeRendering pass and the
        // AfterRenderingTransparents pass.
        string[] Render(string camera) =>
        [
            $"early setup {camera}", $"transparent setup {camera}", $"late setup {camera}",
            $"early execute {camera}", $"content {camera}", $"transparent execute {camera}", $"late execute {camera}",
            "early cleanup", "transparent cleanup", "late cleanup",
        ];
        // A stack is rendered right after its base camera, so "overlay high" with depth 9 still
        // comes before "second" with depth 2: depth orders base cameras among themselves and
        // overlays within their stack.
        Assert.Equal(["create", .. Render("first"), .. Render("overlay low"), .. Render("overlay high"), .. Render("second"), "overlay"], log);
        Assert.Equal(first.BackgroundColor, scene.Host.LastClearColor);
    }

    /// <summary>
    /// Copies the camera's picture into a temporary texture and notes which texture was global
    /// under its id at that time. Setup must allocate the texture before it becomes the target,
    /// Execute fills it, and cleanup returns it to the pool.
    /// </summary>
    private sealed class GrabPass : RenderPass
    {
        public static readonly int Id = ShaderProperty.ToId("_TestGrabTex");

        public GrabPass() => Event = RenderPassEvent.AfterRenderingTransparents;

        public Texture? SeenGlobal { get; private set; }

        public override void OnCameraSetup(CommandBuffer cmd, in CameraData camera)
        {
            // The size is fixed at 256 × 144 whatever the size of the surface.
            cmd.GetTemporaryTexture(Id, new TextureDescriptor(256, 144, Hdr: true));
            ConfigureTarget(RenderTargetId.Temporary(Id));
            ConfigureClear(new ColorRgba(0, 0, 0));
        }

        public override void Execute(RenderContext context, in CameraData camera)
        {
            var cmd = CommandBufferPool.Get("grab");
            cmd.Blit(RenderTargetId.CameraTarget, RenderTargetId.Temporary(Id));
            context.ExecuteCommandBuffer(cmd);
            // The buffer goes back to its pool after the context has executed it; released
            // earlier, it could be reused before its commands ran.
            CommandBufferPool.Release(cmd);
            // Has to be read here, because cleanup removes the global binding at the end of the
            // camera.
            SeenGlobal = RenderPipeline.Current.GetGlobalTexture(Id);
        }

        public override void OnCameraCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryTexture(Id);
    }

    private sealed class GrabFeature(GrabPass pass) : RendererFeature
    {
        public override void Create()
        {
        }

        public override void AddRenderPasses(RenderPassQueue queue, in CameraData camera) => queue.Enqueue(pass);
    }

    [Fact]
    public void A_grab_pass_copies_the_camera_into_a_pooled_temporary_texture_that_is_global_only_during_the_camera()
    {
        using var scene = new UiScene(1920, 1080);
        UiScene.Camera("main", 0).IsMainCamera = true;
        var pass = new GrabPass();
        RenderPipeline.Current.AddFeature(new GrabFeature(pass));
        scene.Frame();

        var grabbed = Assert.IsType<RenderTexture>(pass.SeenGlobal);
        Assert.Equal((256, 144, true), (grabbed.Width, grabbed.Height, grabbed.Hdr));
        // Once the frame is over the global is gone and the texture waits in the pool, which is
        // why one is counted as free.
        Assert.Null(RenderPipeline.Current.GetGlobalTexture(GrabPass.Id));
        Assert.Equal(1, RenderPipeline.Current.FreeTemporaryCount);
        var frame = scene.Host.LastFrame;
        // The configured target is bound first, its clear follows directly, then the blit. The
        // blit's null texture stands for the camera's own picture as the source.
        var target = frame.ToList().FindIndex(c => c.Kind == DrawCommandKind.Target && c.Target == grabbed);
        Assert.True(target >= 0);
        Assert.Equal(DrawCommandKind.Clear, frame[target + 1].Kind);
        var blit = frame[target + 2];
        Assert.Equal((DrawCommandKind.Blit, null, grabbed), (blit.Kind, blit.Texture, blit.Target));

        scene.Frame();
        Assert.Same(grabbed, pass.SeenGlobal); // the pool hands the same texture back next frame
        Assert.NotNull(Camera.Main);
    }

    /// <summary>
    /// One iteration takes three blits: a plain copy that shrinks the picture, a horizontal blur
    /// and a vertical blur that ends in the output.
    /// </summary>
    [Fact]
    public void A_blur_source_blurs_its_cameras_picture_into_its_output_with_the_gaussian_shader()
    {
        using var scene = new UiScene(400, 200);
        var camera = UiScene.Camera("main", 0);
        var blur = new BlurSource(camera) { Downsample = 2, Iterations = 1 };
        RenderPipeline.Current.AddFeature(blur);
        scene.Frame();

        var output = Assert.IsType<RenderTexture>(blur.Output);
        // Downsample divides both sides: 400 / 2 = 200 and 200 / 2 = 100.
        Assert.Equal((200, 100), (output.Width, output.Height));
        var blits = scene.Host.LastFrame.Where(c => c.Kind == DrawCommandKind.Blit).ToList();
        Assert.Equal(3, blits.Count);
        Assert.Equal((null, output, null), (blits[0].Texture, blits[0].Target, blits[0].Shader));
        Assert.Same(GaussianBlur.Shader, blits[1].Shader);
        // The first two parameters are the sampling step, one texel of the reduced picture along a
        // single axis: 1/200 across here, then 1/100 down in the next blit.
        Assert.Equal(new Vector4(1 / 200f, 0, blur.Sigma, 0), blits[1].ShaderParams);
        Assert.Equal(new Vector4(0, 1 / 100f, blur.Sigma, 0), blits[2].ShaderParams);
        Assert.Same(output, blits[2].Target);
        // Unlike the temporary texture of the grab pass, the output stays global after the frame,
        // so later drawing can sample it.
        Assert.Same(output, RenderPipeline.Current.GetGlobalTexture(BlurSource.GlobalTextureName));

        // An inactive feature queues no work, so the copy disappears along with the two blur
        // blits.
        blur.IsActive = false;
        scene.Frame();
        Assert.DoesNotContain(scene.Host.LastFrame, c => c.Kind == DrawCommandKind.Blit);
    }
}
