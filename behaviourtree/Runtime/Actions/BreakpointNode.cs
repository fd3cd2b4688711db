namespace Novaro;

/// <summary>Answers Success. Its start is where a debugger pause would go; this engine has no editor to pause,
/// so the start is the default one.</summary>
public sealed class BreakpointNode : ActionNode
{
    protected override ValueTask<State> _OnNext() => new(State.Success);
}
