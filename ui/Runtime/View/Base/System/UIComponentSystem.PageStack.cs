using System.Globalization;

namespace Novaro;

/// <summary>
/// The page stack: push a page over the current one, pop back to the one below, or reset to a single new page.
/// Each entry pairs a container with the parameter it was pushed with, given back to it when it is the top
/// again. One stack operation runs at a time: while <see cref="UIComponent.excuting"/> is set, another one
/// completes at once without doing anything (<see cref="Push"/> and <see cref="ResetStack(UIComponent, Type?, IUIParam?)"/>
/// with none). Open, the closes, the queries and <see cref="Peak"/> ignore the flag. Main thread only.
/// </summary>
/// <remarks>
/// Pages held across an await are compared with the <see cref="Entity.InstanceId"/> saved before it; a page
/// disposed meanwhile (perhaps reused from the pool) is left out of the remaining steps. A reset takes the
/// former pages off the stack only once the new page has been made, so a failed creation leaves the stack as it was.
/// </remarks>
public static partial class UIComponentSystem
{
    /// <summary>
    /// Creates the page and pushes it with <paramref name="param"/>: over an Active top the two swap (the top is
    /// hidden and stays below), otherwise the page is shown alone. With <paramref name="popPreviousAfterShow"/> the
    /// former top is closed afterwards, so the page takes its place. None when another stack operation runs.
    /// </summary>
    public static async Task<Entity?> Push(this UIComponent self, string component_name, IUIParam? param, bool popPreviousAfterShow)
    {
        if (self.excuting)
            return null;
        self.excuting = true;
        var selfId = self.InstanceId;
        try
        {
            var ui = await self._DoCreate(component_name, param);
            var container = (UIBase)ui.Parent!;
            var old = self.stack.Last is { } top && !top.Value.container.IsDisposed ? top.Value.container : null;
            var oldId = old?.InstanceId ?? 0;
            self.stackNodeCache[container] = self.stack.AddLast((container, param));
            if (old is not null && old.state == UILifeCycleState.Active)
                await self._ActiveAndDeactive(container, old);
            else
                await self.Active(container);
            if (popPreviousAfterShow && old is not null && old.InstanceId == oldId)
                await self._DoClose(old);
            return ui;
        }
        finally
        {
            if (self.InstanceId == selfId)
                self.excuting = false;
        }
    }

    /// <inheritdoc cref="Push(UIComponent, string, IUIParam?, bool)"/>
    public static async Task<T?> Push<T>(this UIComponent self, IUIParam? param, bool popPreviousAfterShow) where T : Entity =>
        (T?)await self.Push(typeof(T).Name, param, popPreviousAfterShow);

    /// <summary>The class name of the top page; "" for an empty stack.</summary>
    public static string Peak(this UIComponent self) => self.stack.Last?.Value.container.componentName ?? string.Empty;

