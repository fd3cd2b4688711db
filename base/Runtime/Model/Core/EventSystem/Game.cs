namespace Novaro;

/// <summary>
/// The static front of the framework: the root scene, shortcuts to the registry, the object pool and the
/// id generator, and the frame entry points. <see cref="GameLoopDriver"/> calls <see cref="Update"/> and
/// <see cref="LateUpdate"/> once per engine frame, <see cref="FixUpdate"/> once per fixed step and
/// <see cref="Close"/> at shut-down. Main thread only.
/// </summary>
public static class Game
{
    private static Scene? scene;
    private static bool s_closing;
    private static readonly List<Action> s_finishing = [];

    /// <summary>Actions run once by the next <see cref="FrameFinish"/>.</summary>
    public static readonly List<Action> FrameFinishCallback = [];

    /// <summary>The root scene ("Main", zone 0), made on first use and again after <see cref="Close"/>.</summary>
    public static Scene Scene => scene ??= EntitySceneFactory.CreateScene(RootSceneId(), 0, "Main", "Main");

    public static EventSystem EventSystem => EventSystem.Instance;

    public static ObjectPool ObjectPool => ObjectPool.Instance;

    public static IdGenerater IdGenerater => IdGenerater.Instance;

    /// <summary>Sets <see cref="TimeInfo.FrameTime"/> from the clock, then runs one pass of the update queue.</summary>
    public static void Update()
    {
        TimeInfo.Instance.FrameTime = TimeInfo.Instance.client_now;
        EventSystem.Instance.Update();
    }

    public static void LateUpdate() => EventSystem.Instance.LateUpdate();

    public static void FixUpdate() => EventSystem.Instance.FixUpdate();

    /// <summary>
    /// Runs each action of <see cref="FrameFinishCallback"/> once, in order. The list is emptied before the
    /// first action runs, so actions added meanwhile wait for the next call and a failing action (logged)
    /// neither stops the others nor runs again.
    /// </summary>
    public static void FrameFinish()
    {
        if (FrameFinishCallback.Count == 0)
            return;
        s_finishing.AddRange(FrameFinishCallback);
        FrameFinishCallback.Clear();
        try
        {
            foreach (var action in s_finishing)
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    Log.Error(e);
                }
            }
        }
        finally
        {
            s_finishing.Clear();
        }
    }

    /// <summary>
    /// Shuts the framework down: disposes the root scene (and with it every entity below it), empties the
    /// object pool, drops the registry and resets the id generator. Calling it again, also from a destroy
    /// system during the shut-down, does nothing more; it never makes a registry just to drop it.
    /// </summary>
    public static void Close()
    {
        if (s_closing)
            return;
        s_closing = true;
        try
        {
            if (scene is not null)
            {
                scene.Dispose();
                scene = null;
            }
            ObjectPool.Instance.Dispose();
            EventSystem.Current?.Dispose();
            IdGenerater.Instance.Dispose();
        }
        finally
        {
            s_closing = false;
        }
    }

    /// <summary>
    /// An instance id whose process field is the low 32 bits of the local date-time's ticks and whose time
    /// and value fields are 0, so the root scene's id differs from run to run.
    /// </summary>
    private static long RootSceneId() => new InstanceIdStruct(unchecked((int)DateTime.Now.Ticks), 0).ToLong();
}
