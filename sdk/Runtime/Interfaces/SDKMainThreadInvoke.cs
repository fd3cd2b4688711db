using Novaro.Engine.Diagnostics;
using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>
/// The queue through which any thread hands an action to the main thread. <see cref="Switch2MainThread"/> may be called
/// from any thread; the behaviour drains the queue once per frame on the main thread, in first-in first-out order,
/// running also what is queued while it drains. The lock is held only to add or take one action, never while one runs.
/// </summary>
public sealed class SDKMainThreadInvoke : Behaviour
{
    private static readonly Queue<Action?> s_queue = new();
    private static readonly Lock s_gate = new();

    public static void Switch2MainThread(Action? action)
    {
        lock (s_gate)
            s_queue.Enqueue(action);
    }

    /// <summary>Actions waiting (tests).</summary>
    internal static int Pending
    {
        get
        {
            lock (s_gate)
                return s_queue.Count;
        }
    }

    /// <summary>Drops every waiting action (tests).</summary>
    internal static void Clear()
    {
        lock (s_gate)
            s_queue.Clear();
    }

    /// <summary>A failing action ends this frame's drain (reported to the console); the rest run next frame.</summary>
    protected override void OnUpdate()
    {
        while (true)
        {
            Action? action;
            lock (s_gate)
            {
                if (!s_queue.TryDequeue(out action))
                    return;
            }
            try
            {
                action?.Invoke();
            }
            catch (Exception ex)
            {
                EngineConsole.Exception(ex);
                return;
            }
        }
    }
}
