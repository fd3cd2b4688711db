using System.Reflection;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;

namespace Corvane;

/// <summary>
/// The registry of the older layer's singletons: every singleton in creation order, and the update singletons in
/// ascending <see cref="UpdateAttribute.Priority"/>. Closed (<see cref="Disposing"/>) until <see cref="Initialize"/>;
/// after the engine's quitting notification neither <see cref="Initialize"/> nor <see cref="Dispose"/> does anything.
/// Main thread only.
/// </summary>
/// <remarks>
/// The quitting notification belongs to one running engine. The registry listens to the engine that is running when
/// it is first touched, and again to each later engine of the process when <see cref="Initialize"/> runs under it; a
/// newly heard engine starts with <see cref="IsQuitting"/> false.
/// </remarks>
public static class SingletonMgr
{
    private static readonly List<ISingleton> g_Singles = [];
    private static readonly List<IUpdate> g_Updates = [];
    private static readonly Comparison<IUpdate> s_ByPriority = static (a, b) => PriorityOf(a).CompareTo(PriorityOf(b));
    private static EngineContext? s_QuitEngine;

    static SingletonMgr() => ListenForQuitting();

    /// <summary>True at start: no singleton is created until <see cref="Initialize"/>, nor after <see cref="Dispose"/>.</summary>
    public static bool Disposing { get; private set; } = true;

    public static bool IsQuitting { get; private set; }

    public static int Count => g_Singles.Count;

    /// <summary>The singletons in creation order (a copy).</summary>
    public static IReadOnlyList<ISingleton> Singles => [.. g_Singles];

    /// <summary>The update singletons in update order (a copy).</summary>
    public static IReadOnlyList<IUpdate> Updates => [.. g_Updates];

    /// <summary>Opens the registry for creation; refused while the game quits.</summary>
    public static void Initialize()
    {
        ListenForQuitting();
        if (IsQuitting)
        {
            EngineConsole.Log("正在退出游戏 禁止初始化");
            return;
        }
        Disposing = false;
    }

    /// <summary>Closes the registry and disposes every singleton not yet disposed, in creation order.</summary>
    public static void Dispose()
    {
        if (IsQuitting)
            return;
        Disposing = true;
        Log.Warning("SingletonMgr.Dispose");
        foreach (var single in g_Singles.ToArray())
        {
            if (single is IDisposer { Disposed: false } disposer)
                disposer.Dispose();
        }
        g_Singles.Clear();
    }

    internal static void Add(ISingleton single)
    {
        if (single is IUpdate update)
        {
            var attribute = single.GetType().GetCustomAttribute<UpdateAttribute>(inherit: true);
            if (attribute is null)
            {
                Log.Error(string.Format("SingletonMgr.Add {0} don't have an UpdateAttribute", single.GetType().FullName));
            }
            else
            {
                foreach (var existing in g_Updates)
                {
                    if (PriorityOf(existing) == attribute.Priority)
                        Log.Error(string.Format("SingletonMgr.Add {0} And {1} Have Same Priority:{2} ",
                            single.GetType().FullName, existing.GetType().FullName, attribute.Priority));
                }
                g_Updates.Add(update);
                g_Updates.Sort(s_ByPriority);
            }
        }
        g_Singles.Add(single);
    }

    internal static void Remove(ISingleton single)
    {
        g_Singles.Remove(single);
        if (single is IUpdate update)
            g_Updates.Remove(update);
    }

    internal static void FixedUpdate()
    {
        var dt = (float)FrameClock.FixedDeltaTime;
        // By index, re-reading the count: an update may create or dispose singletons.
        for (var i = 0; i < g_Updates.Count; i++)
            g_Updates[i].FixedUpdate(dt);
    }

    internal static void Update()
    {
        var dt = DeltaTime();
        for (var i = 0; i < g_Updates.Count; i++)
            g_Updates[i].Update(dt);
    }

    internal static void LateUpdate()
    {
        var dt = DeltaTime();
        for (var i = 0; i < g_Updates.Count; i++)
            g_Updates[i].LateUpdate(dt);
    }

    /// <summary>Forgets every singleton and closes the registry without disposing anything: a fresh process for tests.</summary>
    internal static void ResetForTests()
    {
        g_Singles.Clear();
        g_Updates.Clear();
        Disposing = true;
        IsQuitting = false;
    }

    private static float DeltaTime() => (float)(EngineContext.CurrentOrNull?.Loop.Clock.DeltaTime ?? 0);

    private static int PriorityOf(IUpdate update) =>
        update.GetType().GetCustomAttribute<UpdateAttribute>(inherit: true)?.Priority ?? int.MaxValue;

    private static void ListenForQuitting()
    {
        var engine = EngineContext.CurrentOrNull;
        if (engine is null || ReferenceEquals(engine, s_QuitEngine))
            return;
        s_QuitEngine = engine;
        IsQuitting = false;
        engine.Application.Quitting += OnQuitting;
    }

    private static void OnQuitting()
    {
        Log.Warning("SingletonMgr.OnQuitting");
        IsQuitting = true;
    }
}
