namespace Corvane;

/// <summary>Facts about <typeparamref name="T"/>, worked out once.</summary>
public static class Metadata<T>
{
    public static readonly Type Type = typeof(T);
    public static readonly bool IsValueType = typeof(T).IsValueType;
}
