namespace Corvane;

/// <summary>
/// A static bus of integer-numbered messages with zero to five typed arguments. The first handler registered for an
/// id fixes that id's parameter list; a handler with another list is refused with an error.
/// </summary>
/// <remarks>
/// A broadcast calls the handlers in registration order on the caller's thread, without catching: a handler's failure
/// ends the broadcast and reaches the broadcaster. The chain is an immutable delegate, so a broadcast runs the chain it
/// started with: handlers added or removed meanwhile take effect from the next broadcast, and broadcasting allocates
/// nothing. Main thread only.
/// </remarks>
public static class TMessenger
{
    private static readonly Dictionary<int, Delegate> s_Listeners = [];

    public static void AddListener(int msg, Action handler) => AddListenerImpl(msg, handler);

    public static void RemoveListener(int msg, Action handler) => RemoveListenerImpl(msg, handler);

    public static void AddListener<T1>(int msg, Action<T1> handler) => AddListenerImpl(msg, handler);

    public static void RemoveListener<T1>(int msg, Action<T1> handler) => RemoveListenerImpl(msg, handler);

    public static void AddListener<T1, T2>(int msg, Action<T1, T2> handler) => AddListenerImpl(msg, handler);

    public static void RemoveListener<T1, T2>(int msg, Action<T1, T2> handler) => RemoveListenerImpl(msg, handler);

    public static void AddListener<T1, T2, T3>(int msg, Action<T1, T2, T3> handler) => AddListenerImpl(msg, handler);

    public static void RemoveListener<T1, T2, T3>(int msg, Action<T1, T2, T3> handler) => RemoveListenerImpl(msg, handler);

    public static void AddListener<T1, T2, T3, T4>(int msg, Action<T1, T2, T3, T4> handler) => AddListenerImpl(msg, handler);

    public static void RemoveListener<T1, T2, T3, T4>(int msg, Action<T1, T2, T3, T4> handler) => RemoveListenerImpl(msg, handler);

    public static void AddListener<T1, T2, T3, T4, T5>(int msg, Action<T1, T2, T3, T4, T5> handler) => AddListenerImpl(msg, handler);

    public static void RemoveListener<T1, T2, T3, T4, T5>(int msg, Action<T1, T2, T3, T4, T5> handler) => RemoveListenerImpl(msg, handler);

    public static void BroadCast(int msg)
    {
        if (!s_Listeners.TryGetValue(msg, out var chain))
            return;
        if (chain is not Action handlers)
            throw NotMatching(msg, chain, typeof(Action));
        handlers();
    }

    public static void BroadCast<T1>(int msg, T1 p1)
    {
        if (!s_Listeners.TryGetValue(msg, out var chain))
            return;
        if (chain is not Action<T1> handlers)
            throw NotMatching(msg, chain, typeof(Action<T1>));
        handlers(p1);
    }

    public static void BroadCast<T1, T2>(int msg, T1 p1, T2 p2)
    {
        if (!s_Listeners.TryGetValue(msg, out var chain))
            return;
        if (chain is not Action<T1, T2> handlers)
            throw NotMatching(msg, chain, typeof(Action<T1, T2>));
        handlers(p1, p2);
    }

    public static void BroadCast<T1, T2, T3>(int msg, T1 p1, T2 p2, T3 p3)
    {
        if (!s_Listeners.TryGetValue(msg, out var chain))
            return;
        if (chain is not Action<T1, T2, T3> handlers)
            throw NotMatching(msg, chain, typeof(Action<T1, T2, T3>));
        handlers(p1, p2, p3);
    }

    public static void BroadCast<T1, T2, T3, T4>(int msg, T1 p1, T2 p2, T3 p3, T4 p4)
    {
        if (!s_Listeners.TryGetValue(msg, out var chain))
            return;
        if (chain is not Action<T1, T2, T3, T4> handlers)
            throw NotMatching(msg, chain, typeof(Action<T1, T2, T3, T4>));
        handlers(p1, p2, p3, p4);
    }

    public static void BroadCast<T1, T2, T3, T4, T5>(int msg, T1 p1, T2 p2, T3 p3, T4 p4, T5 p5)
    {
        if (!s_Listeners.TryGetValue(msg, out var chain))
            return;
        if (chain is not Action<T1, T2, T3, T4, T5> handlers)
            throw NotMatching(msg, chain, typeof(Action<T1, T2, T3, T4, T5>));
        handlers(p1, p2, p3, p4, p5);
    }

    /// <summary>Whether <paramref name="msg"/> has any handler.</summary>
    public static bool HasListener(int msg) => s_Listeners.ContainsKey(msg);

    /// <summary>Handlers registered for <paramref name="msg"/> (a handler registered twice counts twice).</summary>
    public static int ListenerCount(int msg) => s_Listeners.TryGetValue(msg, out var chain) ? chain.GetInvocationList().Length : 0;

    /// <summary>Drops every handler: a fresh process for tests.</summary>
    internal static void ClearForTests() => s_Listeners.Clear();

    private static void AddListenerImpl(int msg, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!s_Listeners.TryGetValue(msg, out var chain))
        {
            s_Listeners[msg] = handler;
            return;
        }
        if (chain.GetType() != handler.GetType())
        {
            var existing = ParameterTypes(chain.GetType());
            var added = ParameterTypes(handler.GetType());
            Log.Error(string.Format(existing.Length != added.Length
                ? "TMessenger.AddListenerImpl Msg:{0} Already Registered,But New Msg Param Count Not Match"
                : "TMessenger.AddListenerImpl Msg:{0} Already Registered,But New Msg Param Type Not Match", msg));
            return;
        }
        s_Listeners[msg] = Delegate.Combine(chain, handler);
    }

    private static void RemoveListenerImpl(int msg, Delegate handler)
    {
        if (handler is null || !s_Listeners.TryGetValue(msg, out var chain))
            return;
        var rest = Delegate.Remove(chain, handler);
        if (rest is null)
            s_Listeners.Remove(msg);
        else
            s_Listeners[msg] = rest;
    }

    private static Type[] ParameterTypes(Type delegateType) =>
        delegateType.IsGenericType ? delegateType.GetGenericArguments() : Type.EmptyTypes;

    private static InvalidCastException NotMatching(int msg, Delegate chain, Type broadcast) =>
        new($"TMessenger.BroadCast Msg:{msg} handlers take {chain.GetType()}, the broadcast passes {broadcast}");
}
