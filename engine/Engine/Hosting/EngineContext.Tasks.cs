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

    /// <summary>
    /// Queues <paramref name="work"/> for the running engine's main thread when called from another thread.
    /// Answers false, queueing nothing, when the caller should run it itself: on the main thread, with no
    /// engine, or once the main-thread context has closed at shut-down (work posted then would be lost).
    /// </summary>
    internal static bool PostFromOtherThread(SendOrPostCallback work, object? state) =>
        CurrentOrNull is { IsMainThread: false } engine && engine.MainThread.TryPost(work, state);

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
