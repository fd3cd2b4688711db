using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>
/// The template forms of a container, called from a UI's code on the parent container: each forwards to the
/// registry with the container as parent. <c>member_name</c> is accepted and not used.
/// </summary>
public static partial class UIBaseSystem
{
    /// <summary>Creates one template of <paramref name="type"/> under <paramref name="parent"/> and shows it; answers its UI component (none when this container went meanwhile).</summary>
    public static Task<Entity?> CreateTpl(this UIBase self, Type type, Transform? parent, IUIParam? open_param = null, string group_name = "",
        string member_name = "")
    {
        _ = member_name;
        return UIComponent.Instance!.CreateTpl(type, self, parent, open_param, group_name);
    }

    /// <inheritdoc cref="CreateTpl(UIBase, Type, Transform?, IUIParam?, string, string)"/>
    public static Task<T?> CreateTpl<T>(this UIBase self, Transform? parent, IUIParam? open_param = null, string group_name = "",
        string member_name = "") where T : Entity
    {
        _ = member_name;
        return UIComponent.Instance!.CreateTpl<T>(self, parent, open_param, group_name);
    }

    /// <summary>Creates and shows <paramref name="count"/> templates in waves of six per frame, template i with the i-th parameter (none past the end).</summary>
    public static Task<Entity?[]> CreateTpls(this UIBase self, Type type, Transform? parent, int count, IEnumerable<IUIParam?>? open_params = null,
        string group_name = "", string member_name = "")
    {
        _ = member_name;
        return UIComponent.Instance!.CreateTpls(type, self, parent, count, open_params, group_name);
    }

    /// <inheritdoc cref="CreateTpls(UIBase, Type, Transform?, int, IEnumerable{IUIParam?}?, string, string)"/>
    public static Task<T?[]> CreateTpls<T>(this UIBase self, Transform? parent, int count, IEnumerable<IUIParam?>? open_params = null,
        string group_name = "", string member_name = "") where T : Entity
    {
        _ = member_name;
        return UIComponent.Instance!.CreateTpls<T>(self, parent, count, open_params, group_name);
    }

    /// <summary>Creates and shows one template per parameter, in order, in waves of six per frame.</summary>
    public static Task<T?[]> CreateTpls<T>(this UIBase self, Transform? parent, IEnumerable<IUIParam?> open_params, string group_name = "",
        string member_name = "") where T : Entity
    {
        _ = member_name;
        return UIComponent.Instance!.CreateTpls<T>(self, parent, open_params, group_name);
    }

    /// <summary>
    /// Adopts <paramref name="target"/>, where it is, as a template of class <typeparamref name="T"/>; with
    /// <paramref name="activate_object"/> the object is activated first, so the template ends up shown.
    /// </summary>
    public static Task<T?> AddTpl<T>(this UIBase self, SceneObject target, IUIParam? open_param = null, string group_name = "",
        bool activate_object = true, string member_name = "") where T : Entity
    {
        _ = member_name;
        if (activate_object)
            target.SetActive(true);
        return UIComponent.Instance!.AddTpl<T>(self, target, open_param, group_name);
    }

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
        var list = ListComponent<UITemplate>.Create();
        try
        {
            foreach (var tpl in tpls)
            {
                if (tpl.Parent is UITemplate container)
                    list.Add(container);
            }
            await UIComponent.Instance!.DestroyTpls(list.List);
        }
        finally
        {
            list.Dispose();
        }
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
