namespace Novaro;

/// <summary>
/// Files an invoke handler under (its argument type, <see cref="Type"/>). A class may carry several,
/// one per id it answers; only the attributes a class carries itself are read when filing it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class InvokeAttribute(long type = 0) : BaseAttribute
{
    public long Type { get; } = type;
}
