namespace Novaro;

/// <summary>
/// Base of every attribute the registry indexes. <see cref="EventSystem"/> files each concrete class of a
/// registered module under the <see cref="AttributeType"/> of every attribute of this kind it carries,
/// inherited ones included.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public class BaseAttribute : Attribute
{
    public BaseAttribute()
    {
        AttributeType = GetType();
    }

    /// <summary>The attribute's own class: the key the registry files classes under.</summary>
    public Type AttributeType { get; }
}
