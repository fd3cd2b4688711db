namespace Novaro;

/// <summary>An action that names one UI: its layer and the short class name under which the UI framework
/// registers it.</summary>
public abstract class SelectUINode : ActionNode
{
    /// <summary>The layer of the named UI; <see cref="UILayer.Page"/> puts an opening on the page stack's rules.</summary>
    public UILayer _layer;

    /// <summary>The short class name of the UI.</summary>
    public string _ui_name = "";

    /// <summary>The UI framework's registry; without one every call fails with <see cref="NullReferenceException"/>.</summary>
    protected static UIComponent Registry =>
        UIComponent.Instance ?? throw new NullReferenceException("there is no UI framework: UIComponent.Instance is not set");
}
