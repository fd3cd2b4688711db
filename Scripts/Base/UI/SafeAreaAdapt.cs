using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.UI;

namespace Corvane;

/// <summary>
/// Fits its rectangle to the screen's safe area, in the canvas units of the first canvas scaler of the scene. Each
/// instance keeps its own scaler and rectangle. A screen of zero width or height has no safe area to fit, so it is
/// skipped until it has a size.
/// </summary>
public sealed class SafeAreaAdapt : UIAdaptBase
{
    /// <summary>Adapts every frame instead of only when the screen size changes. Set on the template.</summary>
    public bool isUpdatePerFrame;

    private Vector2 lastScreenSize;
    private CanvasScaler? m_scaler;
    private RectTransform? m_rectTransform;

    protected override void OnAwake()
    {
        m_scaler = FindScaler();
        m_rectTransform = Transform as RectTransform;
        Adapt();
    }

    protected override void OnUpdate()
    {
        var screen = EngineContext.Current.Screen;
        var size = new Vector2(screen.Width, screen.Height);
        if (!isUpdatePerFrame && Vector2.DistanceSquared(size, lastScreenSize) < 9.9999994e-11f)
            return;
        lastScreenSize = size;
        Adapt();
    }

    public override void Adapt()
    {
        var screen = EngineContext.Current.Screen;
        Adapt(screen.Width, screen.Height, screen.SafeArea);
    }

    /// <summary>Fits the rectangle for a screen of <paramref name="w"/> × <paramref name="h"/> pixels with safe area <paramref name="safe"/>.</summary>
    internal void Adapt(float w, float h, Novaro.Engine.Platform.ScreenRect safe)
    {
        if (m_scaler is null || m_rectTransform is null)
            return;
        // A minimised window can report no size: its scale factors would be infinite.
        if (w <= 0 || h <= 0)
            return;
        var reference = m_scaler.ReferenceResolution;
        var m = m_scaler.MatchWidthOrHeight;
        var k = (1 - m) * reference.X / w + m * reference.Y / h;
        var cw = Truncate((1 - m) * reference.X + m * reference.Y * w / h);
        var ch = Truncate(m * reference.Y + (1 - m) * reference.X * h / w);
        m_rectTransform.AnchorMin = Vector2.Zero;
        m_rectTransform.AnchorMax = Vector2.One;
        m_rectTransform.OffsetMin = new Vector2(safe.X * k, safe.Y * k);
        m_rectTransform.OffsetMax = new Vector2((safe.X + safe.Width) * k - cw, (safe.Y + safe.Height) * k - ch);
    }

    internal void Init(CanvasScaler scaler) => m_scaler = scaler;

    internal void PrintSafeArea()
    {
        var safe = EngineContext.Current.Screen.SafeArea;
        EngineConsole.Log(string.Format("Safe Area: x={0}, y={1}, width={2}, height={3}", safe.X, safe.Y, safe.Width, safe.Height));
    }

    private static int Truncate(float value) => float.IsFinite(value) ? (int)value : int.MinValue;

    private static CanvasScaler? FindScaler()
    {
        foreach (var root in EngineContext.Current.Scenes.Roots)
        {
            if (root.GetComponentInChildren<CanvasScaler>(includeInactive: true) is { } scaler)
                return scaler;
        }
        return null;
    }
}
