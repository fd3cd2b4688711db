namespace Novaro;

/// <summary>Turns its child's Success into Failure; Failure and Running pass unchanged.</summary>
public sealed class FailureNode : DecoratorNode
{
    protected override async ValueTask<State> _OnNext()
    {
        var result = await StepChild(child);
        return result == State.Success ? State.Failure : result;
    }
}
