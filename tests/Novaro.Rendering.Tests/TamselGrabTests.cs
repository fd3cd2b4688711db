/*
 * Checks that the TamselGrab feature copies each camera's picture into a global texture once the
 * transparents are drawn, and takes it away again when that camera is done. A headless host
 * renders a base camera with an overlay stacked on it, while the LaterDraw feature notes in `seen`
 * which texture is global at each camera's setup and at a later pass. The test first compares
 * those notes, then goes through the draw commands of the frame, and at last renders a second
 * frame to see the texture reused.
 */
using System.Numerics;
using Novaro.Engine.Graphics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;

namespace Novaro.Rendering.Tests;

public sealed class TamselGrabTests
{
    /// <summary>
    /// The lookups go by this id, so the name has to match the one the feature sets, or they would
    /// find nothing.
    /// </summary>
    private static readonly int s_grabId = ShaderProperty.ToId("_TamselGrabTex");

    /// <summary>Stands for a shader drawn later in the camera: records what "_TamselGrabTex" is at that point.</summary>
    private sealed class LaterDraw(List<(string Camera, Texture? Grab)> seen) : RendererFeature
    {
        /// <summary>
        /// One pass serves all cameras and frames and adds to one list, so each entry carries the
        /// camera's name.
        /// </summary>
        private readonly Pass _pass = new(seen);

        public override void Create()
        {
        }

        public override void AddRenderPasses(RenderPassQueue queue, in CameraData camera) => queue.Enqueue(_pass);

        private sealed class Pass : RenderPass
        {
            private readonly List<(string, Texture?)> _seen;

            public Pass(List<(string, Texture?)> seen)
            {
                _seen = seen;
                // Comes later than AfterRenderingTransparents, the event of the grab, so Execute
                // finds the texture already set.
                Event = RenderPassEvent.AfterRendering;
            }

            /// <summary>
            /// Setup runs before this camera's own grab, so a texture seen here would be one left
            /// over from the camera before.
            /// </summary>
            public override void OnCameraSetup(CommandBuffer cmd, in CameraData camera) =>
                _seen.Add(("setup " + camera.Camera.Name, RenderPipeline.Current.GetGlobalTexture(s_grabId)));

            public override void Execute(RenderContext context, in CameraData camera) =>
                _seen.Add((camera.Camera.Name, RenderPipeline.Current.GetGlobalTexture(s_grabId)));
        }
    }

    private static Camera MakeCamera(string name, float depth, CameraRenderType type)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = obj.AddComponent<Camera>();
        camera.Depth = depth;
        camera.RenderType = type;
        return camera;
    }

    [Fact]
    public void Each_camera_grabs_its_picture_after_transparents_into_a_fixed_hdr_texture_that_lives_only_through_that_camera()
    {
        using var host = new HeadlessHost(new EngineSettings { WindowWidth = 1920, WindowHeight = 1080 });
        var main = MakeCamera("main", 0, CameraRenderType.Base);
        var overlay = MakeCamera("overlay", 1, CameraRenderType.Overlay);
        main.AddToStack(overlay);
        var seen = new List<(string Camera, Texture? Grab)>();
        var grab = new TamselGrab();
        RenderPipeline.Current.AddFeature(grab);
        RenderPipeline.Current.AddFeature(new LaterDraw(seen));
        // The feature's pass exists as soon as the feature is added, so its event can be checked
        // before a frame is drawn.
        Assert.Equal(RenderPassEvent.AfterRenderingTransparents, grab.m_ScriptablePass!.Event);
        host.Step();

        // The grab is the global texture for the draws after it in each camera, and gone again before the next camera.
        Assert.Equal(["setup main", "main", "setup overlay", "overlay"], seen.ConvertAll(s => s.Camera));
        // A frame adds four entries: setup and draw of main at 0 and 1, then of overlay at 2 and
        // 3. The grab is therefore expected at 1 and 3, and null at 0 and 2.
        var texture = Assert.IsType<RenderTexture>(seen[1].Grab);
        // The size stays 2560 by 1440 although the window is 1920 by 1080, so it does not follow
        // the window.
        Assert.Equal((2560, 1440, true, false), (texture.Width, texture.Height, texture.Hdr, texture.HasDepth));
        Assert.Same(texture, seen[3].Grab); // the pool hands the released texture to the next camera
        Assert.Null(seen[0].Grab);
        Assert.Null(seen[2].Grab);
        // After the last camera nothing may remain, neither the global binding nor the temporary
        // texture behind it.
        Assert.Null(RenderPipeline.Current.GetGlobalTexture(s_grabId));
        Assert.Null(RenderPipeline.Current.FindTemporary(s_grabId));

        // Per camera: bind the grab texture, clear it to opaque black, then stretch the whole frame over it.
        var frame = host.LastFrame.ToList();
        // Collects the positions where the grab texture becomes the render target, one for each of
        // the two cameras. The clear and the blit are then expected right after, at the next two
        // positions.
        var binds = Enumerable.Range(0, frame.Count)
            .Where(i => frame[i].Kind == DrawCommandKind.Target && frame[i].Target == texture).ToList();
        Assert.Equal(2, binds.Count);
        foreach (var at in binds)
        {
            Assert.Equal(DrawCommandKind.Clear, frame[at + 1].Kind);
            Assert.Equal(new ColorRgba(0, 0, 0, 255), frame[at + 1].Color);
            var blit = frame[at + 2];
            // The blit names no source texture; a named one would mean that something other than
            // the frame was copied.
            Assert.Equal((DrawCommandKind.Blit, null, texture), (blit.Kind, blit.Texture, blit.Target));
            Assert.Null(blit.Shader);
        }

        host.Step();
        Assert.Null(RenderPipeline.Current.GetGlobalTexture(s_grabId));
        // The last entry is the overlay's draw in the second frame, and it must hold the very
        // texture object of the first frame.
        Assert.Same(texture, seen[^1].Grab); // no new texture per frame either
    }
}
