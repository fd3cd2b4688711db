namespace Novaro.Benchmarks;

/// <summary>
/// The 1,000-node tree of the behaviour-tree benchmarks: a root over a sequencer of 142 groups and 4 log nodes,
/// each group a sequencer over a selector (an inverted log node, which fails, then a log node) and a succeed
/// decorator over a log node, so every node is stepped, started and stopped on each step of the tree. The same
/// decisions are mirrored by a tree of plain objects with one synchronous virtual call per node.
/// </summary>
internal static class BehaviourTreeShapes
{
    public const int Groups = 142;
    public const int NodeCount = 2 + Groups * 7 + 4;

    public static BehaviourTree Tree()
    {
        var top = new SequencerNode();
        for (var i = 0; i < Groups; i++)
        {
            var selector = new SelectorNode();
            selector.children.Add(new InverterNode { child = new LogNode() });
            selector.children.Add(new LogNode());
            var group = new SequencerNode();
            group.children.Add(selector);
            group.children.Add(new SucceedNode { child = new LogNode() });
            top.children.Add(group);
        }
        for (var i = 0; i < 4; i++)
            top.children.Add(new LogNode());
        var tree = new BehaviourTree { root = new RootNode { child = top } };
        var next = 0;
        BehaviourTree.Traverse(tree.root, node =>
        {
            node.guid = "n" + next++;
            tree.nodes.Add(node);
        });
        return tree;
    }

    public static Plain PlainTree()
    {
        var top = new PlainSequence();
        for (var i = 0; i < Groups; i++)
        {
            var selector = new PlainSelector();
            selector.Children.Add(new PlainInvert(new PlainLeaf()));
            selector.Children.Add(new PlainLeaf());
            var group = new PlainSequence();
            group.Children.Add(selector);
            group.Children.Add(new PlainSucceed(new PlainLeaf()));
            top.Children.Add(group);
        }
        for (var i = 0; i < 4; i++)
            top.Children.Add(new PlainLeaf());
        return new PlainRoot(top);
    }

    /// <summary>A node of the direct-call mirror: true for Success, false for Failure.</summary>
    internal abstract class Plain
    {
        public abstract bool Tick();

        public abstract Plain Copy();
    }

    private sealed class PlainLeaf : Plain
    {
        public override bool Tick() => true;

        public override Plain Copy() => new PlainLeaf();
    }

    private sealed class PlainInvert(Plain child) : Plain
    {
        public override bool Tick() => !child.Tick();

        public override Plain Copy() => new PlainInvert(child.Copy());
    }

    private sealed class PlainSucceed(Plain child) : Plain
    {
        public override bool Tick()
        {
            child.Tick();
            return true;
        }

        public override Plain Copy() => new PlainSucceed(child.Copy());
    }

    private sealed class PlainRoot(Plain child) : Plain
    {
        public override bool Tick() => child.Tick();

        public override Plain Copy() => new PlainRoot(child.Copy());
    }

    private sealed class PlainSequence : Plain
    {
        public List<Plain> Children { get; } = [];

        public override bool Tick()
        {
            foreach (var child in Children)
            {
                if (!child.Tick())
                    return false;
            }
            return true;
        }

        public override Plain Copy()
        {
            var copy = new PlainSequence();
            foreach (var child in Children)
                copy.Children.Add(child.Copy());
            return copy;
        }
    }

    private sealed class PlainSelector : Plain
    {
        public List<Plain> Children { get; } = [];

        public override bool Tick()
        {
            foreach (var child in Children)
            {
                if (child.Tick())
                    return true;
            }
            return false;
        }

        public override Plain Copy()
        {
            var copy = new PlainSelector();
            foreach (var child in Children)
                copy.Children.Add(child.Copy());
            return copy;
        }
    }
}
