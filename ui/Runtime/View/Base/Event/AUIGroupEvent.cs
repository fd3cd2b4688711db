namespace Novaro;

/// <summary>
/// An event handler that, when an <typeparamref name="EventType"/> record is published, calls for every Active
/// UI whose class carries <typeparamref name="Attr"/> the static method that the attribute names, each call under
/// the UI container's lock. A concrete handler only names the two type parameters.
/// </summary>
/// <remarks>
/// The classes are those the registry files under exactly <typeparamref name="Attr"/>; their UIs are chosen once,
/// Active when the record arrives, in that order. Calls are started in batches of at most 50, as in
/// <see cref="AUIEvent{UI, EventType}"/>; the first failure ends the fan-out. Each UI's attribute is read afresh,
/// which looks its method up again; a class that carries <typeparamref name="Attr"/> twice fails the lookup and
/// ends the fan-out. A UI closed or disposed (or reused from the pool) before its call runs gets no call. Main
/// thread only.
/// </remarks>
public abstract class AUIGroupEvent<Attr, EventType> : AEvent<EventType>
    where Attr : UIAttribute
    where EventType : struct
{
    protected AUIGroupEvent()
    {
    }

    /// <summary>The fan-out: the named method for every Active UI of every carrying class, in batches of at most 50.</summary>
    protected sealed override async Task Run(EventType args)
    {
        var tasks = ListComponent<Task>.Create();
        var list = ListComponent<Entity>.Create();
        var ids = ListComponent<long>.Create();
        try
        {
            foreach (var type in EventSystem.Instance.GetTypes(typeof(Attr)))
                UIComponent.Instance!.GetAll(type, list);
            UIEventFanOut.SaveIds(list, ids);
            for (var i = 0; i < list.Count; i++)
            {
                if (UIEventFanOut.Container(list, ids, i) is not { } container)
                    continue;
                // A fresh attribute object, whose constructor looks the method up again; two of them fail here.
                var ui = list[i];
                if (Attribute.GetCustomAttribute(ui.GetType(), typeof(Attr), true) is not Attr attr)
                    continue;
                await UIEventFanOut.Add(tasks, _Run(container, attr, ui, args));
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

    /// <summary>One UI: the attribute's method under the container's lock; none when the container went while the lock was awaited.</summary>
    private static async Task _Run(UIBase uibase, Attr attr, Entity ui, EventType args)
    {
        using var handle = await UIContainerLock.Enter(uibase, ui);
        if (handle is not null)
            await attr.Invoke(ui, args);
    }
}
