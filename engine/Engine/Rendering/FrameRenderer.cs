using System.Numerics;
using System.Text;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Loop;

namespace Novaro.Engine.Rendering;

/// <summary>
/// The engine's render stage: each frame it resets <see cref="Frame"/> at the start of
/// <see cref="FrameStage.PostLateUpdate"/> (position <see cref="StepOrder.RenderReset"/>), then runs the drawers added
/// with <see cref="AddDrawer"/> in their order. After the frame the host presents <see cref="Frame"/>.
/// Reached as <c>EngineContext.Rendering</c>.
/// </summary>
/// <remarks>
/// The host owns the surface: the window host calls <see cref="SetSurfaceSize"/> before each frame with the
/// window's drawable size in pixels; the headless host keeps the configured window size. The surface is also
/// what <c>EngineContext.Screen</c> reports, and <c>Screen.SetResolution</c> sets it. The host supplies
/// <see cref="MeasureText"/> for its font.
/// </remarks>
public sealed class FrameRenderer
{
    private readonly FrameLoop _loop;
    private TextMeasure _measure = ApproximateMeasure;

    internal FrameRenderer(FrameLoop loop, int surfaceWidth, int surfaceHeight)
    {
        _loop = loop;
        Frame = new DrawList(() => _measure);
        SurfaceWidth = surfaceWidth;
        SurfaceHeight = surfaceHeight;
        ResetStep = loop.AddStep(FrameStage.PostLateUpdate, "render.reset", Frame.Reset, StepOrder.RenderReset);
    }

    /// <summary>The drawing of the current frame; complete once the frame has run, until the next frame's render stage.</summary>
    public DrawList Frame { get; }

    public int SurfaceWidth { get; private set; }

    public int SurfaceHeight { get; private set; }

    public Vector2 SurfaceSize => new(SurfaceWidth, SurfaceHeight);

    /// <summary>Raised by <see cref="SetSurfaceSize"/> when the size changes, with the new width and height. A
    /// handler that throws is reported to the console; the host's frame goes on.</summary>
    public event Action<int, int>? SurfaceResized;

    /// <summary>The host's text measurement; by default a font-less estimate (wide scripts a full em, others half).</summary>
    public TextMeasure MeasureText
    {
        get => _measure;
        set => _measure = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal IDisposable ResetStep { get; }

    /// <summary>
    /// Adds <paramref name="draw"/> to the render stage; lower <paramref name="order"/> draws first (is covered
    /// by later drawers). Dispose the answer to stop drawing.
    /// </summary>
    public IDisposable AddDrawer(string name, Action<DrawList> draw, int order = StepOrder.Render)
    {
        ArgumentNullException.ThrowIfNull(draw);
        if (order == StepOrder.RenderReset)
            throw new ArgumentOutOfRangeException(nameof(order), order, "this order is taken by the reset step");
        return _loop.AddStep(FrameStage.PostLateUpdate, name, () => draw(Frame), order);
    }

    /// <summary>The window host calls this before each frame with the drawable size in pixels. Main thread.</summary>
    public void SetSurfaceSize(int width, int height)
    {
        ThreadSafety.EnsureMainThread();
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (width == SurfaceWidth && height == SurfaceHeight)
            return;
        SurfaceWidth = width;
        SurfaceHeight = height;
        EventRaiser.Raise(SurfaceResized, h => h(width, height));
    }

    /// <summary>Half an em for most characters and a full em for East Asian wide ones; one em high.</summary>
    public static Vector2 ApproximateMeasure(string text, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        var ems = 0f;
        foreach (var rune in text.EnumerateRunes())
            ems += IsWide(rune) ? 1f : 0.5f;
        return new Vector2(ems * fontSize, fontSize);
    }

    private static bool IsWide(Rune rune) => rune.Value is
        >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
        or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFD;
}
