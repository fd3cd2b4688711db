namespace Novaro;

/// <summary>Runs <see cref="UIBaseSystem.Destroy"/> when a container is disposed.</summary>
public sealed class UIBaseDestroySystem : DestroySystem<UIBase>
{
    protected override void Destroy(UIBase self) => UIBaseSystem.Destroy(self);
}

public static partial class UIBaseSystem
{
    /// <summary>
    /// Empties a disposed container's fields before it goes back to the pool; binder, parameter, state and source
    /// stay. Its templates were disposed with it, so <c>tpls</c> is emptied too: a pooled container must not hand
    /// them to the templates of its next life (their indexes, the show and hide passes). A container disposed
    /// without its destroy step (its parent went while it was being made) still leaves the registry and unbinds
    /// its red-dot marks here.
    /// </summary>
    public static void Destroy(UIBase self)
    {
        ReleaseBindings(self);
        self.tpls.Clear();
        self.allBinders.Clear();
        self.allBtns.Clear();
        self.sceneObject = null;
        self.uiConfig = null;
        self.componentName = string.Empty;
        self.canvas = null;
        self.animator = null;
        self.clicking = false;
    }

    /// <summary>
    /// Lets go of what a container bound in this life still holds outside the entity tree: its registry entry (a
    /// template made while its owner was being torn down is disposed with the owner, unseen by its destroy step)
    /// and its red-dot marks. A pooled container's binder is its last life's until it is bound again; the instance
    /// was released just before and may be destroyed already, so dead marks are unbound too.
    /// </summary>
    internal static void ReleaseBindings(UIBase self)
    {
        if (self.sceneObject is null)
            return;
        if (UIComponent.Instance is { } registry && registry.uiBases.TryGetDic(self.componentName, out var inner))
        {
            foreach (var (id, container) in inner)
            {
                if (ReferenceEquals(container, self))
                {
                    registry.uiBases.Remove(self.componentName, id);
                    break;
                }
            }
        }
        if (RedDotComponent.Instance is { } red_dots)
        {
            self.binder?.ForeachRedDot(mark =>
            {
                if (mark is not null)
                    red_dots.UnregistRedDotSceneObject(mark.SceneObject);
            });
        }
    }
}

/// <summary>Runs <see cref="UITemplateSystem.Destroy"/> when a template is disposed.</summary>
public sealed class UITemplateDestroySystem : DestroySystem<UITemplate>
{
    protected override void Destroy(UITemplate self) => UITemplateSystem.Destroy(self);
}

public static partial class UITemplateSystem
{
    /// <summary>Takes a disposed template out of the registry, unbinds its red-dot marks and empties its fields, its own templates included, before it goes back to the pool; its canvas is its owner's and is not touched.</summary>
    public static void Destroy(UITemplate self)
    {
        UIBaseSystem.ReleaseBindings(self);
        self.tpls.Clear();
        self.allBinders.Clear();
        self.allBtns.Clear();
        self.index = 0;
        self.sceneObject = null;
        self.uiConfig = null;
        self.componentName = string.Empty;
    }
}
