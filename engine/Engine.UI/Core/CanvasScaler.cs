using System.Numerics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks the scale factor.</summary>
public enum CanvasScaleMode
{
    ConstantPixelSize = 0,
    ScaleWithScreenSize = 1,
}

/// <summary>
/// Sets its canvas's <see cref="Canvas.ScaleFactor"/> each frame before layout. With
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the factor blends the width ratio and the height ratio of
/// the target to <see cref="ReferenceResolution"/> in log space by <see cref="MatchWidthOrHeight"/> (0 width,
/// 1 height), so a 0.5 match on a screen twice as wide and as high as the reference gives 2.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    [TemplateField]
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    [TemplateField]
    public Vector2 ReferenceResolution { get; set; } = new(800, 600);

    [TemplateField]
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The factor in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    [TemplateField]
    public float ScaleFactor { get; set; } = 1;

    /// <summary>The factor for a target of <paramref name="pixels"/>.</summary>
    public float ComputeScaleFactor(Vector2 pixels)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            return ScaleFactor;
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || pixels.X <= 0 || pixels.Y <= 0)
            return 1;
        var logW = MathF.Log2(pixels.X / reference.X);
        var logH = MathF.Log2(pixels.Y / reference.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0, 1);
        return MathF.Pow(2, logW + (logH - logW) * match);
    }

    internal void Apply()
    {
        if (SceneObject.GetComponent<Canvas>() is not { IsActiveAndEnabled: true } canvas || !canvas.IsRootCanvas)
            return;
        if (canvas.RenderMode == CanvasRenderMode.WorldSpace)
            return;
        var camera = canvas.RenderMode == CanvasRenderMode.ScreenSpaceCamera ? canvas.WorldCamera : null;
        canvas.ScaleFactor = ComputeScaleFactor(camera?.PixelSize ?? EngineContext.Current.Rendering.SurfaceSize);
    }
}
