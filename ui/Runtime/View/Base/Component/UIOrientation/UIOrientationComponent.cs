using Novaro.Engine.Platform;

namespace Novaro;

/// <summary>
/// Watches the screen's orientation and safe area once per frame (a component of the root scene) and raises
/// <see cref="onOrientationChange"/> when either changed. Reading <see cref="onOrientationChange"/> adds the
/// component to the root scene when it is missing.
/// </summary>
public sealed class UIOrientationComponent : Entity
{
    private static Action? s_onOrientationChange;

    /// <summary>Subscribers to orientation and safe-area changes, called from the frame update in subscription order.</summary>
    public static Action? onOrientationChange
    {
        get
        {
            if (Game.Scene.GetComponent<UIOrientationComponent>() is null)
                Game.Scene.AddComponent<UIOrientationComponent>();
            return s_onOrientationChange;
        }
        set => s_onOrientationChange = value;
    }

    /// <summary>The orientation seen at the last change.</summary>
    public ScreenOrientation currentOrientation;

    /// <summary>The safe area (pixels) seen at the last change.</summary>
    public ScreenRect safeArea;

    /// <summary>The callback as stored, without creating the component (for the systems).</summary>
    internal static Action? Subscribers
    {
        get => s_onOrientationChange;
        set => s_onOrientationChange = value;
    }
}
