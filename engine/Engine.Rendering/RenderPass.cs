namespace Novaro.Engine.Rendering;

/// <summary>
/// A step of a camera's render at <see cref="Event"/>. For each camera that enqueues it, the pipeline calls
/// <see cref="OnCameraSetup"/> (before the camera draws anything; what it records runs at once), then at the
/// pass's event binds the target set by <see cref="ConfigureTarget"/> (clearing it when
/// <see cref="ConfigureClear"/> asked for it) and calls <see cref="Execute"/>, then after the camera's last
/// pass <see cref="OnCameraCleanup"/>. The camera's target is current again after each pass.
/// </summary>
public abstract class RenderPass
{
    public RenderPassEvent Event { get; set; } = RenderPassEvent.AfterRenderingOpaques;

    internal RenderTargetId? Target { get; private set; }

    internal ColorRgba? ClearTo { get; private set; }

    /// <summary>Called at camera set-up; record texture requests and configure the target here.</summary>
    public virtual void OnCameraSetup(CommandBuffer cmd, in CameraData camera)
    {
    }

    public abstract void Execute(RenderContext context, in CameraData camera);

    /// <summary>Called once the camera has run all its passes; release temporary textures here.</summary>
    public virtual void OnCameraCleanup(CommandBuffer cmd)
    {
    }

    /// <summary>Renders the pass into <paramref name="target"/> instead of the camera's target.</summary>
    protected void ConfigureTarget(RenderTargetId target) => Target = target;

    /// <summary>Clears the pass's target to <paramref name="color"/> when it is bound.</summary>
    protected void ConfigureClear(ColorRgba color) => ClearTo = color;

    internal void ResetConfiguration()
    {
        Target = null;
        ClearTo = null;
    }
}
