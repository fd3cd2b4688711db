using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;

namespace Novaro.Engine.Platform;

/// <summary>
/// The screen as the application sees it: on a desktop, the window's drawable area, which is the render
/// surface (<see cref="FrameRenderer.SurfaceWidth"/> × <see cref="FrameRenderer.SurfaceHeight"/>). Main thread only.
/// </summary>
/// <remarks>
/// The size starts at <see cref="EngineSettings.WindowWidth"/> × <see cref="EngineSettings.WindowHeight"/> and
/// follows the surface: the window host sets it from the window every frame. <see cref="SetResolution"/> is
/// the application asking for a size: it becomes the surface at once, and the window host applies it to its
/// window when it sees <see cref="ResolutionChanged"/> (the headless host has no window, so the size stays).
/// </remarks>
public sealed class Screen
{
    /// <summary><see cref="SleepTimeout"/> value that keeps the screen from ever sleeping.</summary>
    public const int NeverSleep = -1;

    /// <summary><see cref="SleepTimeout"/> value that leaves sleeping to the system's own setting.</summary>
    public const int SystemSetting = -2;

    private readonly FrameRenderer _surface;

    internal Screen(FrameRenderer surface) => _surface = surface;

    /// <summary>Raised on the main thread with the new width and height whenever the size changes (it is
    /// <see cref="FrameRenderer.SurfaceResized"/>).</summary>
    public event Action<int, int>? ResolutionChanged
    {
        add => _surface.SurfaceResized += value;
        remove => _surface.SurfaceResized -= value;
    }

    public int Width => _surface.SurfaceWidth;

    public int Height => _surface.SurfaceHeight;

    public bool FullScreen { get; private set; }

    private ScreenRect? _insetSafeArea;

    /// <summary>The part of the screen not covered by notches or system bars: a desktop window has none, so all of
    /// it, unless a host reported a device's insets with <see cref="SetSafeArea"/>.</summary>
    public ScreenRect SafeArea => _insetSafeArea ?? new(0, 0, Width, Height);

    /// <summary>Reports the safe area a device's insets leave (pixels, origin at the bottom left); null: the whole screen.</summary>
    public void SetSafeArea(ScreenRect? area)
    {
        ThreadSafety.EnsureMainThread();
        _insetSafeArea = area;
    }

    /// <summary>Derived from the aspect: see <see cref="OrientationFor"/>.</summary>
    public ScreenOrientation Orientation => OrientationFor(Width, Height);

    /// <summary>
    /// Seconds of inactivity before the screen may sleep, or <see cref="NeverSleep"/> / <see cref="SystemSetting"/>.
    /// A desktop window does not sleep on its own, so the value is only kept.
    /// </summary>
    public int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>Landscape (<see cref="ScreenOrientation.LandscapeLeft"/>) when width ≥ height, else <see cref="ScreenOrientation.Portrait"/>.</summary>
    public static ScreenOrientation OrientationFor(int width, int height) =>
        width >= height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    /// <summary>Asks for a screen of <paramref name="width"/> × <paramref name="height"/> pixels; both must be positive.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        FullScreen = fullScreen;
        SetSize(width, height);
    }

    /// <summary>Sets the surface to a positive size; raises <see cref="ResolutionChanged"/> when the size differs.</summary>
    internal void SetSize(int width, int height)
    {
        ThreadSafety.EnsureMainThread();
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _surface.SetSurfaceSize(width, height);
    }
}
