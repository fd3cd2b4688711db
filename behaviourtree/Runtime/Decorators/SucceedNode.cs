namespace Novaro;

/// <summary>Turns its child's Failure into Success; Success and Running pass unchanged. The child is awaited bound
/// to this node's cancellation source.</summary>
public sealed class SucceedNode : DecoratorNode
{
    protected override async ValueTask<State> _OnNext()
    {
        var result = await StepChildWithCancellation(child);
        return result == State.Failure ? State.Success : result;
    }
}
