using System.Globalization;
using System.Numerics;
using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>The awake step of a new UI container.</summary>
public static partial class UILifeCycleComponentSystem
{
    /// <summary>
    /// The awake of a new container: checks its handler, its instance, the instance's <see cref="UIConfig"/> and
    /// layer, parents the instance under its layer root (every layer root is then on exactly when it holds two or
    /// more children), binds the container, its red-dot marks, runs the handler's awake steps and registers the
    /// buttons. The container is left Deactive. Any failure is rethrown as "[UI]{0}: {1}" with the container's
    /// name at that moment (empty before the binding) and the failure's message, the failure kept inside.
    /// </summary>
    internal static async Task HandleUIBaseAwake(this UILifeCycleComponent self, UIBase container, SceneObject? go, string name)
    {
        container.state = UILifeCycleState.Deactive;
        var id = container.InstanceId;
        try
        {
            if (!self.lifecycle.TryGetValue(name, out var handler))
                throw new InvalidOperationException("On Create Error, No " + name + "'s UIEvent");
            if (go is not { IsAlive: true })
                throw new NullReferenceException(name + "'s instantiated object is null");
            var config = go.GetComponent<UIConfig>() ?? throw new InvalidOperationException(name + " Should Add UIConfig Script");
            var layer = config.property.ui_layer;
            if (layer == UILayer.Template)
                throw new InvalidOperationException(name + " layer is Template! Call AddTpl API");
            go.Transform.LocalPosition = Vector3.Zero;
            go.SetParent(self.uiLayers[layer].SceneObject, keepWorldPlacement: false);
            go.SetAsLastSibling();
            foreach (var root in self.uiLayers.Values)
                root.SceneObject.SetActive(root.SceneObject.ChildCount >= 2);
            container.Awake(go, config, name, self.GetCanvas(layer));
            if (container.binder is null)
                throw new InvalidOperationException(name + " has no ReferenceBinder on its root object");
            UIBaseSystem.RegistRedDots(container.binder);
            handler.Awake4Gen(container);
            await handler.AwakeAfterBinding(container);
            if (container.InstanceId != id)
                return;
            container.RegisterButtons();
        }
        catch (Exception e)
        {
            throw AwakeFailure(container, e);
        }
    }

    /// <summary>The awake failure of a container or template: "[UI]{0}: {1}" with its name and the caught failure's text, the failure inside.</summary>
    private static InvalidOperationException AwakeFailure(UIBase container, Exception e) =>
        new(string.Format(CultureInfo.InvariantCulture, "[UI]{0}: {1}", container.componentName, e.Message), e);
}
