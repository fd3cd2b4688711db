namespace Novaro;

/// <summary>Picks one child at random when a run starts and answers that child's steps for the whole run. With no
/// children its step fails with <see cref="ArgumentOutOfRangeException"/>.</summary>
public sealed class RandomSelectorNode : CompositeNode
{
    /// <summary>Index of the picked child.</summary>
    [NonSerialized]
    public int _current;

    protected override ValueTask _OnStart()
    {
        _current = NodeRandom.Below(children.Count);
        return base._OnStart();
    }

    protected override ValueTask<State> _OnNext() => StepChild(children[_current]);
}
