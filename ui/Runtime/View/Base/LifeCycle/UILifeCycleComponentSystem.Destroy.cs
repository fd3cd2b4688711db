namespace Novaro;

/// <summary>The destroy step: templates first, red-dot marks released, the handler's destroy.</summary>
public static partial class UILifeCycleComponentSystem
{
    /// <summary>The destroy step: the container's templates, then its red-dot marks and its handler's destroy.</summary>
    internal static Task HandleDestroy(this UILifeCycleComponent self, UIBase container) => self._DoDestroy(container);

    private static async Task _DoDestroy(this UILifeCycleComponent self, UIBase container)
    {
        var id = container.InstanceId;
        await container.DestroyAllTpl();
        if (container.InstanceId != id || !self.lifecycle.TryGetValue(container.componentName, out var handler))
            return;
        container.binder?.ForeachRedDot(mark =>
        {
            if (mark is { IsAlive: true } && mark.SceneObject.IsAlive)
                RedDotComponent.Instance?.UnregistRedDotSceneObject(mark.SceneObject);
        });
        try
        {
            handler.Destroy(container);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("[UI] On Destroy UI Error : " + container.componentName, e);
        }
    }
}
