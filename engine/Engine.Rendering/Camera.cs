using System.Numerics;
using Novaro.Engine.Graphics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Rendering;

/// <summary>
/// An orthographic camera. Enabled base cameras render each frame in ascending <see cref="Depth"/>; each is
/// followed by the overlay cameras of its <see cref="Stack"/>, in ascending depth (stack order breaks ties).
/// A camera draws what is bound to it (canvases, sprite renderers), with the render passes of the pipeline's
/// features at their events. An overlay camera outside any stack draws nothing.
/// </summary>
/// <remarks>
/// Projection: the view is <see cref="OrthographicSize"/> world units from the centre to the top edge, centred
/// on the camera's world position; screen points are pixels of the camera's target with the origin at the
/// bottom left and y up. The target is <see cref="TargetTexture"/>, or the frame when null; an overlay camera
/// draws into its base camera's target. Fields are plain values, so templates can set them.
/// </remarks>
public sealed class Camera : Behaviour
{
    private readonly List<Camera> _stack = [];

    /// <summary>Render order among cameras; lower renders first.</summary>
    public float Depth { get; set; }

    public CameraRenderType RenderType { get; set; } = CameraRenderType.Base;

    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize { get; set; } = 5;

    /// <summary>Kept for set-ups that also name a perspective angle; this engine projects orthographically.</summary>
    public float FieldOfView { get; set; } = 60;

    /// <summary>Always true: every camera of this engine is orthographic.</summary>
    public bool Orthographic
    {
        get => true;
        set
        {
            if (!value)
                throw new NotSupportedException("this engine's cameras are orthographic");
        }
    }

    /// <summary>Base cameras clear their target to <see cref="BackgroundColor"/> when this is set.</summary>
    public bool ClearColor { get; set; } = true;

    public ColorRgba BackgroundColor { get; set; } = new(49, 77, 121);

    /// <summary>Where a base camera renders; null renders to the frame.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Marks the camera that <see cref="Main"/> answers.</summary>
    public bool IsMainCamera { get; set; }

    /// <summary>A bit mask of the scene layers the camera draws; kept for set-ups that limit it.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The overlay cameras drawn over this base camera's picture, in the order they were added.</summary>
    public IReadOnlyList<Camera> Stack => _stack;

    /// <summary>The enabled base camera marked <see cref="IsMainCamera"/> (lowest depth first), or null.</summary>
    public static Camera? Main => RenderPipeline.Current.FindMainCamera();

    /// <summary>Cameras enabled now, in no particular order.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderPipeline.Current.Cameras;

    /// <summary>Adds an overlay camera to this base camera's stack (once).</summary>
    public void AddToStack(Camera overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (overlay == this)
            throw new ArgumentException("a camera cannot stack itself", nameof(overlay));
        if (!_stack.Contains(overlay))
            _stack.Add(overlay);
    }

    public bool RemoveFromStack(Camera overlay) => _stack.Remove(overlay);

    /// <summary>The size in pixels of the target this camera draws into.</summary>
    public Vector2 PixelSize
    {
        get
        {
            var target = ResolveTarget();
            if (target is not null)
                return new Vector2(target.Width, target.Height);
            var frame = EngineContext.Current.Rendering;
            return new Vector2(frame.SurfaceWidth, frame.SurfaceHeight);
        }
    }

    /// <summary>World units per target pixel.</summary>
    public float UnitsPerPixel => PixelSize.Y > 0 ? 2 * OrthographicSize / PixelSize.Y : 0;

    /// <summary>Maps world points to target pixels (origin bottom left), row-vector convention.</summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            var size = PixelSize;
            var upp = UnitsPerPixel;
            if (upp == 0)
                return Matrix4x4.Identity;
            return Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation))
                * Matrix4x4.CreateScale(1 / upp, 1 / upp, 1) * Matrix4x4.CreateTranslation(size.X / 2, size.Y / 2, 0);
        }
    }

    /// <summary>A world point to target pixels (origin bottom left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = PixelSize;
        var upp = UnitsPerPixel;
        var eye = Transform.Position;
        if (upp == 0)
            return new Vector3(size / 2, world.Z - eye.Z);
        var local = Vector3.Transform(world - eye, Quaternion.Inverse(Transform.Rotation));
        return new Vector3(local.X / upp + size.X / 2, local.Y / upp + size.Y / 2, local.Z);
    }

    /// <summary>Target pixels (origin bottom left) and a distance in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = PixelSize;
        var upp = UnitsPerPixel;
        var local = new Vector3((screen.X - size.X / 2) * upp, (screen.Y - size.Y / 2) * upp, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The target this camera draws into: its own for a base camera, the base's for a stacked overlay.</summary>
    public RenderTexture? ResolveTarget() =>
        RenderType == CameraRenderType.Base ? TargetTexture : RenderPipeline.Current.BaseOf(this)?.TargetTexture;

    protected override void OnEnabled() => RenderPipeline.Current.Register(this);

    protected override void OnDisabled() => RenderPipeline.Current.Unregister(this);
}
