namespace Novaro;

/// <summary>Marks a configuration table class; the configuration loader finds the tables under it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public class ConfigAttribute : BaseAttribute
{
}
