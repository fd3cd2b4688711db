using Novaro;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;
using Novaro.Engine.UI.Blur;

namespace Corvane;

/// <summary>
/// The sample game's UI services, added as a game adds them: the main camera with its blur source, the lock,
/// red-dot and UI registry components, and the lifecycle component with its four layer canvases.
/// </summary>
public static class GameUI
{
    /// <summary>The LRU group of closed pages and windows, and how many parked instances it keeps.</summary>
    public const string UILru = "ui";

    /// <summary>The LRU group of templates (list rows, match rows, suggestions).</summary>
    public const string TemplateLru = "ui_tpl";

    /// <summary>Adds the UI services to the root scene; ends once the layer canvases stand.</summary>
    public static async Task StartAsync()
    {
        // UI templates name their components; only the types of these modules may appear in them.
        TemplateTypes.Register(typeof(Novaro.Engine.UI.Canvas).Assembly);
        TemplateTypes.Register(typeof(Camera).Assembly);
        TemplateTypes.Register(typeof(UIConfig).Assembly);
        // The "U/..." animation steps, which ship beside the app: the add-friend dialog pops in with "U/Scale".
        TemplateTypes.Register(typeof(Pelloq.UScaleAnimationStep).Assembly);
        if (Camera.Main is null)
        {
            var camera = new SceneObject("Main Camera") { KeepAcrossSceneLoads = true }.AddComponent<Camera>();
            camera.IsMainCamera = true;
            camera.BackgroundColor = new ColorRgba(11, 18, 32);
            camera.SceneObject.AddComponent<TranslucentBlurSource>();
        }
        var scene = Game.Scene;
        if (scene.GetComponent<AsyncLockComponent>() is null)
            scene.AddComponent<AsyncLockComponent, int>(1);
        if (scene.GetComponent<RedDotComponent>() is null)
            scene.AddComponent<RedDotComponent>();
        scene.AddComponent<UIComponent, UIComponentConfig>(new UIComponentConfig((_, _) => true) { uiLru = UILru, uiTplLru = TemplateLru });
        var life = scene.AddComponent<UILifeCycleComponent, UILifeCycleComponentConfig>(new UILifeCycleComponentConfig("UICanvas", 50, 10));
        await life.Initialize();
    }
}
