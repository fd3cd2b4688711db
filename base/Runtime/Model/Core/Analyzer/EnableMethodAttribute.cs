namespace Novaro;

/// <summary>For source analysis: allows methods on an entity class. Not read at run time.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class EnableMethodAttribute : Attribute
{
}
