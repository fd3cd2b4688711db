/*
 * Covers the three ways to copy behaviour tree nodes. Clone copies one node without its links,
 * CloneDeep copies a node with its children and hooks, and DeepClone copies a whole tree,
 * including listed nodes that hang outside the root. The deep copies also remove dead entries from
 * the source they read, so the source lists are checked after copying. P makes a probe that is
 * found by name in Probes and counts its steps, which lets a test show that only the copy ran.
 */
namespace Novaro.BehaviourTrees.Tests;

public sealed class CloneTests : TreeFixture
{
    [Fact]
    public void A_composite_clone_has_neither_children_nor_hooks_and_leaves_the_source_intact()
    {
        var seq = Seq(P("a", S), P("b", S));
        seq.prev = P("prev", S);
        seq.description = "note";

        var clone = (SequencerNode)seq.Clone();

        // Plain fields such as description are carried over while the links are cleared, and
        // clearing them on the clone must not empty the source's own list.
        Assert.Empty(clone.children);
        Assert.Null(clone.prev);
        Assert.Equal("note", clone.description);
        Assert.Equal(2, seq.children.Count);
        Assert.NotNull(seq.prev);
    }

    [Fact]
    public void A_deep_clone_copies_children_and_hooks_after_dropping_dead_children_from_the_source()
    {
        var dead = P("dead", S);
        // A destroyed node is still a non-null reference, so the copy must test whether it is
        // alive and not only whether it is null.
        dead.Destroy();
        var a = P("a", S);
        a.post = P("hook", S);
        var seq = Seq(a, dead, null, P("b", F));

        var copy = (SequencerNode)seq.CloneDeep();

        // The source itself is pruned: both the dead entry and the null are gone from its list,
        // and the order of the rest is kept.
        Assert.Equal([a, Probes["b"]], seq.children);
        Assert.Equal(2, copy.children.Count);
        Assert.All(copy.children, c => Assert.DoesNotContain(c, seq.children));
        var copiedA = (ProbeNode)copy.children[0]!;
        Assert.Equal("a", copiedA.name);
        Assert.NotSame(a.post, copiedA.post);
        Assert.Equal("hook", ((ProbeNode)copiedA.post!).name);

        // Adding to the copy shows that the two nodes do not share one list.
        copy.children.Add(new LogNode());
        Assert.Equal(2, seq.children.Count);
    }

    [Fact]
    public void A_deep_clone_of_a_composite_without_live_children_has_its_own_empty_list()
    {
        // The explicit array makes null an element; a bare null would be passed as the whole
        // params array.
        var seq = Seq(new Node?[] { null });
        var copy = (SequencerNode)seq.CloneDeep();
        copy.children.Add(new LogNode());
        Assert.Empty(seq.children);
    }

    [Fact]
    public void Decorators_copy_a_live_child_while_a_root_copies_any_set_child()
    {
        var dead = P("dead", S);
        dead.Destroy();
        var inverter = Over(new InverterNode(), dead);
        var root = new RootNode { child = dead };

        // A decorator copies only a live child, so the reference to the dead one is carried over
        // unchanged.
        Assert.Same(dead, ((InverterNode)inverter.CloneDeep()).child);
        var rootCopy = (RootNode)root.CloneDeep();
        // A root tests only whether a child is set, so the dead node is copied too, and the copy
        // counts as alive.
        Assert.NotSame(dead, rootCopy.child);
        Assert.True(SerializedAssetObject.IsAlive(rootCopy.child));
        Assert.Null(((RootNode)root.Clone()).child);
        Assert.Null(((InverterNode)inverter.Clone()).child);
    }

    [Fact]
    public void A_copy_starts_with_no_run_time_state_of_its_source()
    {
        // The long wait keeps the run open while the copy is made, so the source really has state
        // that could leak into it.
        var wait = new WaitNode { duration_ms = 10_000 };
        var seq = Seq(wait);
        var tree = Tree(seq);
        tree.Update();
        Host.Step(1);
        Assert.True(wait.HasCancellationSource);

        var copy = (SequencerNode)seq.CloneDeep();

        Assert.False(copy.HasCancellationSource);
        Assert.False(copy.children[0]!.HasCancellationSource);
        Assert.Equal(0, copy._current);
    }

