namespace Novaro;

/// <summary>A registration attribute with no further meaning: its classes are indexed and nothing else.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class NoBanEventAttribute : BaseAttribute
{
}
