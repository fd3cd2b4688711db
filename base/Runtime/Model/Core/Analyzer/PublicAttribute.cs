namespace Novaro;

/// <summary>For source analysis: the member may be used from any class. Not read at run time.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class PublicAttribute : Attribute
{
}
