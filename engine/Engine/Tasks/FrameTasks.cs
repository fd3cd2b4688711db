using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;

namespace Novaro.Engine.Tasks;

/// <summary>
/// Awaitables bound to the running engine's frame loop, built on <see cref="Task"/>. Frame waits resume
/// on the main thread: yields at the stage they name, frame counts, delays and conditions at
/// <see cref="FrameStage.Update"/> (position <see cref="StepOrder.ResumeWaits"/>, after the drain and before behaviours' update).
/// </summary>
/// <remarks>
/// <para>Every wait takes a <see cref="CancellationToken"/>; cancelling it cancels the waiting task
/// (awaiting it throws <see cref="OperationCanceledException"/>). Work owned by a scene object, a component
/// or an entity passes the owner's <c>Lifetime</c> token (see <see cref="LifetimeSource"/>), so it ends when
/// the owner is destroyed instead of resuming on it. Cancelling on the main thread resumes
/// the awaiter inside the <c>Cancel</c> call; cancelling elsewhere resumes it at the next drain of the
/// main-thread context.</para>
/// <para>Delays are measured on the <see cref="FrameClock"/> as it stood in the frame of the call, never on
/// the wall clock: a delay of d ms started in frame F ends at the Update stage of the first later frame
/// whose clock has advanced by at least d ms, so a positive delay never ends in the frame it started.</para>
/// <para>The waits need a running engine (<see cref="EngineContext.Current"/>); they may be called from any
/// thread. <see cref="WhenAll(Task[])"/>, <see cref="WhenAny(Task[])"/> and the completion sources work
/// without one.</para>
/// </remarks>
public static class FrameTasks
{
    /// <summary>Completes at the next run of <paramref name="stage"/>, resuming the awaiter in that stage.
    /// Called during that stage, it waits for the stage's run in the next frame (or, for
    /// <see cref="FrameStage.FixedUpdate"/>, the next fixed step).</summary>
    public static Task YieldTo(FrameStage stage, CancellationToken cancellation = default)
    {
        if (!Enum.IsDefined(stage))
            throw new ArgumentOutOfRangeException(nameof(stage), stage, "unknown frame stage");
        return Scheduler.WaitForStage(stage, cancellation);
    }

    /// <summary>Completes at the next <see cref="FrameStage.EndOfFrame"/> stage, after rendering.</summary>
    public static Task EndOfFrame(CancellationToken cancellation = default) =>
        YieldTo(FrameStage.EndOfFrame, cancellation);

    /// <summary>Completes at the Update stage of the next frame.</summary>
    public static Task NextFrame(CancellationToken cancellation = default) => Frames(1, cancellation);

    /// <summary>Completes at the Update stage of the frame <paramref name="count"/> frames after the current
    /// one; 0 answers a completed task.</summary>
    public static Task Frames(int count, CancellationToken cancellation = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var scheduler = Scheduler;
        if (count == 0)
            return cancellation.IsCancellationRequested ? Task.FromCanceled(cancellation) : Task.CompletedTask;
        var clock = scheduler.Clock;
        var target = clock.FrameCount + count;
        return scheduler.WaitFor(() => clock.FrameCount >= target, cancellation);
    }

    /// <summary>Completes once <paramref name="milliseconds"/> have passed on <paramref name="clock"/>; 0 answers a
    /// completed task. A <see cref="DelayClock.Scaled"/> delay never ends while the time scale is 0.</summary>
    public static Task Delay(int milliseconds, DelayClock clock = DelayClock.Scaled, CancellationToken cancellation = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        if (!Enum.IsDefined(clock))
            throw new ArgumentOutOfRangeException(nameof(clock), clock, "unknown delay clock");
        var scheduler = Scheduler;
        if (milliseconds == 0)
            return cancellation.IsCancellationRequested ? Task.FromCanceled(cancellation) : Task.CompletedTask;
        return scheduler.WaitForClock(clock, milliseconds / 1000.0, cancellation);
    }

