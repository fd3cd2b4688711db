using Novaro.Engine.Tasks;

namespace Novaro;

/// <summary>
/// Creating, opening and closing UIs. A container is a pooled child of the registry with the UI class as its
/// component; its instance comes from the asset service under the UI's LRU group, so a closed UI's scene object
/// can come back for the next creation of the same asset. Failures are thrown to the awaiting caller, tagged
/// "[UI]"; nothing here logs. Main thread only.
/// </summary>
/// <remarks>
/// Every flow saves the container's <see cref="Entity.InstanceId"/> before an await and compares it after: a
/// container disposed meanwhile (and perhaps reused from the pool by another flow) is abandoned. A creation
/// that fails, or is abandoned, disposes what it made, which gives its instance back; a close that fails still
/// unstacks, drops the source and disposes the container.
/// </remarks>
public static partial class UIComponentSystem
{
    /// <summary>Creates the UI registered under <paramref name="component_name"/> and runs its show sequence; completes with its UI component once it is shown.</summary>
    public static async Task<Entity> Open(this UIComponent self, string component_name, IUIParam? param)
    {
        var ui = await self._DoCreate(component_name, param);
        await self.Active((UIBase)ui.Parent!);
        return ui;
    }

    /// <inheritdoc cref="Open(UIComponent, string, IUIParam?)"/>
    public static async Task<T> Open<T>(this UIComponent self, IUIParam? param) where T : Entity =>
        (T)await self.Open(typeof(T).Name, param);

    /// <summary>
    /// Makes a registered, hidden (Deactive) container of the UI registered under <paramref name="component_name"/>:
    /// its instance (reused from the UI's LRU group or new) waits one frame as delivered, is deactivated, bound under
    /// its layer root and awakened; the container is then filed with a new cancellation source.
    /// </summary>
    /// <exception cref="InvalidOperationException">The class has no alias entry, or its awake failed ("[UI]{0}: {1}").</exception>
    /// <exception cref="OperationCanceledException">The container was disposed while it was being created.</exception>
    public static async Task<Entity> _DoCreate(this UIComponent self, string component_name, IUIParam? open_param)
    {
        var asset = self._ComponentName2AssetName(component_name);
        if (string.IsNullOrEmpty(asset))
            throw new InvalidOperationException("[UI] " + component_name + " is not mark UIAlias! Check your code!");
        var type = self._ComponentName2Type(component_name)!;
        var container = self.AddChild<UIBase>(true);
        var id = container.InstanceId;
        var created = false;
        try
        {
            var ui = container.AddComponent(type, true);
            var lru = _LruGroupOf(self, component_name);
            var instance = await container.InternalInstantiate(asset, null, false, false, null, lru, 0);
            _EnsureSame(container, id, component_name);
            await FrameTasks.NextFrame();
            _EnsureSame(container, id, component_name);
            instance?.SetActive(false);
            container.openParam = open_param;
            await UILifeCycleComponent.Instance!.HandleUIBaseAwake(container, instance, component_name);
            _EnsureSame(container, id, component_name);
            self._OnCreated(container);
            created = true;
            return ui;
        }
        finally
        {
            if (!created)
                _Abandon(container, id);
        }
    }

    /// <summary>The LRU group of a UI: none with <see cref="UINoLruAttribute"/>, else its own group, else the configured default.</summary>
    internal static string? _LruGroupOf(UIComponent self, string component_name)
    {
        if (self.uibaseNoLru.Contains(component_name))
            return null;
        return self.uibaseLruName.TryGetValue(component_name, out var group) && group.Length != 0 ? group : self.config.uiLru;
    }

    private static void _EnsureSame(UIBase container, long id, string component_name)
    {
        if (container.InstanceId != id)
            throw new OperationCanceledException("[UI] " + component_name + " was disposed while it was being created");
    }

