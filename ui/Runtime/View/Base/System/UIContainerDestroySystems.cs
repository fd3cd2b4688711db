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
    /// them to the templates of its next life (their indexes, the show and hide passes).
    /// </summary>
    public static void Destroy(UIBase self)
    {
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
}

/// <summary>Runs <see cref="UITemplateSystem.Destroy"/> when a template is disposed.</summary>
public sealed class UITemplateDestroySystem : DestroySystem<UITemplate>
{
    protected override void Destroy(UITemplate self) => UITemplateSystem.Destroy(self);
}

public static partial class UITemplateSystem
{
    /// <summary>Empties a disposed template's fields, its own templates included, before it goes back to the pool; its canvas is its owner's and is not touched.</summary>
    public static void Destroy(UITemplate self)
    {
        self.tpls.Clear();
        self.allBinders.Clear();
        self.allBtns.Clear();
        self.index = 0;
        self.sceneObject = null;
        self.uiConfig = null;
        self.componentName = string.Empty;
    }
}
