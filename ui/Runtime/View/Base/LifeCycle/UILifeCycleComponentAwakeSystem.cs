/*
 * Sets the config, starting camera depth and root that Initialize needs before it can create layer
 * canvases, then creates the shared handlers that later lifecycle steps look up by UI class name.
 */
using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>Makes the UI root and fills the handler registry from the classes carrying <see cref="UILifeCycleAttribute"/>.</summary>
public sealed class UILifeCycleComponentAwakeSystem : AwakeSystem<UILifeCycleComponent, UILifeCycleComponentConfig>
{
    protected override void Awake(UILifeCycleComponent self, UILifeCycleComponentConfig config)
    {
        self.config = config;
        self.cameraDepth = config.cameraDepthStart;
        var root = new SceneObject("UIRoot") { KeepAcrossSceneLoads = true };
        self.uiRoot = root.Transform;
        UILifeCycleComponent.Instance = self;
        foreach (var type in EventSystem.Instance.GetTypes(typeof(UILifeCycleAttribute)))
        {
            // Without inheritance, a subclass of a marked handler is not filed under its base's
            // name.
            var attributes = type.GetCustomAttributes(typeof(UILifeCycleAttribute), inherit: false);
            if (attributes.Length == 0 || attributes[0] is not UILifeCycleAttribute attribute)
                continue;
            // Only a public parameterless constructor counts; a class without one is skipped
            // silently.
            if (type.GetConstructor(System.Type.EmptyTypes) is not { } constructor)
                continue;
            // Add throws when two handlers name the same target, which ends the awake with the
            // root and Instance already set.
            if (constructor.Invoke(null) is AUIBaseLifecycle handler)
                self.lifecycle.Add(attribute.targetName, handler);
        }
    }
}
