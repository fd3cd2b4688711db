using Novaro.Engine.Tasks;

namespace Novaro;

/// <summary>
/// Reaches live UIs from outside and runs a visitor on each under its container's lock (type
/// <see cref="AsyncLockComponent.UI"/>, key = the container's <see cref="Entity.InstanceId"/>, its token, 3000 ms),
/// so a visit never overlaps that container's event reactions, button handlers or other visits. A template
/// visited directly locks on its own id. The lock is not re-entrant: a visitor must not await locked work of
/// its own container. Main thread only.
/// </summary>
/// <remarks>
/// The selection follows the registry's order and is made before any lock is asked for; a container that
/// leaves the state it was selected in while its visit waits is still visited. A container closed or disposed
/// meanwhile (and perhaps reused from the pool under a new id) is not: the visit ends normally without calling
/// the visitor. Every other failure (no UI manager, a container without a cancellation source, the visitor's
/// own) ends the returned task, never the call itself.
/// </remarks>
public static class UIVisitor
{
    /// <summary>Visits the first UI of class <typeparamref name="T"/> whose container is Active; nothing when there is none.</summary>
    public static async Task VisitOne<T>(Func<Entity, Task> visitor) where T : Entity =>
        await _Visit(UIComponent.Instance!.GetOne<T>(false), visitor);

    /// <inheritdoc cref="VisitOne{T}(Func{Entity, Task})"/>
    public static async Task VisitOne<T>(Action<Entity> visitor) where T : Entity =>
        await _Visit(UIComponent.Instance!.GetOne<T>(false), visitor);

    /// <summary>Visits the first UI of class <paramref name="type"/> whose container is Active; nothing when there is none.</summary>
    public static async Task VisitOne(Type type, Func<Entity, Task> visitor) =>
        await _Visit(UIComponent.Instance!.GetOne(type, false), visitor);

    /// <inheritdoc cref="VisitOne(Type, Func{Entity, Task})"/>
    public static async Task VisitOne(Type type, Action<Entity> visitor) =>
        await _Visit(UIComponent.Instance!.GetOne(type, false), visitor);

    /// <summary>Visits the first Active UI of the class registered under <paramref name="name"/>; nothing when there is none or the name is unknown.</summary>
    public static async Task VisitOne(string name, Func<Entity, Task> visitor) =>
        await _Visit(UIComponent.Instance!.GetOne(name, false), visitor);

    /// <inheritdoc cref="VisitOne(string, Func{Entity, Task})"/>
    public static async Task VisitOne(string name, Action<Entity> visitor) =>
        await _Visit(UIComponent.Instance!.GetOne(name, false), visitor);

    /// <summary>
    /// Visits the first UI of the class registered under <paramref name="name"/> whose container is Active or,
    /// with <paramref name="notOnlyActive"/>, AfterShow, Active or BeforeHide.
    /// </summary>
    public static async Task VisitOne(string name, Action<Entity> visitor, bool notOnlyActive) =>
        await _Visit(UIComponent.Instance!.GetOne(name, notOnlyActive), visitor);

    /// <summary>Visits every Active container of every class, all started at once, and waits for them together.</summary>
    public static Task VisitAll(Func<UIBase, Task> visitor) => _VisitAll(s_allActive, container => _LockAndVisit(container, visitor));

    /// <inheritdoc cref="VisitAll(Func{UIBase, Task})"/>
    public static Task VisitAll(Action<UIBase> visitor) => _VisitAll(s_allActive, container => _LockAndVisit(container, visitor));

    /// <summary>Visits every UI of class <typeparamref name="T"/> whose container is Active, all started at once.</summary>
    public static Task VisitAll<T>(Func<Entity, Task> visitor) where T : Entity =>
        _VisitAll(ActiveOf<T>.Query, entry => _LockAndVisit(entry, visitor));

    /// <inheritdoc cref="VisitAll{T}(Func{Entity, Task})"/>
    public static Task VisitAll<T>(Action<Entity> visitor) where T : Entity =>
        _VisitAll(ActiveOf<T>.Query, entry => _LockAndVisit(entry, visitor));

