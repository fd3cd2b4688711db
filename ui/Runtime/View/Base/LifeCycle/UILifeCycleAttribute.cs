namespace Novaro;

/// <summary>Files a lifecycle handler class under the class name of the UI class it serves.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class UILifeCycleAttribute(string targetName) : BaseAttribute
{
    public readonly string targetName = targetName;
}
