namespace Novaro;

/// <summary>Answers the open parameter of an item index.</summary>
public delegate IUIParam? GetUIParam(int index);

/// <summary>Refreshes an item UI (the UI component of its template) with a parameter.</summary>
public delegate Task RefreshUI(Entity ui, IUIParam? param);

/// <summary>
/// The list bindings of one UI container: every recycling list of the UI that <see cref="RecycleScrollComponentSystem.Init"/>
/// bound, with its <see cref="RecycleScroll"/>. Lives as long as the container; taken from the entity pool.
/// </summary>
public sealed class RecycleScrollComponent : Entity
{
    public readonly Dictionary<RecycleScrollRectBase, RecycleScroll> scrolls;

    public RecycleScrollComponent() => scrolls = [];
}

public sealed class RecycleScrollComponentAwakeSystem : AwakeSystem<RecycleScrollComponent>
{
    protected override void Awake(RecycleScrollComponent self) => self.Reset();
}

public sealed class RecycleScrollComponentDestroySystem : DestroySystem<RecycleScrollComponent>
{
    protected override void Destroy(RecycleScrollComponent self) => self.Reset();
}

/// <summary>
/// Binds recycling lists of a UI to item templates: each item is a template of the owning UI, made in batches
/// through the template service, filled by the logic code's <see cref="GetUIParam"/> and <see cref="RefreshUI"/>.
/// Objects leaving the list are parked and reused before new templates are made; templates are never destroyed by
/// the binding, they go with the UI. Typical use in a UI's handlers: <see cref="Init"/> once the UI is made, then
/// set the list's <c>totalCount</c> and await <see cref="RefillFromStart"/>; after a data change set
/// <c>totalCount</c> again and await <see cref="Refresh"/>.
/// </summary>
public static class RecycleScrollComponentSystem
{
    /// <summary>
    /// Binds <paramref name="scroll"/> to templates of class <paramref name="tplType"/> under <paramref name="uiBase"/>
    /// in the group <paramref name="groupName"/>. Binding the same list again replaces the settings and callbacks
    /// and keeps the objects made so far.
    /// </summary>
    public static void Init(this RecycleScrollRectBase scroll, UIBase uiBase, GetUIParam paramGetter, RefreshUI refreshUI, Type tplType,
        string groupName = "")
    {
        ArgumentNullException.ThrowIfNull(scroll);
        ArgumentNullException.ThrowIfNull(uiBase);
        var component = _GetOrAdd(uiBase);
        if (!component.scrolls.TryGetValue(scroll, out var binding) || binding.IsDisposed)
        {
            binding = component.AddChild<RecycleScroll>(true);
            component.scrolls[scroll] = binding;
        }
        binding.Init(scroll, uiBase, paramGetter, refreshUI, tplType, groupName);
    }

    /// <summary>Re-indexes the list's objects from item 0 for its current <c>totalCount</c>.</summary>
    public static Task Refresh(this RecycleScrollRectBase scroll)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        return scroll.RefreshCells();
    }

    /// <summary>Rebuilds the list from item 0.</summary>
    public static Task RefillFromStart(this RecycleScrollRectBase scroll)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        return scroll.RefillCells(0, false, 0);
    }

    public static float GetVerticalNormalizedPosition(this RecycleScrollRectBase scroll)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        return scroll.verticalNormalizedPosition;
    }

    public static void SetVerticalNormalizedPosition(this RecycleScrollRectBase scroll, float value)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        scroll.verticalNormalizedPosition = value;
    }

    internal static void Reset(this RecycleScrollComponent self) => self.scrolls.Clear();

    private static RecycleScrollComponent _GetOrAdd(UIBase parent) =>
        parent.GetComponent<RecycleScrollComponent>() ?? parent.AddComponent<RecycleScrollComponent>(true);
}
