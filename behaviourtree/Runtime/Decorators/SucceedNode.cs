namespace Novaro;

/// <summary>Turns its child's Failure into Success; Success and Running pass unchanged. The child is awaited bound
/// to this node's cancellation source.</summary>
public sealed class SucceedNode : DecoratorNode
{
    protected override ValueTask<State> _OnNext() =>
        MapResult(StepChildWithCancellation(child), static result => result == State.Failure ? State.Success : result);
}
