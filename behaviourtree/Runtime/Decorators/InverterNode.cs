namespace Novaro;

/// <summary>Swaps its child's Success and Failure; Running stays Running.</summary>
public sealed class InverterNode : DecoratorNode
{
    protected override ValueTask<State> _OnNext() => MapResult(StepChild(child), static result => result switch
    {
        State.Success => State.Failure,
        State.Failure => State.Success,
        State.Running => State.Running,
        _ => State.Failure,
    });
}
