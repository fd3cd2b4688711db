using System.Globalization;

namespace Novaro;

public sealed partial class EventSystem
{
    private Dictionary<Type, object[]> _all_events = [];
    private Dictionary<Type, Dictionary<long, object>> _all_invokers = [];

    /// <summary>
    /// Starts every handler of <typeparamref name="T"/>, in registration order, each running up to its first
    /// suspension before the next starts; the task completes when all have finished. Handler failures are
    /// logged and never fail the task. A registration made by a handler leaves this publish unchanged.
    /// </summary>
    public async Task Publish<T>(T a) where T : struct
    {
        if (!_all_events.TryGetValue(typeof(T), out var handlers))
            return;
        var tasks = ListComponent<Task>.Create();
        try
        {
            var pending = false;
            foreach (var handler in handlers)
            {
                if (handler is not AEvent<T> aEvent)
                {
                    Log.Error("event error: " + handler.GetType().Name);
                    continue;
                }
                var task = aEvent.Handle(a);
                pending |= !task.IsCompleted;
                tasks.Add(task);
            }
            // Handlers that finished synchronously need no combined wait (and no allocation).
            if (pending)
            {
                try
                {
                    await Task.WhenAll(tasks.List);
                }
                catch (Exception e)
                {
                    Log.Error(e);
                }
            }
        }
        finally
        {
            tasks.Dispose();
        }
    }

    /// <summary>Starts every handler of <typeparamref name="T"/> and returns without waiting for them.</summary>
    public void PublishSync<T>(T a) where T : struct
    {
        try
        {
            if (!_all_events.TryGetValue(typeof(T), out var handlers))
                return;
            foreach (var handler in handlers)
            {
                if (handler is AEvent<T> aEvent)
                    _ = aEvent.Handle(a);
            }
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.CurrentCulture, "[PublishSync] err={0}", e));
        }
    }

    /// <summary>Calls the handler filed under (<typeparamref name="A"/>, 0).</summary>
    public void Invoke<A>(A args) where A : struct => Invoke(0, args);

    /// <summary>
    /// Calls the handler filed under (<typeparamref name="A"/>, <paramref name="type"/>) synchronously. Throws
    /// "Invoke error1/2/3" when there is none or it has the wrong base; the handler's own failures pass through.
    /// </summary>
    public void Invoke<A>(long type, A args) where A : struct
    {
        var handler = FindInvoker<A>(type, "Invoke error1: {0} {1}", "Invoke error2: {0} {1}");
        if (handler is not AInvokeHandler<A> invoker)
            throw Fail("Invoke error3, not AInvokeHandler: {0} {1}", type, typeof(A).FullName);
        invoker.Handle(args);
    }

    public T Invoke<A, T>(A args) where A : struct => Invoke<A, T>(0, args);

    /// <summary>As <see cref="Invoke{A}(long, A)"/> for a handler that answers a <typeparamref name="T"/> (messages "Invoke error4/5/6").</summary>
    public T Invoke<A, T>(long type, A args) where A : struct
    {
        var handler = FindInvoker<A>(type, "Invoke error4: {0} {1}", "Invoke error5: {0} {1}");
        if (handler is not AInvokeHandler<A, T> invoker)
            throw Fail("Invoke error6, not AInvokeHandler: {0} {1} {2} ", type, typeof(A).FullName, typeof(T).FullName);
        return invoker.Handle(args);
    }

    private object FindInvoker<A>(long type, string noArgumentType, string noId)
    {
        if (!_all_invokers.TryGetValue(typeof(A), out var byId))
            throw Fail(noArgumentType, type, typeof(A).FullName);
        if (!byId.TryGetValue(type, out var handler))
            throw Fail(noId, type, typeof(A).FullName);
        return handler;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2201:Do not raise reserved exception types",
        Justification = "Callers of the registry match these plain exceptions by their fixed message texts.")]
    private static Exception Fail(string format, params object?[] args) =>
        new(string.Format(CultureInfo.InvariantCulture, format, args));

    private static Dictionary<Type, object[]> BuildEventIndex(Dictionary<Type, HashSet<Type>> types)
    {
        var events = new Dictionary<Type, List<object>>();
        foreach (var type in Filed(types, typeof(EventAttribute)))
        {
            var handler = Activator.CreateInstance(type);
            if (handler is not IEvent aEvent)
                throw Fail("type not is AEvent: {0}", type.Name);
            var eventType = aEvent.GetEventType();
            if (!events.TryGetValue(eventType, out var list))
                events.Add(eventType, list = []);
            list.Add(handler);
        }
        return events.ToDictionary(p => p.Key, p => p.Value.ToArray());
    }

    private static Dictionary<Type, Dictionary<long, object>> BuildInvokeIndex(Dictionary<Type, HashSet<Type>> types)
    {
        var invokers = new Dictionary<Type, Dictionary<long, object>>();
        foreach (var type in Filed(types, typeof(InvokeAttribute)))
        {
            var handler = Activator.CreateInstance(type);
            if (handler is not IInvoke invoke)
                throw Fail("type not is callback: {0}", type.Name);
            // Only the ids the class declares itself; an inherited attribute files it nowhere.
            foreach (InvokeAttribute attribute in type.GetCustomAttributes(typeof(InvokeAttribute), inherit: false))
            {
                if (!invokers.TryGetValue(invoke.Type, out var byId))
                    invokers.Add(invoke.Type, byId = []);
                try
                {
                    byId.Add(attribute.Type, handler);
                }
                catch (ArgumentException e)
                {
                    throw new InvalidOperationException(
                        string.Format(CultureInfo.InvariantCulture, "action type duplicate: {0} {1}", invoke.Type.Name, attribute.Type), e);
                }
            }
        }
        return invokers;
    }
}
