namespace Novaro;

/// <summary>
/// The base of the selector and the sequencer: steps its children in list order, bound to its cancellation
/// source, while each answers <see cref="PassOn"/>; the first other answer is the node's, and <see cref="PassOn"/>
/// once every child has answered it. A run resumes at the child that answered Running; start and stop go back to
/// the first child.
/// </summary>
public abstract class OrderedCompositeNode : CompositeNode
{
    /// <summary>Index of the child being stepped.</summary>
    [NonSerialized]
    public int _current;

    /// <summary>The answer that moves on to the next child.</summary>
    protected abstract State PassOn { get; }

    protected override ValueTask _OnStart()
    {
        _current = 0;
        return base._OnStart();
    }

    protected override ValueTask _OnStop()
    {
        _current = 0;
        return base._OnStop();
    }

    protected override ValueTask<State> _OnNext()
    {
        var passOn = PassOn;
        for (var i = _current; i < children.Count; i++)
        {
            _current = i;
            var step = StepChildWithCancellation(children[i]);
            if (!step.IsCompletedSuccessfully)
                return ContinueAfter(step, passOn);
            var result = step.Result;
            if (result != passOn)
                return new(result);
        }
        return new(passOn);
    }

    /// <summary>The same walk from a child step that did not complete at once.</summary>
    private async ValueTask<State> ContinueAfter(ValueTask<State> pending, State passOn)
    {
        var result = await pending;
        while (result == passOn)
        {
            if (_current + 1 >= children.Count)
                return passOn;
            _current++;
            result = await StepChildWithCancellation(children[_current]);
        }
        return result;
    }
}
