using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>The awake step of a template.</summary>
public static partial class UILifeCycleComponentSystem
{
    /// <summary>
    /// Binds a new template to <paramref name="obj"/> (which needs no <see cref="UIConfig"/>) under
    /// <paramref name="domain"/>, binds its red-dot marks, runs its handler's awake code and wires its buttons;
    /// leaves it Deactive. A failure is rethrown as "[UI]{0}: {1}" with the template's name and the failure's text.
    /// </summary>
    internal static async Task<UITemplate> HandleUITplAwake(this UILifeCycleComponent self, UITemplate container, SceneObject? obj,
        string name, Entity? domain)
    {
        container.state = UILifeCycleState.Deactive;
        try
        {
            if (!self.lifecycle.TryGetValue(name, out var handler))
                throw new InvalidOperationException("On Create Error, No " + name + "'s UIEvent");
            if (obj is not { IsAlive: true })
                throw new NullReferenceException(name + "'s instantiated scene object is null");
            UITemplateSystem.Awake(container, obj, obj.GetComponent<UIConfig>(), name, domain);
            UIBaseSystem.RegistRedDots(container.binder);
            handler.Awake4Gen(container);
            var id = container.InstanceId;
            await handler.AwakeAfterBinding(container);
            if (container.InstanceId == id)
                container.RegisterButtons();
            return container;
        }
        catch (Exception e)
        {
            throw AwakeFailure(container, e);
        }
    }
}
