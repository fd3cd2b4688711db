using System.Globalization;

namespace Novaro;

public sealed partial class EventSystem
{
    private Dictionary<Type, object[]> _all_events = [];
    private Dictionary<Type, Dictionary<long, object>> _all_invokers = [];

    /// <summary>
    /// The per-registry caches of handlers by argument type, one slot per type; a rebuild starts them
    /// empty. They sit in the registry rather than in static fields, so dropped handlers (and the modules
    /// they came from) are not kept alive.
    /// </summary>
    private object?[] _event_slots = [];
    private object?[] _invoke_slots = [];

    private static int s_lastSlot = -1;

    /// <summary>
    /// Starts every handler of <typeparamref name="T"/>, in registration order, each running up to its first
    /// suspension before the next starts; the task completes when all have finished. Handler failures are
    /// logged and never fail the task. A registration made by a handler leaves this publish unchanged.
    /// </summary>
    public Task Publish<T>(T a) where T : struct
    {
        var entry = Events<T>();
        if (entry.Handlers is not { } handlers)
            return Task.CompletedTask;
        // Only handlers still running need the combined wait; a publish whose handlers all finished
        // synchronously takes no list and allocates nothing.
        ListComponent<Task>? pending = null;
        if (entry.Typed is { } typed)
        {
            // What each handler's Handle does, inline: handlers that finish synchronously cost one call
            // each and no frame of their own.
            foreach (var aEvent in typed)
            {
                Task task;
                try
                {
                    task = aEvent.RunUnguarded(a);
                }
                catch (Exception e)
                {
                    Log.Error(e);
                    continue;
                }
                if (task is not null && task.IsCompletedSuccessfully)
                    continue;
                task = task is null ? aEvent.NoTask() : AEvent<T>.Observe(task);
                if (!task.IsCompleted)
                    (pending ??= ListComponent<Task>.Create()).Add(task);
            }
        }
        else
        {
            foreach (var handler in handlers)
            {
                if (handler is not AEvent<T> aEvent)
                {
                    Log.Error("event error: " + handler.GetType().Name);
                    continue;
                }
                var task = aEvent.Handle(a);
                if (!task.IsCompleted)
                    (pending ??= ListComponent<Task>.Create()).Add(task);
            }
        }
        return pending is null ? Task.CompletedTask : WaitAll(pending);
    }

    /// <summary>The handlers filed under <typeparamref name="T"/> in the current index; looked up once per rebuild.</summary>
    private EventEntry<T> Events<T>() where T : struct
    {
        var slot = ArgumentSlot<T>.Id;
        var slots = _event_slots;
        if ((uint)slot < (uint)slots.Length && slots[slot] is EventEntry<T> entry)
            return entry;
        _all_events.TryGetValue(typeof(T), out var handlers);
        entry = new EventEntry<T>(handlers);
        Fill(ref _event_slots, slot, entry);
        return entry;
    }

    /// <summary>Stores <paramref name="value"/> at <paramref name="slot"/>, growing the table when needed.</summary>
    private static void Fill(ref object?[] slots, int slot, object value)
    {
        if (slot >= slots.Length)
            Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
        slots[slot] = value;
    }

    /// <summary>A number per argument type, given out on first use: its slot in the caches.</summary>
    private static class ArgumentSlot<T>
    {
        public static readonly int Id = Interlocked.Increment(ref s_lastSlot);
    }

    private sealed class EventEntry<T>(object[]? handlers) where T : struct
    {
        public readonly object[]? Handlers = handlers;

        /// <summary>The same handlers typed, when every one is an <see cref="AEvent{A}"/>; null otherwise.</summary>
        public readonly AEvent<T>[]? Typed =
            handlers is not null && Array.TrueForAll(handlers, h => h is AEvent<T>) ? Array.ConvertAll(handlers, h => (AEvent<T>)h) : null;
    }

    private static async Task WaitAll(ListComponent<Task> tasks)
    {
        try
        {
            await Task.WhenAll(tasks.List);
        }
        catch (Exception e)
        {
            Log.Error(e);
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
            if (Events<T>().Handlers is not { } handlers)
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
        var slot = ArgumentSlot<A>.Id;
        var slots = _invoke_slots;
        if ((uint)slot >= (uint)slots.Length || slots[slot] is not InvokeEntry entry)
        {
            _all_invokers.TryGetValue(typeof(A), out var byId);
            entry = new InvokeEntry(byId);
            Fill(ref _invoke_slots, slot, entry);
        }
        if (entry.ById is not { } handlers)
            throw Fail(noArgumentType, type, typeof(A).FullName);
        if (!handlers.TryGetValue(type, out var handler))
            throw Fail(noId, type, typeof(A).FullName);
        return handler;
    }

    private sealed class InvokeEntry(Dictionary<long, object>? byId)
    {
        public readonly Dictionary<long, object>? ById = byId;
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
