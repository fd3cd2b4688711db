namespace Novaro;

/// <summary>For source analysis: the member may reach an entity's children directly. Not read at run time.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class EnableAccessEntiyChildAttribute : Attribute
{
}
