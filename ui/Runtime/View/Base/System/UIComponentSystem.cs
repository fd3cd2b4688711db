namespace Novaro;

/// <summary>
/// Queries over the live containers of <see cref="UIComponent"/>, and the show and hide sequences. Results are
/// appended to pooled lists the caller supplies and disposes, in the order of the classes' first registration
/// and, within a class, registration order. Main thread only.
/// </summary>
public static partial class UIComponentSystem
{
    internal static string? _ComponentName2AssetName(this UIComponent self, string component_name) =>
        self.uibaseCname2Pname.TryGetValue(component_name, out var name) ? name : null;

    internal static Type? _ComponentName2Type(this UIComponent self, string component_name) =>
        self.uibaseCname2Type.TryGetValue(component_name, out var type) ? type : null;

    private static bool Passes(UIBase container, bool notOnlyActive) => notOnlyActive
        ? container.state > UILifeCycleState.BeforeShow && container.state < UILifeCycleState.AfterHide
        : container.state == UILifeCycleState.Active;

    private static UIBase? FirstContainer(UIComponent self, Type type, bool notOnlyActive)
    {
        if (!self.uiBases.TryGetDic(type.Name, out var inner))
            return null;
        foreach (var container in inner.Values)
        {
            if (Passes(container, notOnlyActive))
                return container;
        }
        return null;
    }

    /// <summary>The UI component of the first container of <paramref name="type"/> that passes the filter: Active, or with <paramref name="notOnlyActive"/> AfterShow, Active or BeforeHide.</summary>
    internal static Entity? GetOne(this UIComponent self, Type type, bool notOnlyActive) =>
        FirstContainer(self, type, notOnlyActive)?.GetComponent(type);

    internal static Entity? GetOne(this UIComponent self, string component_name, bool notOnlyActive) =>
        self._ComponentName2Type(component_name) is { } type ? self.GetOne(type, notOnlyActive) : null;

    internal static T? GetOne<T>(this UIComponent self, bool notOnlyActive) where T : Entity =>
        self.GetOne(typeof(T), notOnlyActive) as T;

    /// <summary>Appends every Active container of every class.</summary>
    internal static void GetAll(this UIComponent self, ListComponent<UIBase> result)
    {
        foreach (var inner in self.uiBases.Values)
        {
            foreach (var container in inner.Values)
            {
                if (container.state == UILifeCycleState.Active)
                    result.Add(container);
            }
        }
    }

    /// <summary>Appends the UI component of every Active container of <paramref name="type"/>.</summary>
    internal static void GetAll(this UIComponent self, Type type, ListComponent<Entity> result)
    {
        if (!self.uiBases.TryGetDic(type.Name, out var inner))
            return;
        foreach (var container in inner.Values)
        {
            if (container.state == UILifeCycleState.Active && container.GetComponent(type) is { } ui)
                result.Add(ui);
        }
    }

    /// <summary>Appends the UI component of every container of class <typeparamref name="T"/>; only the Active ones when <paramref name="only_active"/>.</summary>
    internal static void GetAll<T>(this UIComponent self, ListComponent<T> result, bool only_active) where T : Entity
    {
        if (!self.uiBases.TryGetDic(typeof(T).Name, out var inner))
            return;
        foreach (var container in inner.Values)
        {
            if ((!only_active || container.state == UILifeCycleState.Active) && container.GetComponent<T>() is { } ui)
                result.Add(ui);
        }
    }

    /// <summary>Appends the Active UIs of the class registered under <paramref name="componentName"/>; nothing for an empty or unknown name.</summary>
    public static void GetAllByName(this UIComponent self, string componentName, ListComponent<Entity> result)
    {
        if (string.IsNullOrEmpty(componentName) || self._ComponentName2Type(componentName) is not { } type)
            return;
        self.GetAll(type, result);
    }

    /// <summary>Appends every registered container of <paramref name="layer"/>, in any state.</summary>
    internal static void GetAll(this UIComponent self, UILayer layer, ListComponent<UIBase> result)
    {
        foreach (var inner in self.uiBases.Values)
        {
            foreach (var container in inner.Values)
            {
                if (container.uiConfig is { } config && config.property.ui_layer == layer)
                    result.Add(container);
            }
        }
    }

    /// <summary>True exactly when some registered container of the class is Active.</summary>
    public static bool IsOpening(this UIComponent self, Type type) => FirstContainer(self, type, false) is not null;

    public static bool IsOpening(this UIComponent self, string name) =>
        self._ComponentName2Type(name) is { } type && self.IsOpening(type);

    public static bool IsOpening<T>(this UIComponent self) where T : Entity => self.IsOpening(typeof(T));

    /// <summary>The show sequence: before-show, the scene object activated, after-show; an Active container is only activated.</summary>
    public static async Task Active(this UIComponent self, UIBase container)
    {
        if (container.state == UILifeCycleState.Active)
        {
            container.sceneObject?.SetActive(true);
            return;
        }
        var life = UILifeCycleComponent.Instance!;
        var id = container.InstanceId;
        await life.HandleBeforeShow(container);
        if (container.InstanceId != id)
            return;
        container.sceneObject?.SetActive(true);
        await life.HandleAfterShow(container);
    }

    /// <summary>The hide sequence: before-hide, the scene object deactivated, after-hide; a Deactive container is only deactivated.</summary>
    public static async Task Deactive(this UIComponent self, UIBase container)
    {
        if (container.state == UILifeCycleState.Deactive)
        {
            container.sceneObject?.SetActive(false);
            return;
        }
        var life = UILifeCycleComponent.Instance!;
        var id = container.InstanceId;
        await life.HandleBeforeHide(container);
        if (container.InstanceId != id)
            return;
        container.sceneObject?.SetActive(false);
        await life.HandleAfterHide(container);
    }
}
