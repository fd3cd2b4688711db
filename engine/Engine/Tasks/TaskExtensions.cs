using Novaro.Engine.Hosting;

namespace Novaro.Engine.Tasks;

/// <summary>Extensions for running tasks that nobody awaits.</summary>
public static class TaskExtensions
{
    /// <summary>
    /// Lets <paramref name="task"/> run without awaiting it. When it fails or is cancelled, its failure (the
    /// single exception, or the <see cref="OperationCanceledException"/>) goes to <paramref name="onError"/>,
    /// run on the engine's main thread (at once when the task ends there, else at the next drain of the
    /// main-thread context; on the ending thread when no engine runs or it is shutting down). Without a handler, or when the handler
    /// itself throws, the failure goes to <see cref="UnobservedFailures"/>. Success does nothing.
    /// </summary>
    public static void Forget(this Task task, Action<Exception>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompletedSuccessfully)
            return;
        task.ContinueWith(static (t, s) => OnFailed(t, (Action<Exception>?)s), onError, CancellationToken.None,
            TaskContinuationOptions.NotOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void OnFailed(Task task, Action<Exception>? onError)
    {
        var failure = FrameTasks.FailureOf(task);
        if (onError is null)
        {
            UnobservedFailures.Report(failure);
            return;
        }
        if (!EngineContext.PostFromOtherThread(_ => RunHandler(onError, failure), null))
            RunHandler(onError, failure);
    }

    private static void RunHandler(Action<Exception> onError, Exception failure)
    {
        try
        {
            onError(failure);
        }
        catch (Exception ex)
        {
            UnobservedFailures.Report(ex);
        }
    }
}
