using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>
/// The binding of one recycling list: the provider behind its three callbacks. It makes item objects as templates
/// of <see cref="uiBase"/> (parked objects first), parks returned objects inactive under the list's own object, and
/// hands index changes to <see cref="refreshUI"/> with the parameter <see cref="paramGetter"/> answers. A child of the
/// UI's <see cref="RecycleScrollComponent"/>; taken from the entity pool, so both collections are emptied on awake and
/// on destroy.
/// </summary>
public sealed class RecycleScroll : Entity
{
    public GetUIParam? paramGetter;

    public RefreshUI? refreshUI;

    /// <summary>For every item object this binding made, the UI component of its template.</summary>
    public readonly Dictionary<SceneObject, Entity> goUIMap;

    public RecycleScrollRectBase? scroll;

    /// <summary>Parked item objects, inactive, oldest first.</summary>
    public readonly Queue<SceneObject> pool;

    public UIBase? uiBase;

    public Type? tplType;

    public string groupName = "";

    public RecycleScroll()
    {
        goUIMap = [];
        pool = new Queue<SceneObject>();
    }
}

public sealed class RecycleScrollAwakeSystem : AwakeSystem<RecycleScroll>
{
    protected override void Awake(RecycleScroll self) => self.Reset();
}

public sealed class RecycleScrollDestroySystem : DestroySystem<RecycleScroll>
{
    protected override void Destroy(RecycleScroll self) => self.Reset();
}

public static class RecycleScrollSystem
{
    /// <summary>Stores the binding and writes the three callbacks, bound to <paramref name="self"/>, into the list.</summary>
    internal static void Init(this RecycleScroll self, RecycleScrollRectBase scroll, UIBase uiBase, GetUIParam paramGetter, RefreshUI refreshUI,
        Type tplType, string groupName)
    {
        self.scroll = scroll;
        self.paramGetter = paramGetter;
        self.refreshUI = refreshUI;
        self.uiBase = uiBase;
        self.tplType = tplType;
        self.groupName = groupName;
        scroll.get_object = (indexList, start, handler) => self._Create(indexList, start, handler);
        scroll.return_object = (go, index) => self._Recycle(go, index);
        scroll.index_changed = (go, index) => self._RefreshUI(go, index);
    }

    /// <summary>Unbinds: forgets the objects (they stay with their templates), clears the list's callbacks and stops its motion.</summary>
    internal static void Reset(this RecycleScroll self)
    {
        self.goUIMap.Clear();
        self.pool.Clear();
        if (self.scroll is { } scroll)
        {
            scroll.UnRegister();
            if (scroll.IsAlive)
                scroll.StopMovement();
        }
        self.scroll = null;
        self.paramGetter = null;
        self.refreshUI = null;
        self.uiBase = null;
        self.tplType = null;
        self.groupName = "";
    }

    /// <summary>
    /// Objects for <paramref name="indexList"/>[<paramref name="start"/>] onwards: parked ones first, then one template
    /// batch for the rest (asked for even when nothing is left). When the binding went while the batch was being made
    /// (its UI was destroyed, or the list bound anew from the pool), the late templates are destroyed and nothing is
    /// handed over.
    /// </summary>
    private static async Task _Create(this RecycleScroll self, List<int> indexList, int start, Action<SceneObject> handler)
    {
        while (start < indexList.Count && self.pool.TryDequeue(out var parked))
        {
            if (!parked.IsAlive)
            {
                // Its template was destroyed meanwhile: the object is gone for good.
                self.goUIMap.Remove(parked);
                continue;
            }
            handler(parked);
            start++;
        }
        var uiBase = self.uiBase!;
        var list = self.scroll!;
        var getter = self.paramGetter!;
        var parameters = ListComponent<IUIParam?>.Create();
        Entity?[] made;
        var id = self.InstanceId;
        try
        {
            for (var i = start; i < indexList.Count; i++)
                parameters.Add(getter(indexList[i]));
            made = await uiBase.CreateTpls(self.tplType!, list.Transform, parameters.Count, parameters.List, self.groupName);
        }
        finally
        {
            parameters.Dispose();
        }
        if (self.InstanceId != id)
        {
            await AbandonTemplates(uiBase, made);
            return;
        }
        foreach (var ui in made)
        {
            if (ui?.Parent is not UIBase { sceneObject: { IsAlive: true } go })
                continue; // the template went before it was shown
            self.goUIMap[go] = ui;
            go.SetActive(true);
            handler(go);
        }
    }

    private static Task AbandonTemplates(UIBase uiBase, Entity?[] made)
    {
        var live = new List<Entity>(made.Length);
        foreach (var ui in made)
        {
            if (ui is { IsDisposed: false })
                live.Add(ui);
        }
        return live.Count == 0 ? Task.CompletedTask : uiBase.DestroyTpl(live);
    }

    /// <summary>Parks a returned object under the list's own object, inactive, keeping its template.</summary>
    private static void _Recycle(this RecycleScroll self, SceneObject go, int index)
    {
        _ = index;
        if (self.scroll is { } scroll)
            go.SetParent(scroll.SceneObject, keepWorldPlacement: true);
        go.SetActive(false);
        self.pool.Enqueue(go);
    }

    /// <summary>Fills a shown object of this binding with the parameter of its new index; others are skipped.</summary>
    private static Task _RefreshUI(this RecycleScroll self, SceneObject go, int index)
    {
        if (!go.ActiveSelf || !self.goUIMap.TryGetValue(go, out var ui) || self.paramGetter is not { } getter || self.refreshUI is not { } refresh)
            return Task.CompletedTask;
        return refresh(ui, getter(index));
    }
}