    /// <summary>
    /// Gives back what a failed creation made: the container, whose disposal releases its UI component, the red-dot
    /// marks it bound and its instance (parked in its LRU group, hidden, or destroyed). Nothing when the container
    /// went meanwhile: its disposal released them already.
    /// </summary>
    private static void _Abandon(UIBase container, long id)
    {
        if (container.InstanceId != id)
            return;
        // Given back hidden, as a closed UI's instance is.
        SetShown(container, false);
        container.Dispose();
    }

    /// <summary>Files the container in the registry under its name and id and gives it a new cancellation source (an older one is cancelled).</summary>
    internal static void _OnCreated(this UIComponent self, UIBase container)
    {
        self.uiBases.Add(container.componentName, container.InstanceId, container);
        container.cts = new CancellationTokenSource();
    }

    /// <summary>Closes <paramref name="container"/>: nothing when it is not registered (closed, closing or never filed).</summary>
    public static Task Close(this UIComponent self, UIBase container) => self._DoClose(container);

    /// <summary>Closes the first registered container of the class named <paramref name="name"/>, whatever its state; nothing when there is none.</summary>
    public static Task CloseOne(this UIComponent self, string name)
    {
        if (!self.uiBases.TryGetDic(name, out var inner))
            return Task.CompletedTask;
        foreach (var container in inner.Values)
            return self._DoClose(container);
        return Task.CompletedTask;
    }

    /// <summary>Closes every registered container of <paramref name="layer"/> side by side; fails with the first failing close, the others go on.</summary>
    public static Task CloseAll(this UIComponent self, UILayer layer) => self.CloseAllExcept(layer, null);

    /// <summary>As <see cref="CloseAll"/>, sparing <paramref name="except"/>.</summary>
    public static async Task CloseAllExcept(this UIComponent self, UILayer layer, UIBase? except)
    {
        using var tasks = ListComponent<Task>.Create();
        using var containers = ListComponent<UIBase>.Create();
        self.GetAll(layer, containers);
        foreach (var container in containers.List)
        {
            if (!ReferenceEquals(container, except))
                tasks.Add(self._DoClose(container));
        }
        await FrameTasks.WhenAll(tasks.List);
    }

    /// <summary>Activates or deactivates the root of <paramref name="layer"/>; nothing for a layer without one.</summary>
    public static void SetActiveLayer(this UIComponent self, UILayer layer, bool active)
    {
        _ = self;
        if (UILifeCycleComponent.Instance is { } life && life.uiLayers.TryGetValue(layer, out var root))
            root.SceneObject.SetActive(active);
    }

    /// <summary>
    /// The close of one container: unregistered before the first await (so a second close does nothing), hidden when
    /// shown, unstacked, its source cancelled and dropped, its destroy step, then disposed, which gives its instance
    /// back. A failing hide or destroy step still ends in the unstacking and the disposal, and the failure goes on to the caller.
    /// </summary>
    private static async Task _DoClose(this UIComponent self, UIBase container)
    {
        if (!self.uiBases.ContainSubKey(container.componentName, container.InstanceId))
            return;
        if (container is UITemplate)
            throw new InvalidOperationException("[UI] Cannot close tpl, use destroy!");
        if (container.state is not (UILifeCycleState.Deactive or UILifeCycleState.Active))
            throw new InvalidOperationException("[UI] Invalid Operation!");
        self.uiBases.Remove(container.componentName, container.InstanceId);
        var id = container.InstanceId;
        try
        {
            if (container.state == UILifeCycleState.Active)
            {
                await self.Deactive(container);
                if (container.InstanceId != id)
                    return;
            }
            self._Unstack(container);
            self._OnDestory(container);
            await UILifeCycleComponent.Instance!.HandleDestroy(container);
        }
        finally
        {
            if (container.InstanceId == id)
            {
                self._Unstack(container);
                self._OnDestory(container);
                SetShown(container, false);
                container.Dispose();
            }
        }
    }

    /// <summary>Takes a container out of the page stack, wherever it is.</summary>
    private static void _Unstack(this UIComponent self, UIBase container)
    {
        if (self.stackNodeCache.Remove(container, out var node))
            self.stack.Remove(node);
    }
}
