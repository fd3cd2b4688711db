namespace Novaro;

/// <summary>Indexed like every registration attribute; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class EnableClassAttribute : BaseAttribute
{
}