    /// <summary>Visits every UI of class <paramref name="type"/> whose container is Active, all started at once.</summary>
    public static Task VisitAll(Type type, Func<Entity, Task> visitor) =>
        _VisitAll<Entity>((ui, list) => ui.GetAll(type, list), entry => _LockAndVisit(entry, visitor));

    /// <inheritdoc cref="VisitAll(Type, Func{Entity, Task})"/>
    public static Task VisitAll(Type type, Action<Entity> visitor) =>
        _VisitAll<Entity>((ui, list) => ui.GetAll(type, list), entry => _LockAndVisit(entry, visitor));

    /// <summary>Visits every registered container of <paramref name="layer"/> in any state (hidden ones too; every template for <see cref="UILayer.Template"/>).</summary>
    public static Task VisitAll(UILayer layer, Func<UIBase, Task> visitor) =>
        _VisitAll<UIBase>((ui, list) => ui.GetAll(layer, list), container => _LockAndVisit(container, visitor));

    /// <inheritdoc cref="VisitAll(UILayer, Func{UIBase, Task})"/>
    public static Task VisitAll(UILayer layer, Action<UIBase> visitor) =>
        _VisitAll<UIBase>((ui, list) => ui.GetAll(layer, list), container => _LockAndVisit(container, visitor));

    private static readonly Action<UIComponent, ListComponent<UIBase>> s_allActive = static (ui, list) => ui.GetAll(list);

    private static class ActiveOf<T> where T : Entity
    {
        public static readonly Action<UIComponent, ListComponent<T>> Query = static (ui, list) => ui.GetAll(list, true);
    }

    private static Task _Visit(Entity? ui, Func<Entity, Task> visitor) => ui is null ? Task.CompletedTask : _LockAndVisit(ui, visitor);

    private static Task _Visit(Entity? ui, Action<Entity> visitor) => ui is null ? Task.CompletedTask : _LockAndVisit(ui, visitor);

    /// <summary>The container's lock: reads its token now, then waits for (UI, its id); null when the visit of <paramref name="target"/> is to be abandoned.</summary>
    private static ValueTask<AsyncLock?> _Lock(UIBase container, Entity target) => UIContainerLock.Enter(container, target);

    private static Task _LockAndVisit(UIBase container, Func<UIBase, Task> visitor) =>
        _LockAndVisit(container, container, visitor);

    private static Task _LockAndVisit(Entity ui, Func<Entity, Task> visitor) =>
        ui.GetParent<UIBase>() is { } container ? _LockAndVisit(container, ui, visitor) : Task.CompletedTask;

    private static Task _LockAndVisit(UIBase container, Action<UIBase> visitor) =>
        _LockAndVisit(container, container, _Awaitable(visitor));

    private static Task _LockAndVisit(Entity ui, Action<Entity> visitor) =>
        ui.GetParent<UIBase>() is { } container ? _LockAndVisit(container, ui, _Awaitable(visitor)) : Task.CompletedTask;

    /// <summary>
    /// Holds the container's lock while the visitor runs on <paramref name="target"/> (the container or its UI
    /// component). A container closed, disposed or reused from the pool while the visit waited is not visited,
    /// and the lock is given back.
    /// </summary>
    private static async Task _LockAndVisit<TTarget>(UIBase container, TTarget target, Func<TTarget, Task> visitor) where TTarget : Entity
    {
        using var handle = await _Lock(container, target);
        if (handle is not null)
            await visitor(target);
    }

    /// <summary>
    /// Runs the query into a pooled selection and starts a visit of every entry before awaiting any, then waits
    /// for them together (ending at the first failure); both lists go back to the pool however it ends.
    /// </summary>
    private static async Task _VisitAll<T>(Action<UIComponent, ListComponent<T>> query, Func<T, Task> visit)
    {
        var tasks = ListComponent<Task>.Create();
        var selection = ListComponent<T>.Create();
        try
        {
            query(UIComponent.Instance!, selection);
            foreach (var entry in selection.List)
                tasks.Add(visit(entry));
            if (tasks.Count > 0)
                await FrameTasks.WhenAll(tasks.List);
        }
        finally
        {
            tasks.Dispose();
            selection.Dispose();
        }
    }

    private static Func<T, Task> _Awaitable<T>(Action<T> visitor) => target =>
    {
        visitor(target);
        return Task.CompletedTask;
    };
}
