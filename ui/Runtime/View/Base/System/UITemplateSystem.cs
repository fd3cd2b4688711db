using Novaro.Engine.Scene;
using Novaro.Engine.UI.Animation;

namespace Novaro;

/// <summary>Operations on templates.</summary>
public static partial class UITemplateSystem
{
    /// <summary>
    /// Binds a template to its scene object, settings (none allowed), binder and animator under
    /// <paramref name="domain"/>, the UI container at the top of its tree. No canvas is set (a template draws
    /// on its owner's) and <c>clicking</c> is left alone (clicks go through the owner).
    /// </summary>
    public static void Awake(UITemplate self, SceneObject obj, UIConfig? ui_config, string name, Entity? domain)
    {
        self.sceneObject = obj;
        self.uiConfig = ui_config;
        self.componentName = name;
        self.binder = obj.GetComponent<ReferenceBinder>();
        self.animator = obj.GetComponent<UIAnimator>();
        self.SetDomainField(domain);
    }
}
