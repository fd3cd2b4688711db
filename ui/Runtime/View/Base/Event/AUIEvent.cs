namespace Novaro;

/// <summary>
/// An event handler that, when an <typeparamref name="EventType"/> record is published, runs the reaction
/// <see cref="Run(UI, EventType)"/> once for every registered UI of class <typeparamref name="UI"/> whose
/// container's state lies within <see cref="_refreshState"/>, each under its container's lock unless
/// <see cref="_useLock"/> is false. Concrete handlers carry the event attribute and are registered like every
/// event handler; a failure of the fan-out is logged by <see cref="AEvent{A}.Handle"/>, never seen by the publisher.
/// </summary>
/// <remarks>
/// <para>The UIs are chosen once, when the record arrives, in registry order (pages, windows, widgets, top UIs and
/// templates alike). Reactions are started in batches of at most 50: the next batch starts when the whole batch
/// has ended, and the first failure in a batch ends the fan-out (UIs after that batch get nothing; the batch's
/// other reactions go on unobserved). The state test is made when the loop reaches a UI; a UI disposed (or
/// reused from the pool) by then is skipped, and one closed or disposed while its reaction waits for the lock
/// gets no reaction.</para>
/// <para>The lock is shared with the button handlers, group handlers and visits of the same container, which
/// run one at a time in the order they asked for it; it is not re-entrant, so a reaction must not await locked
/// work of its own container. Main thread only.</para>
/// </remarks>
public abstract class AUIEvent<UI, EventType> : AEvent<EventType>
    where UI : Entity
    where EventType : struct
{
    /// <summary>BeforeShow, AfterShow and Active: showing and shown UIs.</summary>
    public const UILifeCycleState DEFAULT = UILifeCycleState.BeforeShow | UILifeCycleState.AfterShow | UILifeCycleState.Active;

    /// <summary>Every state.</summary>
    public const UILifeCycleState ANY = UILifeCycleState.Deactive | DEFAULT | UILifeCycleState.BeforeHide | UILifeCycleState.AfterHide;

    protected AUIEvent()
    {
    }

    /// <summary>The states whose containers get the reaction; <see cref="DEFAULT"/> unless overridden.</summary>
    protected virtual UILifeCycleState _refreshState => DEFAULT;

    /// <summary>Whether each reaction runs under its container's lock; true unless overridden.</summary>
    protected virtual bool _useLock => true;

    /// <summary>The fan-out: the reaction for every selected UI, in batches of at most 50.</summary>
    protected sealed override async Task Run(EventType args)
    {
        var tasks = ListComponent<Task>.Create();
        var list = ListComponent<UI>.Create();
        var ids = ListComponent<long>.Create();
        try
        {
            UIComponent.Instance!.GetAll(list, false);
            UIEventFanOut.SaveIds(list, ids);
            for (var i = 0; i < list.Count; i++)
            {
                if (UIEventFanOut.Container(list, ids, i) is not { } container || (container.state & ~_refreshState) != 0)
                    continue;
                await UIEventFanOut.Add(tasks, _Run(container, list[i], args));
            }
            await UIEventFanOut.Rest(tasks);
        }
        finally
        {
            ids.Dispose();
            list.Dispose();
            tasks.Dispose();
        }
    }

    /// <summary>The reaction for one UI.</summary>
    protected abstract Task Run(UI ui, EventType args);

    /// <summary>One UI: its reaction under its container's lock, or at once without it; none when the container went while the lock was awaited.</summary>
    private async Task _Run(UIBase uibase, UI ui, EventType args)
    {
        // Fails for a container that has lost its cancellation source, locked or not.
        _ = uibase.token;
        if (!_useLock)
        {
            await Run(ui, args);
            return;
        }
        using var handle = await UIContainerLock.Enter(uibase, ui);
        if (handle is not null)
            await Run(ui, args);
    }
}
