using Novaro.Engine.Tasks;

namespace Novaro.Engine.Hosting;

public sealed partial class EngineContext
{
    private SynchronizationContext? _previousSyncContext;

    /// <summary>
    /// The main thread's synchronization context, installed as the main thread's current context while the
    /// engine runs and drained at <see cref="Loop.FrameStage.Update"/> (see <see cref="MainThreadContext"/>).
    /// </summary>
    public MainThreadContext MainThread { get; private set; } = null!;

    internal FrameScheduler Scheduler { get; private set; } = null!;

    partial void InitTasks()
    {
        MainThread = new MainThreadContext();
        Scheduler = new FrameScheduler(Loop, MainThread);
        _previousSyncContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        UnobservedFailures.Install();
    }

    /// <summary>Drops pending main-thread work (tasks still waiting for a frame never resume) and, when run on
    /// the main thread, gives it back the context it had before the engine started.</summary>
    partial void ShutdownTasks()
    {
        Scheduler.Dispose();
        MainThread.Close();
        if (IsMainThread && ReferenceEquals(SynchronizationContext.Current, MainThread))
            SynchronizationContext.SetSynchronizationContext(_previousSyncContext);
    }
}
