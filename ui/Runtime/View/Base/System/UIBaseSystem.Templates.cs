namespace Novaro;

/// <summary>The template destruction forms of a container, each forwarding to the registry.</summary>
public static partial class UIBaseSystem
{
    /// <summary>Destroys the template whose UI component is <paramref name="tpl"/>; nothing when it is disposed.</summary>
    public static Task DestroyTpl(this UIBase self, Entity tpl)
    {
        _ = self;
        return tpl.IsDisposed || tpl.Parent is not UITemplate container ? Task.CompletedTask : UIComponent.Instance!.DestroyTpl(container);
    }

    /// <summary>Destroys the templates whose UI components are <paramref name="tpls"/>; <paramref name="direct_dispose"/> is accepted and not used.</summary>
    public static async Task DestroyTpl(this UIBase self, IEnumerable<Entity> tpls, bool direct_dispose = false)
    {
        _ = self;
        _ = direct_dispose;
        var list = new List<UITemplate>();
        foreach (var tpl in tpls)
        {
            if (tpl.Parent is UITemplate container)
                list.Add(container);
        }
        await UIComponent.Instance!.DestroyTpls(list);
    }

    /// <summary>Destroys the templates of one group; nothing when the group is absent.</summary>
    public static Task DestroyTplByGroupName(this UIBase self, string group_name, bool direct_dispose = false)
    {
        _ = direct_dispose;
        return self.tpls.TryGetValue(group_name, out var list) ? UIComponent.Instance!.DestroyTpls(list) : Task.CompletedTask;
    }

    /// <summary>Destroys every template of the container.</summary>
    public static Task DestroyAllTpl(this UIBase self) => self.tpls.Count == 0 ? Task.CompletedTask : UIComponent.Instance!.DestroyTpls(self.tpls.GetAll());
}
