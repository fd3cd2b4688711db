namespace Novaro;

/// <summary>A node with one child whose result it changes or whose steps it governs.</summary>
[NodeColor(137, 166, 251)]
public abstract class DecoratorNode : Node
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
        var copy = (DecoratorNode)base.Clone();
        copy.child = null;
        return copy;
    }

    /// <summary>A copy with copied hooks and, when the child is alive, a copy of it.</summary>
    public override Node CloneDeep()
    {
        var copy = (DecoratorNode)base.CloneDeep();
        if (IsAlive(copy.child))
            copy.child = child!.CloneDeep();
        return copy;
    }
}
