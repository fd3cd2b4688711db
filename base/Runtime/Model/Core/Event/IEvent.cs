namespace Novaro;

/// <summary>What the registry reads of an event handler: the argument type it handles.</summary>
public interface IEvent
{
    Type GetEventType();
}
