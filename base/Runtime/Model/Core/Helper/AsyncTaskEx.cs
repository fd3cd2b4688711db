using System.Globalization;
using Novaro.Engine.Hosting;

namespace Novaro;

/// <summary>Running awaitable work without awaiting it.</summary>
public static class AsyncTaskEx
{
    /// <summary>
    /// Observes <paramref name="task"/> without waiting and returns at once. When the task fails (or is
    /// cancelled) its failure goes to <see cref="Log.Error(string)"/>: alone when <paramref name="log_suffix"/>
    /// is null or empty, else as "[{0}] {1} {2}" with the tag, <paramref name="desc"/> and the failure's
    /// full text. The log call runs on the engine's main thread whenever an engine runs (at once when the
    /// task ends there, else at the next drain of the main-thread context), whichever thread called this or
    /// ended the task; without an engine, on the synchronisation context current at this call, and with
    /// none of either on the thread that completed the task.
    /// </summary>
    public static void ForgetLog(this Task task, string? log_suffix, string? desc)
    {
        ArgumentNullException.ThrowIfNull(task);
        var context = EngineContext.CurrentOrNull?.MainThread ?? SynchronizationContext.Current;
        task.ContinueWith(
            static (done, state) =>
            {
                var (context, tag, description) = ((SynchronizationContext?, string?, string?))state!;
                var text = Describe(done);
                if (context is null || context == SynchronizationContext.Current || IsEngineMainThread(context))
                    Report(text, tag, description);
                else
                    context.Post(_ => Report(text, tag, description), null);
            },
            (context, log_suffix, desc),
            CancellationToken.None,
            TaskContinuationOptions.NotOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private static bool IsEngineMainThread(SynchronizationContext context) =>
        EngineContext.CurrentOrNull is { } engine && ReferenceEquals(engine.MainThread, context) && engine.IsMainThread;

    private static string Describe(Task done) =>
        done.IsCanceled
            ? new TaskCanceledException(done).ToString()
            : (done.Exception!.InnerExceptions.Count == 1 ? done.Exception.InnerException! : done.Exception).ToString();

    private static void Report(string failure, string? tag, string? description)
    {
        if (string.IsNullOrEmpty(tag))
            Log.Error(failure);
        else
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[{0}] {1} {2}", tag, description, failure));
    }
}
