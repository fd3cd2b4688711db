namespace Novaro;

/// <summary>Files a class in the systems table. Every system base carries it, so concrete systems need not.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ObjectSystemAttribute : BaseAttribute
{
}
