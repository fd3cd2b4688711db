using Novaro.Engine.UI;

namespace Novaro.UI.Tests;

/// <summary>The UI classes of the list-binding tests, registered as a module of their own.</summary>
internal static class ListTestUIs
{
    public static readonly Type[] Types = [typeof(ListItemTpl), typeof(ListItemTplLifecycle)];
}

/// <summary>List items of 50 units: a template whose handler gives its object that preferred size.</summary>
[UIAlias("")] public sealed class ListItemTpl : Entity;

[UILifeCycle(nameof(ListItemTpl))]
public sealed class ListItemTplLifecycle : AuiBaseLifecycle<ListItemTpl>
{
    public override void Awake4Gen(UIBase self)
    {
    }

    public override Task AwakeAfterBinding(ListItemTpl self)
    {
        var element = self.GetParent<UIBase>()!.sceneObject!.AddComponent<LayoutElement>();
        element.PreferredHeight = 50;
        element.PreferredWidth = 200;
        return Task.CompletedTask;
    }
}

