namespace Novaro;

/// <summary>The child slot shared by the nodes that hold one child (decorators and the root).</summary>
internal static class SingleChild
{
    public static void Visit(Node? child, Action<Node>? visit)
    {
        if (visit is not null && Node.IsAlive(child))
            visit(child!);
    }

    public static ValueTask Visit(Node? child, Func<Node, ValueTask> visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        return Node.IsAlive(child) ? visit(child!) : default;
    }

    /// <summary>Clears <paramref name="slot"/> when it holds <paramref name="child"/>; true then.</summary>
    public static bool Remove(ref Node? slot, Node child)
    {
        if (!ReferenceEquals(slot, child))
            return false;
        slot = null;
        return true;
    }
}
