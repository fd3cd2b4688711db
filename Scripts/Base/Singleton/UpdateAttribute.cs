namespace Corvane;

/// <summary>The update priority of an <see cref="IUpdate"/> singleton: lower runs first.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class UpdateAttribute(int priority) : Attribute
{
    private readonly int m_Priority = priority;

    public int Priority => m_Priority;
}
