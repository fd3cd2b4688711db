using System.Runtime.ExceptionServices;

namespace Novaro;

/// <summary>The destroy step: templates first, red-dot marks released, the handler's destroy.</summary>
public static partial class UILifeCycleComponentSystem
{
    /// <summary>The destroy step: the container's templates, then its red-dot marks and its handler's destroy.</summary>
    internal static Task HandleDestroy(this UILifeCycleComponent self, UIBase container) => self._DoDestroy(container);

    /// <summary>
    /// Destroys every template first (each torn down even when one fails). A failing template destruction ends the
    /// step before the handler's destroy, but the container's red-dot marks are released all the same: the
    /// caller disposes the container, and its scene object must not stay bound to the red-dot service.
    /// </summary>
    private static async Task _DoDestroy(this UILifeCycleComponent self, UIBase container)
    {
        var id = container.InstanceId;
        ExceptionDispatchInfo? failure = null;
        try
        {
            await container.DestroyAllTpl();
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
        if (container.InstanceId != id || !self.lifecycle.TryGetValue(container.componentName, out var handler))
        {
            failure?.Throw();
            return;
        }
        UIBaseSystem.UnregistRedDots(container.binder);
        failure?.Throw();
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
