namespace Novaro;

/// <summary>Files a class in the event handler index; <see cref="AEvent{A}"/> carries it for its subclasses.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class EventAttribute : BaseAttribute
{
}
