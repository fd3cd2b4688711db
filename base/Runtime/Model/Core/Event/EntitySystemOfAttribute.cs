namespace Novaro;

/// <summary>Names the entity class a static set of operations serves; indexed, not read at run time.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class EntitySystemOfAttribute : BaseAttribute
{
    /// <param name="type">The entity class.</param>
    /// <param name="ignoreAwake">Accepted for source compatibility and not kept.</param>
    public EntitySystemOfAttribute(Type type, bool ignoreAwake = false)
    {
        _ = ignoreAwake;
        this.type = type;
    }

    public Type type { get; }
}
