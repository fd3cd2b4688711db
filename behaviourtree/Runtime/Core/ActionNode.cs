namespace Novaro;

/// <summary>A leaf node: it has no children and cannot be given any.</summary>
[NodeColor(152, 206, 0)]
public abstract class ActionNode : Node
{
    public override void ForEachChild(Action<Node>? visit)
    {
    }

    public override ValueTask ForEachChild(Func<Node, ValueTask> visit) => default;

    /// <summary>Always fails: a leaf has no children.</summary>
    public override void AddChild(Node child) => throw new InvalidOperationException("Can not AddChild");

    /// <summary>Always fails: a leaf has no children.</summary>
    public override bool RemoveChild(Node child) => throw new InvalidOperationException("Can not RemoveChild");
}
