using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;

namespace Novaro.Engine.Platform;

/// <summary>
/// The screen as the application sees it: on a desktop, the window's drawable area. Main thread only.
/// </summary>
/// <remarks>
/// The size starts at <see cref="EngineSettings.WindowWidth"/> × <see cref="EngineSettings.WindowHeight"/>. The
/// window host reports resizes through <c>SetSize</c>; <see cref="SetResolution"/> is the application asking for
/// a size, which the window host applies to its window when it sees <see cref="ResolutionChanged"/>.
/// </remarks>
public sealed class Screen
{
    /// <summary><see cref="SleepTimeout"/> value that keeps the screen from ever sleeping.</summary>
    public const int NeverSleep = -1;

    /// <summary><see cref="SleepTimeout"/> value that leaves sleeping to the system's own setting.</summary>
    public const int SystemSetting = -2;

    public Screen(EngineSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Width = Math.Max(1, settings.WindowWidth);
        Height = Math.Max(1, settings.WindowHeight);
    }

    /// <summary>Raised on the main thread with the new width and height whenever the size changes.</summary>
    public event Action<int, int>? ResolutionChanged;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool FullScreen { get; private set; }

    /// <summary>The part of the screen not covered by notches or system bars: a desktop window has none, so all of it.</summary>
    public ScreenRect SafeArea => new(0, 0, Width, Height);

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
        FullScreen = fullScreen;
        SetSize(width, height);
    }

    /// <summary>Records the window's drawable size; the window host calls it when the window is resized.
    /// Raises <see cref="ResolutionChanged"/> when the size differs.</summary>
    internal void SetSize(int width, int height)
    {
        ThreadSafety.EnsureMainThread();
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        EventRaiser.Raise(ResolutionChanged, h => h(width, height));
    }
}
