using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;

namespace Novaro;

/// <summary>
/// Making templates: one at a time, many in waves of six per frame, or by adopting a scene object that already
/// sits inside the parent. A template is a <see cref="UITemplate"/> child of its parent container, bound and
/// awakened like a UI, numbered per class under its parent, filed in the parent's <c>tpls</c> under its group
/// and registered like every UI.
/// </summary>
/// <remarks>
/// After every await a creation compares the parent's and the template's <see cref="Entity.InstanceId"/> saved
/// before it: when either went (and was perhaps reused from the pool), the creation is abandoned and answers
/// none. A creation that fails or is abandoned disposes what it made, which releases its instance and unbinds its
/// red-dot marks, so nothing half-made stays behind. Main thread only.
/// </remarks>
public static partial class UIComponentSystem
{
    /// <summary>Templates made at once by <c>CreateTpls</c>; the next wave starts a frame after the last one is shown.</summary>
    private const int TplWave = 6;

    /// <summary>Creates one template under <paramref name="parent_transform"/> and shows it; answers its UI component, or none when the parent went meanwhile.</summary>
    public static async Task<Entity?> CreateTpl(this UIComponent self, Type type, UIBase parent_container, Transform? parent_transform,
        IUIParam? open_param, string group_name)
    {
        var ui = await self._DoCreateTpl(type, parent_container, parent_transform, null, open_param, group_name);
        return ui is null ? null : await self.ShowTpl(ui);
    }

    /// <inheritdoc cref="CreateTpl(UIComponent, Type, UIBase, Transform?, IUIParam?, string)"/>
    public static async Task<T?> CreateTpl<T>(this UIComponent self, UIBase parent_container, Transform? parent_transform,
        IUIParam? open_param, string group_name) where T : Entity =>
        await self.CreateTpl(typeof(T), parent_container, parent_transform, open_param, group_name) as T;

    /// <summary>
    /// Creates and shows <paramref name="count"/> templates, template i with the i-th of <paramref name="open_params"/>
    /// (none past its end, or when it is none). Answers them in parameter order; an entry stays none when the parent
    /// went before it was made.
    /// </summary>
    public static Task<Entity?[]> CreateTpls(this UIComponent self, Type type, UIBase parent_container, Transform? parent_transform,
        int count, IEnumerable<IUIParam?>? open_params, string group_name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var args = new IUIParam?[count];
        if (open_params is not null)
        {
            var i = 0;
            foreach (var param in open_params)
            {
                if (i == count)
                    break;
                args[i++] = param;
            }
        }
        return self._CreateTplsInWaves(type, parent_container, parent_transform, args, count, group_name);
    }

    /// <summary>Creates and shows one template per parameter, in order.</summary>
    public static Task<Entity?[]> CreateTpls(this UIComponent self, Type type, UIBase parent_container, Transform? parent_transform,
        IEnumerable<IUIParam?> open_params, string group_name)
    {
        var args = new List<IUIParam?>(open_params);
        return self._CreateTplsInWaves(type, parent_container, parent_transform, args, args.Count, group_name);
    }

    /// <inheritdoc cref="CreateTpls(UIComponent, Type, UIBase, Transform?, int, IEnumerable{IUIParam?}?, string)"/>
    public static async Task<T?[]> CreateTpls<T>(this UIComponent self, UIBase parent_container, Transform? parent_transform,
        int count, IEnumerable<IUIParam?>? open_params, string group_name) where T : Entity =>
        As<T>(await self.CreateTpls(typeof(T), parent_container, parent_transform, count, open_params, group_name));

    /// <inheritdoc cref="CreateTpls(UIComponent, Type, UIBase, Transform?, IEnumerable{IUIParam?}, string)"/>
    public static async Task<T?[]> CreateTpls<T>(this UIComponent self, UIBase parent_container, Transform? parent_transform,
        IEnumerable<IUIParam?> open_params, string group_name) where T : Entity =>
        As<T>(await self.CreateTpls(typeof(T), parent_container, parent_transform, open_params, group_name));

    /// <summary>
    /// Adopts <paramref name="obj"/>, where it is, as a template of class <typeparamref name="T"/>; shows it when
    /// the object was active itself, else leaves it hidden.
    /// </summary>
    public static async Task<T?> AddTpl<T>(this UIComponent self, UIBase parent_container, SceneObject? obj, IUIParam? open_param,
        string group_name) where T : Entity
    {
        var active = obj is { IsAlive: true, ActiveSelf: true };
        var ui = await self._DoCreateTpl<T>(parent_container, null, obj, open_param, group_name);
        return ui is null || !active ? ui : await self.ShowTpl(ui) as T;
    }

    private static T?[] As<T>(Entity?[] uis) where T : Entity => Array.ConvertAll(uis, ui => ui as T);

    /// <summary>Shows the template of <paramref name="ui"/>; none when it was destroyed meanwhile.</summary>
    private static async Task<Entity?> ShowTpl(this UIComponent self, Entity ui)
    {
        var container = (UITemplate)ui.Parent!;
        var id = container.InstanceId;
        await self.Active(container);
        return container.InstanceId == id ? ui : null;
    }