    /// <summary>
    /// Completes once <paramref name="condition"/> holds. It is tested at once when called on the main thread,
    /// then once per frame at the Update stage; a condition that throws fails the task with that exception.
    /// </summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var scheduler = Scheduler;
        if (cancellation.IsCancellationRequested)
            return Task.FromCanceled(cancellation);
        if (EngineContext.Current.IsMainThread)
        {
            try
            {
                if (condition())
                    return Task.CompletedTask;
            }
            catch (Exception ex)
            {
                return Task.FromException(ex);
            }
        }
        return scheduler.WaitFor(condition, cancellation);
    }

    /// <summary>
    /// Completes when every task has completed, or at once with the first failure or cancellation among them;
    /// the remaining tasks go on and their outcome is not observed here. Tasks that have already failed
    /// when this is called fail it in argument order.
    /// </summary>
    public static Task WhenAll(params Task[] tasks) => WhenAll((IEnumerable<Task>)tasks);

    /// <inheritdoc cref="WhenAll(Task[])"/>
    public static Task WhenAll(IEnumerable<Task> tasks)
    {
        var list = Materialize(tasks);
        if (list.Length == 0)
            return Task.CompletedTask;
        var all = new FailFast<bool>(list.Length, () => true);
        foreach (var task in list)
            all.Watch(task);
        return all.Task;
    }

    /// <summary>Like <see cref="WhenAll(Task[])"/>, answering the results in argument order.</summary>
    public static Task<T[]> WhenAll<T>(params Task<T>[] tasks) => WhenAll((IEnumerable<Task<T>>)tasks);

    /// <inheritdoc cref="WhenAll{T}(Task{T}[])"/>
    public static Task<T[]> WhenAll<T>(IEnumerable<Task<T>> tasks)
    {
        var list = Materialize(tasks);
        if (list.Length == 0)
            return Task.FromResult(Array.Empty<T>());
        var all = new FailFast<T[]>(list.Length, () => Array.ConvertAll(list, t => t.Result));
        foreach (var task in list)
            all.Watch(task);
        return all.Task;
    }

    /// <summary>
    /// Answers the index of the first task to complete, whatever its outcome (its failure is not
    /// rethrown: await the task itself for that). Among tasks already complete, the lowest index wins.
    /// </summary>
    public static Task<int> WhenAny(params Task[] tasks) => WhenAny((IEnumerable<Task>)tasks);

    /// <inheritdoc cref="WhenAny(Task[])"/>
    public static Task<int> WhenAny(IEnumerable<Task> tasks)
    {
        var list = Materialize(tasks);
        if (list.Length == 0)
            throw new ArgumentException("WhenAny needs at least one task", nameof(tasks));
        var first = new TaskCompletionSource<int>();
        for (var i = 0; i < list.Length; i++)
        {
            if (list[i].IsCompleted)
            {
                first.TrySetResult(i);
                return first.Task;
            }
        }
        for (var i = 0; i < list.Length; i++)
        {
            var index = i;
            list[i].ContinueWith(_ => first.TrySetResult(index), CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return first.Task;
    }

    /// <summary>
    /// A completion source whose awaiters never run inside <c>SetResult</c>: an awaiter that captured the
    /// main-thread context resumes at that context's next drain (Update stage). Use it where the code that
    /// completes the source must not be re-entered by its awaiters.
    /// </summary>
    public static TaskCompletionSource CompletionSource() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <inheritdoc cref="CompletionSource()"/>
    public static TaskCompletionSource<T> CompletionSource<T>() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The failure a completed, unsuccessful task carries: its single exception, its aggregate when it has
    /// several, or the <see cref="OperationCanceledException"/> of a cancelled task.</summary>
    internal static Exception FailureOf(Task task)
    {
        if (task.IsCanceled)
        {
            try
            {
                task.GetAwaiter().GetResult();
            }
            catch (OperationCanceledException ex)
            {
                return ex;
            }
            return new TaskCanceledException(task);
        }
        var aggregate = task.Exception ?? throw new InvalidOperationException("the task did not fail");
        return aggregate.InnerExceptions.Count == 1 ? aggregate.InnerExceptions[0] : aggregate;
    }

    private static FrameScheduler Scheduler => EngineContext.Current.Scheduler;

    private static TTask[] Materialize<TTask>(IEnumerable<TTask> tasks) where TTask : Task
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var list = tasks.ToArray();
        if (Array.IndexOf(list, null) >= 0)
            throw new ArgumentException("a task in the list is null", nameof(tasks));
        return list;
    }

    private sealed class FailFast<T>(int count, Func<T> result)
    {
        // Completed inline by the last input: the awaiter resumes where that input completed.
        private readonly TaskCompletionSource<T> _source = new();
        private int _remaining = count;

        public Task<T> Task => _source.Task;

        public void Watch(Task task)
        {
            if (_source.Task.IsCompleted)
                return;
            if (task.IsCompleted)
                OnCompleted(task);
            else
                task.ContinueWith(static (t, s) => ((FailFast<T>)s!).OnCompleted(t), this, CancellationToken.None,
                    TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }

        private void OnCompleted(Task task)
        {
            if (task.IsCanceled)
            {
                _source.TrySetCanceled(FailureOf(task) is OperationCanceledException oce ? oce.CancellationToken : default);
                return;
            }
            if (task.IsFaulted)
            {
                _source.TrySetException(task.Exception!.InnerExceptions);
                return;
            }
            if (Interlocked.Decrement(ref _remaining) == 0)
                _source.TrySetResult(result());
        }
    }
}
