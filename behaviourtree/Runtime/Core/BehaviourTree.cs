namespace Novaro;

/// <summary>
/// A behaviour-tree asset: a root node stepped by <see cref="Update"/>, the list of every node of its graph and
/// the blackboard its nodes share.
/// </summary>
/// <remarks>
/// Expected use: <see cref="DeepClone"/> the asset (so a run never changes it), <see cref="Bind"/> a context,
/// then call <see cref="Update"/> whenever the tree should advance, starting the next update only after the
/// previous one has completed. Main thread only.
/// </remarks>
public sealed class BehaviourTree : SerializedAssetObject
{
    private static readonly Task<Node.State> s_running = Task.FromResult(Node.State.Running);
    private static readonly Task<Node.State> s_failure = Task.FromResult(Node.State.Failure);
    private static readonly Task<Node.State> s_success = Task.FromResult(Node.State.Success);

    /// <summary>The node <see cref="Update"/> steps (a <see cref="RootNode"/> in authored trees).</summary>
    public Node? root;

    /// <summary>Result of the last <see cref="Update"/>.</summary>
    public Node.State state;

    /// <summary>Every node of the tree's graph, also nodes not connected to the root.</summary>
    public List<Node?> nodes = [];

    /// <summary>Handed to every node by <see cref="Bind"/>.</summary>
    public Blackboard? blackboard = new();

    /// <summary>
    /// One step of the tree: steps <see cref="root"/>, stores its result in <see cref="state"/> and answers it.
    /// A step that completes at once allocates nothing. Fails with <see cref="NullReferenceException"/> without
    /// a root, and with whatever a node's step throws; nothing is caught or logged here.
    /// </summary>
    public Task<Node.State> Update()
    {
        if (!IsAlive(root))
            return Task.FromException<Node.State>(new NullReferenceException("the behaviour tree has no root node"));
        var step = root!.Next();
        if (!step.IsCompletedSuccessfully)
            return Finish(step);
        state = step.Result;
        return Completed(state);
    }

    /// <summary>
    /// Hands <paramref name="context"/> and the tree's <see cref="blackboard"/> to every node reached from
    /// <see cref="root"/>, hook nodes (and what hangs under them) included.
    /// </summary>
    public void Bind(Context? context)
    {
        var board = blackboard;
        TraverseWithHooks(root, node =>
        {
            node.context = context;
            node.blackboard = board;
        });
    }

    /// <summary>Visits <paramref name="node"/> and then its alive children, depth first; hook nodes are not
    /// visited. Nothing happens when <paramref name="node"/> is missing.</summary>
    public static void Traverse(Node? node, Action<Node> visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        if (!IsAlive(node))
            return;
        visit(node!);
        node!.ForEachChild(child => Traverse(child, visit));
    }

    /// <summary>As <see cref="Traverse(Node, Action{Node})"/>, awaiting each visit before the node's children and
    /// each child's traversal before the next child's.</summary>
    public static async ValueTask Traverse(Node? node, Func<Node, ValueTask> visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        if (!IsAlive(node))
            return;
        await visit(node!);
        await node!.ForEachChild(child => Traverse(child, visit));
    }

    /// <summary>
    /// A copy of the tree in which every node is copied. Nodes of <see cref="nodes"/> that hang from no other
    /// node of the list (detached sub-trees) are copied once each, with everything under them; the copy's
    /// <see cref="nodes"/> lists the copies in the source's order. Missing entries are removed from this tree's
    /// own list first. The copy has its own copy of the blackboard, while the nodes' context and blackboard
    /// references stay as they were: bind the copy before stepping it.
    /// </summary>
    public BehaviourTree DeepClone()
    {
        var copy = Instantiate(this);
        copy.blackboard = blackboard?.Copy();
        copy.root = IsAlive(root) ? root!.CloneDeep() : root;

        var byGuid = new Dictionary<string, Node>();
        MapCopies(copy.root, byGuid);

        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            if (!IsAlive(nodes[i]))
                nodes.RemoveAt(i);
        }

        var detached = new List<Node>();
        foreach (var node in nodes)
        {
            if (!byGuid.ContainsKey(node!.guid))
                detached.Add(node);
        }
        // Only the tops of detached sub-trees are copied: a node that hangs, at any depth, under another detached
        // node is copied with it.
        var covered = new HashSet<Node>(ReferenceEqualityComparer.Instance);
        foreach (var node in detached)
        {
            TraverseWithHooks(node, below =>
            {
                if (!ReferenceEquals(below, node))
                    covered.Add(below);
            });
        }
        foreach (var node in detached)
        {
            if (!covered.Contains(node) && !byGuid.ContainsKey(node.guid))
                MapCopies(node.CloneDeep(), byGuid);
        }

        var copies = new List<Node?>(nodes.Count);
        foreach (var node in nodes)
            copies.Add(byGuid.GetValueOrDefault(node!.guid));
        copy.nodes = copies;
        return copy;
    }

    /// <summary>Visits <paramref name="node"/>, its hook nodes and its children, depth first, each with its own
    /// hooks and children.</summary>
    internal static void TraverseWithHooks(Node? node, Action<Node> visit)
    {
        if (!IsAlive(node))
            return;
        visit(node!);
        TraverseWithHooks(node!.prev, visit);
        TraverseWithHooks(node.post, visit);
        node.ForEachChild(child => TraverseWithHooks(child, visit));
    }

    private static void MapCopies(Node? top, Dictionary<string, Node> byGuid) =>
        TraverseWithHooks(top, node => byGuid.TryAdd(node.guid, node));

    private async Task<Node.State> Finish(ValueTask<Node.State> step)
    {
        state = await step;
        return state;
    }

    private static Task<Node.State> Completed(Node.State state) => state switch
    {
        Node.State.Running => s_running,
        Node.State.Failure => s_failure,
        Node.State.Success => s_success,
        _ => Task.FromResult(state),
    };
}
