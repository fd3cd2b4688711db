namespace Novaro;

/// <summary>Answers Success; its message is an author's note and is not written anywhere.</summary>
public sealed class LogNode : ActionNode
{
    public string message = "";

    protected override ValueTask<State> _OnNext() => new(State.Success);
}
