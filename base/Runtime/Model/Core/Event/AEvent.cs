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

    /// <summary>Awaits <see cref="Run"/>; a failure, thrown at once or by the task, is logged and the task completes normally.</summary>
    public async Task Handle(A a)
    {
        try
        {
            await Run(a);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }
}
