using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI.Blur;

/// <summary>
/// The blur source of the camera on the same scene object: while <see cref="IsOn"/>, every frame that camera
/// renders, its picture is blurred into <see cref="Output"/> (a <see cref="BlurSource"/> feature of the render
/// pipeline, added when this behaviour wakes and removed when it is destroyed). Translucent images show it.
/// </summary>
public sealed class TranslucentBlurSource : Behaviour
{
    public int downsample = 2;

    public int iterations = 2;

    public float sigma = 3;

    private bool _on = true;

    /// <summary>The pipeline feature; null before the behaviour wakes or when its object carries no camera.</summary>
    public BlurSource? Feature { get; private set; }

    /// <summary>Switches the blur on and off; an off source keeps its last picture.</summary>
    public bool IsOn
    {
        get => _on;
        set
        {
            _on = value;
            if (Feature is not null)
                Feature.IsActive = value;
        }
    }

    /// <summary>The blurred picture of the last frame the source was on; null before its first render.</summary>
    public Graphics.RenderTexture? Output => Feature?.Output;

    /// <summary>The camera whose picture is blurred.</summary>
    public Camera? Camera => Feature?.Camera ?? SceneObject.GetComponent<Camera>();

    protected override void OnAwake()
    {
        if (SceneObject.GetComponent<Camera>() is not { } camera)
            return;
        Feature = new BlurSource(camera) { Name = "translucent blur", Downsample = downsample, Iterations = iterations, Sigma = sigma, IsActive = _on };
        RenderPipeline.Current.AddFeature(Feature);
    }

    protected override void OnDestroyed()
    {
        if (Feature is not null)
            RenderPipeline.Current.RemoveFeature(Feature);
        Feature = null;
    }
}
