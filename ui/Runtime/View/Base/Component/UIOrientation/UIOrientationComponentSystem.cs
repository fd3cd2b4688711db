using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;

namespace Novaro;

public sealed class UIOrientationComponentAwakeSystem : AwakeSystem<UIOrientationComponent>
{
    protected override void Awake(UIOrientationComponent self) => UIOrientationComponentSystem.Awake(self);
}

public sealed class UIOrientationComponentUpdateSystem : UpdateSystem<UIOrientationComponent>
{
    protected override void Update(UIOrientationComponent self) => UIOrientationComponentSystem.Update(self);
}

public sealed class UIOrientationComponentDestroySystem : DestroySystem<UIOrientationComponent>
{
    protected override void Destroy(UIOrientationComponent self) => UIOrientationComponentSystem.Destroy(self);
}

/// <summary>The steps of <see cref="UIOrientationComponent"/>.</summary>
public static class UIOrientationComponentSystem
{
    /// <summary>Drops every subscriber and forgets what was seen, so the first update reports the screen as it is.</summary>
    public static void Awake(UIOrientationComponent self) => Reset(self);

    public static void Destroy(UIOrientationComponent self) => Reset(self);

    /// <summary>
    /// Once per frame: when the orientation or the safe area differs from what was seen last (exact
    /// comparison), stores the new values and then tells the subscribers. Storing first means a subscriber that
    /// throws does not make the same change fire again every frame.
    /// </summary>
    public static void Update(UIOrientationComponent self)
    {
        var screen = EngineContext.Current.Screen;
        var orientation = screen.Orientation;
        var area = screen.SafeArea;
        if (orientation == self.currentOrientation && area == self.safeArea)
            return;
        self.currentOrientation = orientation;
        self.safeArea = area;
        UIOrientationComponent.Subscribers?.Invoke();
    }

    private static void Reset(UIOrientationComponent self)
    {
        UIOrientationComponent.Subscribers = null;
        self.currentOrientation = ScreenOrientation.AutoRotation;
        self.safeArea = default;
    }
}
