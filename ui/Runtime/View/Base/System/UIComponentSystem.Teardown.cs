using System.Runtime.ExceptionServices;

namespace Novaro;

/// <summary>
/// The end of a container: its cancellation source dropped, its destroy step and, for templates, their
/// destruction and disposal. A destruction takes its template out of the registry before its first await, so
/// a second one does nothing; after each await it compares the template's <see cref="Entity.InstanceId"/> and
/// stops when the template went meanwhile. A destruction whose hide or destroy step fails still tears its
/// template down (unfiled, source dropped, destroy step run, disposed and so released) before it fails.
/// </summary>
public static partial class UIComponentSystem
{
    /// <summary>Cancels and drops the container's cancellation source.</summary>
    internal static void _OnDestory(this UIComponent self, UIBase ui)
    {
        _ = self;
        ui.cts?.Cancel();
        ui.cts = null;
    }

    /// <summary>Destroys one template; nothing when it is disposed.</summary>
    public static Task DestroyTpl(this UIComponent self, UITemplate container) =>
        container.IsDisposed ? Task.CompletedTask : self._DoDestroyTpl(container);

    /// <summary>
    /// Destroys the templates together, from the last to the first (the list may shrink meanwhile). Ends once
    /// every destruction has ended, so a failure never leaves a sibling half torn down behind it; then fails
    /// with the first failure.
    /// </summary>
    public static async Task DestroyTpls(this UIComponent self, List<UITemplate>? container_list)
    {
        if (container_list is null || container_list.Count == 0)
            return;
        var tasks = ListComponent<Task>.Create();
        try
        {
            for (var i = container_list.Count - 1; i >= 0; i--)
            {
                if (i < container_list.Count)
                    tasks.Add(self._DoDestroyTpl(container_list[i]));
            }
            await Task.WhenAll(tasks.List);
        }
        finally
        {
            tasks.Dispose();
        }
    }

    private static async Task _DoDestroyTpl(this UIComponent self, UITemplate container)
    {
        if (container.IsDisposed)
            return;
        if (!self.uiBases.Remove(container.componentName, container.InstanceId))
            return;
        var id = container.InstanceId;
        var parent = container.Parent as UIBase;
        try
        {
            ExceptionDispatchInfo? hide = null;
            try
            {
                await self.Deactive(container);
            }
            catch (Exception e)
            {
                hide = ExceptionDispatchInfo.Capture(e);
            }
            if (container.InstanceId == id)
            {
                parent?.tpls.Remove(container.groupName, container);
                self._OnDestory(container);
                try
                {
                    await UILifeCycleComponent.Instance!.HandleDestroy(container);
                }
                catch (Exception e) when (hide is not null)
                {
                    throw new AggregateException(hide.SourceException, e);
                }
            }
            hide?.Throw();
        }
        finally
        {
            if (container.InstanceId == id)
            {
                parent?.tpls.Remove(container.groupName, container);
                self._OnDestory(container);
                container.Dispose();
            }
        }
    }
}