    /// <summary>
    /// Takes the top page off and closes it; the page below becomes the top again with the parameter it was pushed
    /// with and, when hidden, is shown (swapping with the old top when that one is Active).
    /// </summary>
    /// <exception cref="InvalidOperationException">Fewer than two pages, or the top in a transition.</exception>
    public static async Task Pop(this UIComponent self)
    {
        if (self.excuting)
            return;
        self.excuting = true;
        var selfId = self.InstanceId;
        try
        {
            if (self.stack.Count < 2)
                throw new InvalidOperationException("[UI] Invalid Pop Operation! stack.Count == 1");
            var old = self.stack.Last!.Value.container;
            if (old.state is not (UILifeCycleState.Deactive or UILifeCycleState.Active))
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "[UI] Invalid Pop Operation! top = {0}, state = {1}", old.componentName, old.state));
            self.stack.RemoveLast();
            self.stackNodeCache.Remove(old);
            var (top, param) = self.stack.Last!.Value;
            top.openParam = param;
            var oldId = old.InstanceId;
            if (top.state == UILifeCycleState.Deactive)
            {
                if (old.state == UILifeCycleState.Deactive)
                    await self.Active(top);
                else
                    await self._ActiveAndDeactive(top, old);
            }
            if (old.InstanceId == oldId)
                await self._DoClose(old);
        }
        finally
        {
            if (self.InstanceId == selfId)
                self.excuting = false;
        }
    }

    /// <summary>Resets the stack to a new page of the class registered under <paramref name="name"/>; an unknown name fails the creation and leaves the stack as it was.</summary>
    public static Task<Entity?> ResetStack(this UIComponent self, string name, IUIParam? param) =>
        self._ResetStack(self._ComponentName2Type(name)?.Name ?? name, param);

    /// <inheritdoc cref="ResetStack(UIComponent, Type?, IUIParam?)"/>
    public static async Task<T?> ResetStack<T>(this UIComponent self, IUIParam? param) where T : Entity =>
        (T?)await self.ResetStack(typeof(T), param);

    /// <summary>
    /// Creates the page, then takes every former page off the stack, pushes the new one, hides the former Active
    /// pages while showing it (the list swap) and closes the former pages from the old top down, one after another.
    /// None when another stack operation runs; no class fails the creation and leaves the stack as it was.
    /// </summary>
    public static Task<Entity?> ResetStack(this UIComponent self, Type? type, IUIParam? param) => self._ResetStack(type?.Name ?? string.Empty, param);

    private static async Task<Entity?> _ResetStack(this UIComponent self, string component_name, IUIParam? param)
    {
        if (self.excuting)
            return null;
        self.excuting = true;
        var selfId = self.InstanceId;
        using var to_close = ListComponent<UIBase>.Create();
        using var to_hide = ListComponent<UIBase>.Create();
        using var closeIds = ListComponent<long>.Create();
        try
        {
            var ui = await self._DoCreate(component_name, param);
            var container = (UIBase)ui.Parent!;
            while (self.stack.Last is { } node)
            {
                var former = node.Value.container;
                self.stack.RemoveLast();
                self.stackNodeCache.Remove(former);
                if (former.state == UILifeCycleState.Active)
                    to_hide.Add(former);
                to_close.Add(former);
                closeIds.Add(former.InstanceId);
            }
            self.stackNodeCache[container] = self.stack.AddLast((container, param));
            await self._ActiveAndDeactive(container, to_hide.List);
            for (var i = 0; i < to_close.Count; i++)
            {
                if (to_close[i].InstanceId == closeIds[i])
                    await self._DoClose(to_close[i]);
            }
            return ui;
        }
        finally
        {
            if (self.InstanceId == selfId)
                self.excuting = false;
        }
    }

    /// <summary>
    /// The swap of two pages: the incoming page's before-show, the outgoing page's before-hide, the incoming page
    /// shown before the outgoing one is hidden, then their after-show and after-hide. A page disposed meanwhile is
    /// left out of the remaining steps.
    /// </summary>
    private static async Task _ActiveAndDeactive(this UIComponent self, UIBase to_active, UIBase to_deactive)
    {
        _ = self;
        if (to_active.state == UILifeCycleState.Active || to_deactive.state == UILifeCycleState.Deactive)
            throw new InvalidOperationException("[UI] Invalid Pop Operation!");
        var life = UILifeCycleComponent.Instance!;
        var activeId = to_active.InstanceId;
        var deactiveId = to_deactive.InstanceId;
        await life.HandleBeforeShow(to_active);
        if (to_deactive.InstanceId == deactiveId)
            await life.HandleBeforeHide(to_deactive);
        if (to_active.InstanceId == activeId)
            SetShown(to_active, true);
        if (to_deactive.InstanceId == deactiveId)
            SetShown(to_deactive, false);
        if (to_active.InstanceId == activeId)
            await life.HandleAfterShow(to_active);
        if (to_deactive.InstanceId == deactiveId)
            await life.HandleAfterHide(to_deactive);
    }

    /// <summary>
    /// The list swap: every outgoing page's before-hide, the incoming page's before-show, the outgoing pages hidden
    /// before the incoming one is shown, then the outgoing after-hides and the incoming after-show. A page disposed
    /// meanwhile is left out of the remaining steps.
    /// </summary>
    private static async Task _ActiveAndDeactive(this UIComponent self, UIBase to_active, List<UIBase> to_deactive)
    {
        _ = self;
        if (to_active.state != UILifeCycleState.Deactive)
            throw new InvalidOperationException("[UI] Invalid Operation!");
        foreach (var page in to_deactive)
        {
            if (page.state != UILifeCycleState.Active)
                throw new InvalidOperationException("[UI] Invalid Operation!");
        }
        var life = UILifeCycleComponent.Instance!;
        var activeId = to_active.InstanceId;
        using var ids = ListComponent<long>.Create();
        foreach (var page in to_deactive)
            ids.Add(page.InstanceId);
        for (var i = 0; i < to_deactive.Count; i++)
        {
            if (to_deactive[i].InstanceId == ids[i])
                await life.HandleBeforeHide(to_deactive[i]);
        }
        if (to_active.InstanceId == activeId)
            await life.HandleBeforeShow(to_active);
        for (var i = 0; i < to_deactive.Count; i++)
        {
            if (to_deactive[i].InstanceId == ids[i])
                SetShown(to_deactive[i], false);
        }
        if (to_active.InstanceId == activeId)
            SetShown(to_active, true);
        for (var i = 0; i < to_deactive.Count; i++)
        {
            if (to_deactive[i].InstanceId == ids[i])
                await life.HandleAfterHide(to_deactive[i]);
        }
        if (to_active.InstanceId == activeId)
            await life.HandleAfterShow(to_active);
    }

    private static void SetShown(UIBase container, bool shown)
    {
        if (container.sceneObject is { IsAlive: true } sceneObject)
            sceneObject.SetActive(shown);
    }
}
