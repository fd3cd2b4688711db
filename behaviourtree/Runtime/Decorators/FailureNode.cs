namespace Novaro;

/// <summary>Turns its child's Success into Failure; Failure and Running pass unchanged.</summary>
public sealed class FailureNode : DecoratorNode
{
    protected override ValueTask<State> _OnNext() =>
        MapResult(StepChild(child), static result => result == State.Success ? State.Failure : result);
}
