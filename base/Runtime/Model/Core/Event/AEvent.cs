namespace Novaro;

/// <summary>
/// Base of an asynchronous handler of the event argument <typeparamref name="A"/>. Subclasses inherit
/// <see cref="EventAttribute"/>, so every concrete one is registered; the registry makes one instance per
/// rebuild, so a handler keeps no state across module registrations.
/// </summary>
[Event]
public abstract class AEvent<A> : IEvent where A : struct
{
    public virtual Type GetEventType() => typeof(A);

    /// <summary>The handler's work. Runs on the main thread up to its first suspension inside <c>Publish</c>.</summary>
    protected abstract Task Run(A a);

    /// <summary>
    /// Runs <see cref="Run"/> and answers a task that never fails: a failure, thrown at once or by the task,
    /// is logged. A run that completed synchronously answers its own task, without further allocation.
    /// </summary>
    public Task Handle(A a)
    {
        Task task;
        try
        {
            task = Run(a);
        }
        catch (Exception e)
        {
            Log.Error(e);
            return Task.CompletedTask;
        }
        return task is null ? NoTask() : task.IsCompletedSuccessfully ? task : Observe(task);
    }

    /// <summary>The handler's own task, without the guard of <see cref="Handle"/>: the registry's publish guards the whole walk.</summary>
    internal Task RunUnguarded(A a) => Run(a);

    /// <summary>What <see cref="Handle"/> answers for a run that answered no task: the failure is logged, as the await of it would fail.</summary>
    internal Task NoTask()
    {
        Log.Error(new NullReferenceException(GetType().Name + ".Run answered no task"));
        return Task.CompletedTask;
    }

    /// <summary>A task that completes when <paramref name="task"/> has, logging its failure.</summary>
    internal static async Task Observe(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }
}
