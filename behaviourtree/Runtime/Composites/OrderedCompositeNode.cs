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

    protected override async ValueTask<State> _OnNext()
    {
        var passOn = PassOn;
        for (var i = _current; ; i++)
        {
            if (i >= children.Count)
                return passOn;
            _current = i;
            var result = await StepChildWithCancellation(children[i]);
            if (result != passOn)
                return result;
        }
    }
}
