using Novaro.App.Boot;
using Novaro.Engine.Scene;

namespace Novaro.App;

/// <summary>Builds the scene the app starts with.</summary>
public static class FirstScene
{
    /// <summary>Creates the boot screen object; needs a running engine.</summary>
    public static BootScreen Create() => new SceneObject("BootScreen").AddComponent<BootScreen>();
}
