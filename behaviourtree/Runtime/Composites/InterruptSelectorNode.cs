namespace Novaro;

/// <summary>
/// A selector that evaluates its children from the first at every step. When a different child decides than
/// the one left Running by the previous step, that child is aborted.
/// </summary>
public sealed class InterruptSelectorNode : SelectorNode
{
    protected override async ValueTask<State> _OnNext()
    {
        var previous = _current;
        // A fresh start: back to the first child, with a new cancellation source (the old one is cancelled).
        await _OnStart();
        var result = await base._OnNext();
        if (previous != _current && previous < children.Count && children[previous] is { state: State.Running } left)
            await left.Abort();
        return result;
    }
}
