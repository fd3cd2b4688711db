namespace Novaro;

/// <summary>
/// Steps its children in order until one answers Failure or Running, which is its answer; Success when every
/// child succeeded (or there are none). A run resumes at the child that answered Running.
/// </summary>
public sealed class SequencerNode : OrderedCompositeNode
{
    protected override State PassOn => State.Success;
}
