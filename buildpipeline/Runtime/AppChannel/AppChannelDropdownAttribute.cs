namespace Novaro;

/// <summary>Marks the channel-name setting so settings tooling can offer the known channel names; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AppChannelDropdownAttribute : Attribute
{
}
