namespace Corvane;

/// <summary>
/// A static bus of integer-numbered messages with zero to five typed arguments. The first handler registered for an
/// id fixes that id's parameter list; a handler with another list is refused with an error.
/// </summary>
/// <remarks>
/// A broadcast calls the handlers in registration order on the caller's thread, without catching: a handler's failure
/// ends the broadcast and reaches the broadcaster. Each id's handlers sit in an array that is replaced, never changed, so a broadcast runs the handlers it
/// started with: handlers added or removed meanwhile take effect from the next broadcast, and broadcasting allocates
/// nothing. Main thread only.
/// </remarks>
public static class TMessenger
{
    private static readonly Dictionary<int, Chain> s_Listeners = [];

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
        if (chain is not Chain<Action> handlers)
            throw NotMatching(msg, chain, typeof(Action));
        var items = handlers.Items;
        for (var i = 0; i < items.Length; i++)
            items[i]();
    }

    public static void BroadCast<T1>(int msg, T1 p1)
    {
        if (!s_Listeners.TryGetValue(msg, out var chain))
            return;
        if (chain is not Chain<Action<T1>> handlers)
            throw NotMatching(msg, chain, typeof(Action<T1>));
        var items = handlers.Items;
        for (var i = 0; i < items.Length; i++)
            items[i](p1);
    }

    public static void BroadCast<T1, T2>(int msg, T1 p1, T2 p2)
    {
        if (!s_Listeners.TryGetValue(msg, out var chain))
            return;
        if (chain is not Chain<Action<T1, T2>> handlers)
            throw NotMatching(msg, chain, typeof(Action<T1, T2>));
        var items = handlers.Items;
        for (var i = 0; i < items.Length; i++)
            items[i](p1, p2);
    }

    public static void BroadCast<T1, T2, T3>(int msg, T1 p1, T2 p2, T3 p3)
    {
        if (!s_Listeners.TryGetValue(msg, out var chain))
            return;
        if (chain is not Chain<Action<T1, T2, T3>> handlers)
            throw NotMatching(msg, chain, typeof(Action<T1, T2, T3>));
        var items = handlers.Items;
        for (var i = 0; i < items.Length; i++)
            items[i](p1, p2, p3);
    }

    public static void BroadCast<T1, T2, T3, T4>(int msg, T1 p1, T2 p2, T3 p3, T4 p4)
    {
        if (!s_Listeners.TryGetValue(msg, out var chain))
            return;
        if (chain is not Chain<Action<T1, T2, T3, T4>> handlers)
            throw NotMatching(msg, chain, typeof(Action<T1, T2, T3, T4>));
        var items = handlers.Items;
        for (var i = 0; i < items.Length; i++)
            items[i](p1, p2, p3, p4);
    }

    public static void BroadCast<T1, T2, T3, T4, T5>(int msg, T1 p1, T2 p2, T3 p3, T4 p4, T5 p5)
    {
        if (!s_Listeners.TryGetValue(msg, out var chain))
            return;
        if (chain is not Chain<Action<T1, T2, T3, T4, T5>> handlers)
            throw NotMatching(msg, chain, typeof(Action<T1, T2, T3, T4, T5>));
        var items = handlers.Items;
        for (var i = 0; i < items.Length; i++)
            items[i](p1, p2, p3, p4, p5);
    }

    /// <summary>Whether <paramref name="msg"/> has any handler.</summary>
    public static bool HasListener(int msg) => s_Listeners.ContainsKey(msg);

    /// <summary>Handlers registered for <paramref name="msg"/> (a handler registered twice counts twice).</summary>
    public static int ListenerCount(int msg) => s_Listeners.TryGetValue(msg, out var chain) ? chain.Count : 0;

    /// <summary>Drops every handler: a fresh process for tests.</summary>
    internal static void ClearForTests() => s_Listeners.Clear();

    private static void AddListenerImpl<TDelegate>(int msg, TDelegate handler) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!s_Listeners.TryGetValue(msg, out var chain))
        {
            s_Listeners[msg] = new Chain<TDelegate>([handler]);
            return;
        }
        if (chain is not Chain<TDelegate> same)
        {
            var existing = ParameterTypes(chain.DelegateType);
            var added = ParameterTypes(typeof(TDelegate));
            Log.Error(string.Format(existing.Length != added.Length
                ? "TMessenger.AddListenerImpl Msg:{0} Already Registered,But New Msg Param Count Not Match"
                : "TMessenger.AddListenerImpl Msg:{0} Already Registered,But New Msg Param Type Not Match", msg));
            return;
        }
        same.Items = [.. same.Items, handler];
    }

    private static void RemoveListenerImpl<TDelegate>(int msg, TDelegate handler) where TDelegate : Delegate
    {
        if (handler is null || !s_Listeners.TryGetValue(msg, out var chain) || chain is not Chain<TDelegate> same)
            return;
        var index = Array.LastIndexOf(same.Items, handler);
        if (index < 0)
            return;
        if (same.Items.Length == 1)
        {
            s_Listeners.Remove(msg);
            return;
        }
        // A new array: a broadcast under way keeps walking the one it started with.
        same.Items = [.. same.Items.AsSpan(0, index), .. same.Items.AsSpan(index + 1)];
    }

    private static Type[] ParameterTypes(Type delegateType) =>
        delegateType.IsGenericType ? delegateType.GetGenericArguments() : Type.EmptyTypes;

    private static InvalidCastException NotMatching(int msg, Chain chain, Type broadcast) =>
        new($"TMessenger.BroadCast Msg:{msg} handlers are {chain.DelegateType}, the broadcast passes {broadcast}");

    /// <summary>The handlers of one id, in registration order; the array is replaced, never changed, so a broadcast walks a stable copy.</summary>
    private abstract class Chain
    {
        public abstract Type DelegateType { get; }

        public abstract int Count { get; }
    }

    private sealed class Chain<TDelegate>(TDelegate[] items) : Chain where TDelegate : Delegate
    {
        public TDelegate[] Items = items;

        public override Type DelegateType => typeof(TDelegate);

        public override int Count => Items.Length;
    }
}