    /// <summary>
    /// At most six creations at a time, each shown once made; the next wave starts one frame after the whole
    /// previous one is shown, and none starts once the parent went. A failure fails the call once its wave has
    /// ended, and no later wave starts; templates already made stay made, shown and filed.
    /// </summary>
    private static async Task<Entity?[]> _CreateTplsInWaves(this UIComponent self, Type type, UIBase parent_container,
        Transform? parent_transform, IReadOnlyList<IUIParam?> open_params, int count, string group_name)
    {
        var result = new Entity?[count];
        var parentId = parent_container.InstanceId;
        var tasks = ListComponent<Task>.Create();
        try
        {
            for (var start = 0; start < count && parent_container.InstanceId == parentId; start += TplWave)
            {
                if (start > 0)
                {
                    await FrameTasks.NextFrame();
                    if (parent_container.InstanceId != parentId)
                        break;
                }
                var end = Math.Min(start + TplWave, count);
                tasks.Clear();
                for (var i = start; i < end; i++)
                    tasks.Add(self.CreateTplAt(type, parent_container, parent_transform, open_params[i], group_name, result, i));
                // Every chain of the wave ends before the call goes on or fails, so no failure goes unobserved.
                await Task.WhenAll(tasks.List);
            }
        }
        finally
        {
            tasks.Dispose();
        }
        return result;
    }

    private static async Task CreateTplAt(this UIComponent self, Type type, UIBase parent_container, Transform? parent_transform,
        IUIParam? open_param, string group_name, Entity?[] result, int i) =>
        result[i] = await self.CreateTpl(type, parent_container, parent_transform, open_param, group_name);

    private static async Task<T?> _DoCreateTpl<T>(this UIComponent self, UIBase parent_container, Transform? parent_transform,
        SceneObject? scene_object, IUIParam? open_param, string group_name) where T : Entity =>
        await self._DoCreateTpl(typeof(T), parent_container, parent_transform, scene_object, open_param, group_name) as T;

    /// <summary>
    /// Makes, awakes, numbers, files and registers one template, left hidden: from the class's asset under
    /// <paramref name="parent_transform"/> (as its last child), or from <paramref name="scene_object"/> where it
    /// is. Answers its UI component; none when the parent or the template went meanwhile.
    /// </summary>
    private static async Task<Entity?> _DoCreateTpl(this UIComponent self, Type type, UIBase parent_container, Transform? parent_transform,
        SceneObject? scene_object, IUIParam? open_param, string group_name)
    {
        var name = type.Name;
        var asset = self._ComponentName2AssetName(name);
        if (string.IsNullOrEmpty(asset))
            throw new InvalidOperationException("[UI] " + name + " is not mark UIAlias! Check your code!");
        var parentId = parent_container.InstanceId;
        var container = parent_container.AddChild<UITemplate>(true);
        var id = container.InstanceId;
        var made = false;
        var obj = scene_object is { IsAlive: true } ? scene_object : null;
        try
        {
            var ui = container.AddComponent(type, true);
            if (obj is null)
            {
                obj = await container.InternalInstantiate(asset, parent_transform, false, false, null, self._TplLruGroup(name), 0);
                if (Gone())
                    return null;
                obj?.SetAsLastSibling();
            }
            await FrameTasks.NextFrame();
            if (Gone())
                return null;
            obj?.SetActive(false);
            container.openParam = open_param;
            await UILifeCycleComponent.Instance!.HandleUITplAwake(container, obj, name, parent_container.Domain);
            if (Gone())
                return null;
            // Numbering, filing and registering happen together, so templates made side by side get distinct indexes.
            container.index = NextTplIndex(parent_container, name);
            container.groupName = group_name;
            parent_container.tpls.Add(group_name, container);
            self._OnCreated(container);
            made = true;
            return ui;
        }
        finally
        {
            if (!made)
                self.AbandonTpl(parent_container, container, id);
        }

        bool Gone() => container.InstanceId != id || parent_container.InstanceId != parentId;
    }

    /// <summary>One more than the highest index of the class's templates under the parent, in any group; 0 for the first.</summary>
    private static int NextTplIndex(UIBase parent_container, string name)
    {
        var index = 0;
        foreach (var list in parent_container.tpls.Values)
        {
            foreach (var template in list)
            {
                if (string.Equals(template.componentName, name, StringComparison.Ordinal) && template.index >= index)
                    index = template.index + 1;
            }
        }
        return index;
    }

    /// <summary>The class's own LRU group, else the templates' common one; none for a class that is never parked.</summary>
    private static string? _TplLruGroup(this UIComponent self, string name)
    {
        if (self.uibaseNoLru.Contains(name))
            return null;
        return self.uibaseLruName.TryGetValue(name, out var lru) && !string.IsNullOrEmpty(lru) ? lru : self.config.uiTplLru;
    }

    /// <summary>
    /// Takes back a template whose creation failed or was abandoned: unfiled, unregistered and disposed, which
    /// releases its instance (an adopted object stays where it is) and unbinds its marks. Nothing when it already
    /// went with its parent, whose disposal did the same.
    /// </summary>
    private static void AbandonTpl(this UIComponent self, UIBase parent_container, UITemplate container, long id)
    {
        if (container.InstanceId != id)
            return;
        parent_container.tpls.Remove(container.groupName, container);
        self.uiBases.Remove(container.componentName, id);
        container.Dispose();
    }
}
