namespace Novaro;

/// <summary>The entry node of an authored tree: answers its child's result, or Success without a child.</summary>
[NodeColor(124, 93, 62)]
public sealed class RootNode : Node
{
    public Node? child;

    public override void ForEachChild(Action<Node>? visit) => SingleChild.Visit(child, visit);

    public override ValueTask ForEachChild(Func<Node, ValueTask> visit) => SingleChild.Visit(child, visit);

    /// <summary>Makes <paramref name="child"/> the child, replacing any other.</summary>
    public override void AddChild(Node child) => this.child = child;

    /// <summary>Clears the child when it is <paramref name="child"/>.</summary>
    public override bool RemoveChild(Node child) => SingleChild.Remove(ref this.child, child);

    /// <summary>A copy without hooks and without a child.</summary>
    public override Node Clone()
    {
        var copy = (RootNode)base.Clone();
        copy.child = null;
        return copy;
    }

    /// <summary>A copy with copied hooks and, when a child is set, a copy of it.</summary>
    public override Node CloneDeep()
    {
        var copy = (RootNode)base.CloneDeep();
        if (child is not null)
            copy.child = child.CloneDeep();
        return copy;
    }

    protected override ValueTask<State> _OnNext() => child is null ? new(State.Success) : StepChild(child);
}
