namespace Novaro;

/// <summary>
/// Steps its children in order until one answers Success or Running, which is its answer; Failure when every
/// child failed (or there are none). A run resumes at the child that answered Running.
/// </summary>
public class SelectorNode : OrderedCompositeNode
{
    protected override State PassOn => State.Failure;
}
