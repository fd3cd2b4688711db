using Novaro;

namespace EventTypes;

/// <summary>Applies <see cref="RedDotEvent"/> to the red-dot service; a missing id or group is the empty text.</summary>
public sealed class RedDotEventRunner : AEvent<RedDotEvent>
{
    protected override Task Run(RedDotEvent e)
    {
        if (e.clearAllIds)
            RedDotComponent.Instance!.ClearType(e.type);
        else
            RedDotComponent.Instance!.Set(e.type, e.active, e.id ?? string.Empty, e.group ?? string.Empty);
        return Task.CompletedTask;
    }
}