    [Fact]
    public void Deep_cloning_a_tree_copies_every_node_once_in_the_source_order()
    {
        var connected = P("connected", S);
        connected.post = P("post", S);
        connected.prev = Seq(P("in-prev", S));
        var tree = Tree(Seq(connected));
        // A detached chain A -> B, listed child first, and a dead entry.
        var b = P("B", S);
        var a = Over(new InverterNode { guid = "A" }, b);
        var dead = P("dead", S);
        dead.Destroy();
        // The child b is listed before its parent a, so a copy made on reaching b must be the same
        // one later wired under the copy of a, not a second one.
        tree.nodes.Insert(1, b);
        tree.nodes.Add(dead);
        tree.nodes.Add(a);

        var copy = tree.DeepClone();

        Assert.DoesNotContain(dead, tree.nodes);
        // Compared after the dead entry has left the source, so both lists must match in length
        // and order.
        Assert.Equal(tree.nodes.Select(n => n!.guid), copy.nodes.Select(n => n!.guid));
        Assert.All(copy.nodes, n => Assert.DoesNotContain(n, tree.nodes));
        // Every listed copy is the one wired into the copied graph: hooks and detached children included.
        var reachable = new HashSet<Node>(ReferenceEqualityComparer.Instance);
        BehaviourTree.TraverseWithHooks(copy.root, n => reachable.Add(n));
        var copiedA = copy.nodes.Single(n => n!.guid == "A")!;
        BehaviourTree.TraverseWithHooks(copiedA, n => reachable.Add(n));
        Assert.All(copy.nodes, n => Assert.Contains(n!, reachable));
        // Equal counts rule out a copied node that is wired into the graph but missing from the
        // list.
        Assert.Equal(reachable.Count, copy.nodes.Count);
        Assert.Same(copy.nodes.Single(n => n!.guid == "B"), ((InverterNode)copiedA).child);
    }

    [Fact]
    public void A_detached_node_deep_under_another_detached_node_is_copied_with_it_only()
    {
        var tree = Tree(P("x", S));
        var c = P("C", S);
        // Given to the tree only through T, so finding C's parent takes a search below the direct
        // children of listed nodes.
        var middle = Seq(c);
        middle.guid = "M";
        var top = Over(new SucceedNode { guid = "T" }, middle);
        // The middle node is not listed: C hangs two levels under T.
        tree.nodes.Add(c);
        tree.nodes.Add(top);

        var copy = tree.DeepClone();

        var copiedTop = (SucceedNode)copy.nodes.Single(n => n!.guid == "T")!;
        // Had C been copied on its own and again under T, the listed copy and the wired one would
        // be two objects.
        Assert.Same(copy.nodes.Single(n => n!.guid == "C"), ((SequencerNode)copiedTop.child!).children[0]);
    }

    [Fact]
    public void A_cloned_tree_runs_without_changing_the_asset_and_has_its_own_blackboard()
    {
        var tree = Tree(Seq(P("a", S), P("b", R)));
        var copy = tree.DeepClone();
        copy.Bind(Context.CreateFromSceneObject(null));

        Assert.Equal(R, Step(copy).Result);

        Assert.NotSame(tree.blackboard, copy.blackboard);
        Assert.Same(copy.blackboard, copy.root!.blackboard);
        // Bind was called on the copy alone, so the asset's nodes never received a blackboard.
        Assert.Null(tree.root!.blackboard);
        // The counts come from the asset's probes; the steps were taken by their copies, so both
        // stay at zero.
        Assert.Equal("a:0 b:0", StepCounts());
        Assert.Equal(R, copy.state);
        Assert.All(tree.nodes, n => Assert.False(n!.started));
    }
}
