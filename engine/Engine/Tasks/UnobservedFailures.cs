using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;

namespace Novaro.Engine.Tasks;

/// <summary>
/// The hook for task failures that nobody observed: failures of tasks the runtime finalised unobserved
/// (<see cref="TaskScheduler.UnobservedTaskException"/>, marked observed here) and failures of tasks run with
/// <see cref="TaskExtensions.Forget"/> without a handler.
/// </summary>
/// <remarks>
/// While an engine runs, <see cref="Reported"/> handlers run on its main thread (a report from another thread,
/// such as the finaliser's, is posted to the main-thread context and handled at the next drain); with no
/// engine, or once its main-thread context has closed at shut-down, they run on the reporting thread. With no handler subscribed, the failure is written to the
/// <see cref="EngineConsole"/> as an exception entry, so it never vanishes. A handler that throws is reported
/// to the console and the other handlers still run. The hook is process-wide, like the runtime's event.
/// </remarks>
public static class UnobservedFailures
{
    private static int s_installed;

    /// <summary>Raised with each unobserved failure.</summary>
    public static event Action<Exception>? Reported;

    /// <summary>Hands <paramref name="failure"/> to the <see cref="Reported"/> handlers (see the remarks for the thread).</summary>
    public static void Report(Exception failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        if (!EngineContext.PostFromOtherThread(static f => Raise((Exception)f!), failure))
            Raise(failure);
    }

    /// <summary>Subscribes to the runtime's unobserved-task event once per process.</summary>
    internal static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) == 0)
            TaskScheduler.UnobservedTaskException += OnUnobservedTask;
    }

    private static void OnUnobservedTask(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        e.SetObserved();
        var inner = e.Exception.InnerExceptions;
        Report(inner.Count == 1 ? inner[0] : e.Exception.Flatten());
    }

    private static void Raise(Exception failure)
    {
        if (Reported is { } handlers)
            EventRaiser.Raise(handlers, h => h(failure));
        else
            EngineConsole.Exception(failure);
    }
}
