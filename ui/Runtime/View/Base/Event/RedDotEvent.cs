namespace EventTypes;

/// <summary>Switches a red dot (or, with <see cref="clearAllIds"/>, every dot of a type off); published by the logic modules.</summary>
public readonly struct RedDotEvent(string type, bool active, string? id = null, string? group = null, bool clearAllIds = false)
{
    public readonly string type = type;
    public readonly bool active = active;
    public readonly string? id = id;
    public readonly string? group = group;
    public readonly bool clearAllIds = clearAllIds;
}
