namespace Novaro;

/// <summary>A node with an ordered list of children.</summary>
[NodeColor(246, 174, 45)]
public abstract class CompositeNode : Node
{
    public List<Node?> children = [];

    public override void ForEachChild(Action<Node>? visit)
    {
        if (visit is null)
            return;
        foreach (var child in children)
        {
            if (IsAlive(child))
                visit(child!);
        }
    }

    public override async ValueTask ForEachChild(Func<Node, ValueTask> visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        foreach (var child in children)
        {
            if (IsAlive(child))
                await visit(child!);
        }
    }

    /// <summary>Appends <paramref name="child"/>.</summary>
    public override void AddChild(Node child) => children.Add(child);

    /// <summary>Removes the first occurrence of <paramref name="child"/>.</summary>
    public override bool RemoveChild(Node child) => children.Remove(child);

    /// <summary>A copy without hooks and without children.</summary>
    public override Node Clone()
    {
        var copy = (CompositeNode)base.Clone();
        copy.children = [];
        return copy;
    }

    /// <summary>
    /// A copy with copied hooks and copied children, in order. Missing (unset or destroyed) entries are first
    /// removed from this node's own list.
    /// </summary>
    public override Node CloneDeep()
    {
        var copy = (CompositeNode)base.CloneDeep();
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (!IsAlive(children[i]))
                children.RemoveAt(i);
        }
        if (children.Count > 0)
        {
            var copies = new List<Node?>(children.Count);
            foreach (var child in children)
                copies.Add(child!.CloneDeep());
            copy.children = copies;
        }
        return copy;
    }
}
