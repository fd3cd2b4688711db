namespace Corvane;

/// <summary>A reusable box that hands a value around as an object; taken from and given back to <see cref="BoxWrapperManager"/>.</summary>
public abstract class BoxWrapper
{
    protected Type _realType = typeof(object);

    /// <summary>The boxed value's type, which picks the pool the box returns to.</summary>
    public Type RealType => _realType;

    /// <summary>Puts the value back to its default.</summary>
    public abstract void Reset();

    /// <summary>A pooled box holding the same value.</summary>
    public abstract BoxWrapper Clone();
}
