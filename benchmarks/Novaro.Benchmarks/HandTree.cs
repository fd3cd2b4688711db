namespace Novaro.Benchmarks;

/// <summary>
/// The equal-work reference of the entity tree benchmarks: the work the tree is required to do, written
/// by hand with no generality. A node gets a child key and an instance id from the real generator, is
/// stored in its parent's children table (tables come from and go back to a spare queue), takes its
/// parent's domain and sep domain and is filed in an id-keyed registry; a dispose unfiles the subtree, gives the
/// tables back and, when pooling, queues the nodes for reuse. The flag tests the tree makes (awake,
/// destroy, serialisation marker) are one byte test each here.
/// </summary>
public sealed class HandTree
{
    private readonly Dictionary<long, Node> _registry = [];
    private readonly Queue<Dictionary<long, Node>> _tables = new();
    private readonly Queue<Node> _pool = new();
    private readonly IdGenerater _ids = IdGenerater.Instance;

    public HandTree()
    {
        Root = new Node { InstanceId = _ids.GenerateInstanceId() };
        Root.Domain = Root;
        Root.SepDomain = Root;
        _registry.Add(Root.InstanceId, Root);
    }

    public Node Root { get; }

    public int Registered => _registry.Count;

    public Node AddChild(Node parent, bool pooled)
    {
        if (parent.Domain is null)
            throw new InvalidOperationException("no domain");
        var child = pooled && _pool.Count > 0 ? _pool.Dequeue() : new Node();
        child.Flags = pooled ? Node.FromPool : (byte)0;
        child.ChildKeyId = _ids.GenerateId();
        (parent.Children ??= _tables.Count > 0 ? _tables.Dequeue() : []).Add(child.ChildKeyId, child);
        child.Parent = parent;
        child.Domain = parent.Domain;
        child.SepDomain = parent.SepDomain;
        child.InstanceId = _ids.GenerateInstanceId();
        _registry.Add(child.InstanceId, child);
        child.Flags |= Node.Registered;
        if ((child.Flags & Node.Awake) != 0)
            throw new InvalidOperationException("no awake expected");
        return child;
    }

    public void Dispose(Node node)
    {
        if (node.InstanceId == 0)
            return;
        _registry.Remove(node.InstanceId);
        node.InstanceId = 0;
        if (node.Children is { } children)
        {
            foreach (var child in children.Values)
                Dispose(child);
            children.Clear();
            _tables.Enqueue(children);
            node.Children = null;
        }
        if ((node.Flags & Node.Destroy) != 0)
            throw new InvalidOperationException("no destroy expected");
        node.Domain = null;
        if (node.Parent is { InstanceId: not 0 } parent && parent.Children is { } siblings)
        {
            siblings.Remove(node.ChildKeyId);
            if (siblings.Count == 0)
            {
                _tables.Enqueue(siblings);
                parent.Children = null;
            }
        }
        node.Parent = null;
        var pooled = (node.Flags & Node.FromPool) != 0;
        node.Flags = 0;
        if (pooled)
            _pool.Enqueue(node);
    }

    public sealed class Node
    {
        public const byte FromPool = 1;
        public const byte Registered = 2;
        public const byte Awake = 16;
        public const byte Destroy = 32;

        public long InstanceId;
        public long ChildKeyId;
        public byte Flags;
        public Node? Parent;
        public Node? Domain;
        public Node? SepDomain;
        public Dictionary<long, Node>? Children;
    }
}
