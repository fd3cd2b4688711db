/*
 * Covers storing behaviour trees as JSON: reading text into wired nodes, writing them back,
 * running the result and refusing bad input. Reader and writer both take an allow list of node
 * classes, so the tests vary that list as well as the text. One sample document serves the
 * reading, round-trip and running tests, while the refusal tests use small inline documents and
 * look for a fragment of the message.
 */
using Novaro.Engine.Tasks;
using static Novaro.Node;

namespace Novaro.BehaviourTrees.Tests;

public sealed class TreeJsonTests : TreeFixture
{
    /// <summary>
    /// The sample packs in several forms at once: seq refers to nodes that are listed after it, one
    /// enum is stored by name and another by number, and "detached" is listed although nothing
    /// under the root leads to it. "detached-child" hangs under two parents, which is allowed; only
    /// a cycle is refused.
    /// </summary>
    private const string Guided = """
        {
          "root": "root",
          "nodes": [
            { "class": "Novaro.RootNode", "guid": "root", "child": "seq", "description": "entry" },
            { "class": "Novaro.SequencerNode", "guid": "seq", "children": ["wait", "par", "detached-child"], "post": "log" },
            { "class": "Novaro.WaitNode", "guid": "wait", "duration_ms": 250, "type": "Unscaled" },
            { "class": "Novaro.ParallelNode", "guid": "par", "_fail_mode": "All", "_succeed_mode": 1, "children": [] },
            { "class": "Novaro.LogNode", "guid": "log", "message": "after", "position": { "X": 3, "Y": 4 } },
            { "class": "Novaro.RepeatNode", "guid": "detached", "maxRepeatCount": 2, "child": "detached-child" },
            { "class": "Novaro.TimeoutNode", "guid": "detached-child", "duration": 0.5 }
          ]
        }
        """;

    [Fact]
    public void A_stored_tree_reads_into_wired_nodes_with_their_fields()
    {
        var tree = BehaviourTreeJson.Read(Guided, NodeTypeAllowList.Standard);

        // The node list keeps the stored order, including the detached nodes, and the index
        // lookups below rely on that.
        Assert.Equal(["root", "seq", "wait", "par", "log", "detached", "detached-child"], tree.nodes.Select(n => n!.guid));
        var root = Assert.IsType<RootNode>(tree.root);
        Assert.Equal("entry", root.description);
        var seq = Assert.IsType<SequencerNode>(root.child);
        // Assert.Same checks identity: the guid must resolve to the very object in the node list,
        // not to an equal copy.
        Assert.Same(tree.nodes[4], seq.post);
        Assert.Equal([tree.nodes[2], tree.nodes[3], tree.nodes[6]], seq.children);
        var wait = (WaitNode)tree.nodes[2]!;
        Assert.Equal((250, DelayClock.Unscaled), (wait.duration_ms, wait.type));
        var par = (ParallelNode)tree.nodes[3]!;
        // One mode is stored as "All" and the other as 1; both must read as the same value.
        Assert.Equal((ParallelNode.ParallelMode.All, ParallelNode.ParallelMode.All), (par._fail_mode, par._succeed_mode));
        Assert.Equal(new System.Numerics.Vector2(3, 4), tree.nodes[4]!.position);
        Assert.Equal(2, ((RepeatNode)tree.nodes[5]!).maxRepeatCount);
        Assert.Equal(0.5f, ((TimeoutNode)tree.nodes[6]!).duration);
        // Members left out keep the class's defaults.
        Assert.True(((RepeatNode)tree.nodes[5]!).restartOnSuccess);
    }

    [Fact]
    public void A_stored_tree_written_and_read_again_keeps_its_graph_and_fields()
    {
        var tree = BehaviourTreeJson.Read(Guided, NodeTypeAllowList.Standard);

        var again = BehaviourTreeJson.Read(BehaviourTreeJson.Write(tree, NodeTypeAllowList.Standard), NodeTypeAllowList.Standard);

        // Compares the graphs through their written text, which takes in guids, links and stored
        // fields together; the node types are compared separately below.
        Assert.Equal(BehaviourTreeJson.Write(tree, NodeTypeAllowList.Standard), BehaviourTreeJson.Write(again, NodeTypeAllowList.Standard));
        Assert.Equal(tree.nodes.Select(n => n!.GetType()), again.nodes.Select(n => n!.GetType()));
    }

    [Fact]
    public void A_stored_tree_runs_after_cloning_and_binding()
    {
        // The tree that was read serves as the asset, and only its clone is bound and stepped. The
        // sequencer stops at the failing parallel, so it never reaches "detached-child", a
        // time-out without a child, whose step would throw.
        var asset = BehaviourTreeJson.Read(Guided, NodeTypeAllowList.Standard);
        var tree = asset.DeepClone();
        tree.Bind(new Context());

        var (result, frames) = Step(tree);

        // Wait (2 frames) then the empty parallel All/All (Failure: no child succeeded).
        Assert.Equal(State.Failure, result);
        Assert.Equal(2, frames);
    }

    [Fact]
    public void Node_classes_of_registered_modules_are_allowed_and_others_are_not()
    {
        const string json = """{ "root": "p", "nodes": [ { "class": "Novaro.BehaviourTrees.Tests.ProbeNode", "guid": "p", "name": "probe", "waitFrames": 2 } ] }""";
        // The same text is refused under the standard list first, so the later success is due to
        // the registered module alone.
        Assert.Contains("not an allowed node class", Assert.Throws<FormatException>(() => BehaviourTreeJson.Read(json, NodeTypeAllowList.Standard)).Message);

        using var registry = EventSystem.Instance;
        // The module is added before the allow list is built from the registry, so that the list
        // can include the probe class.
        registry.Add(CodeModule.FromAssembly(typeof(ProbeNode).Assembly));
        var tree = BehaviourTreeJson.Read(json, NodeTypeAllowList.FromRegisteredModules(registry));

        var probe = Assert.IsType<ProbeNode>(tree.root);
        Assert.Equal(("probe", 2), (probe.name, probe.waitFrames));
    }

    /// <summary>
    /// Each row is built around one defect and names a fragment its message must contain. Being a
    /// node class is not enough: Novaro.ActionNode, the base of the probes, is refused too.
    /// Run-time members such as _current and state are rejected just like the misspelt "mesage", so
    /// progress cannot be loaded from a file. Cycles count through "post" as well as through
    /// children, and a node that is its own child is the shortest one.
    /// </summary>
    [Theory]
    [InlineData("""{ "root": "x", "nodes": [ { "class": "System.IO.FileInfo", "guid": "x" } ] }""", "not an allowed node class")]
    [InlineData("""{ "root": "x", "nodes": [ { "class": "Novaro.ActionNode", "guid": "x" } ] }""", "not an allowed node class")]
    [InlineData("""{ "root": "x", "nodes": [ { "class": "Novaro.LogNode" } ] }""", "has no \"guid\"")]
    [InlineData("""{ "root": "x", "nodes": [ { "guid": "x" } ] }""", "has no \"class\"")]
    [InlineData("""{ "root": "x", "nodes": [ { "class": "Novaro.LogNode", "guid": "x" }, { "class": "Novaro.LogNode", "guid": "x" } ] }""", "two nodes have the guid")]
    [InlineData("""{ "root": "y", "nodes": [ { "class": "Novaro.LogNode", "guid": "x" } ] }""", "unknown guid \"y\"")]
    [InlineData("""{ "root": "x", "nodes": [ { "class": "Novaro.InverterNode", "guid": "x", "child": "z" } ] }""", "unknown guid \"z\"")]
    [InlineData("""{ "root": "x", "nodes": [ { "class": "Novaro.LogNode", "guid": "x", "mesage": "typo" } ] }""", "no stored field \"mesage\"")]
    [InlineData("""{ "root": "x", "nodes": [ { "class": "Novaro.SequencerNode", "guid": "x", "_current": 3 } ] }""", "no stored field \"_current\"")]
    [InlineData("""{ "root": "x", "nodes": [ { "class": "Novaro.LogNode", "guid": "x", "state": 2 } ] }""", "no stored field \"state\"")]
    [InlineData("""{ "root": "x", "nodes": [ { "class": "Novaro.WaitNode", "guid": "x", "duration_ms": "long" } ] }""", "field \"duration_ms\"")]
    [InlineData("""{ "root": "x", "nodes": [ { "class": "Novaro.SequencerNode", "guid": "x", "children": "x" } ] }""", "must be an array of guids")]
    [InlineData("""{ "root": "x", "nodes": {} }""", "\"nodes\" must be an array")]
    [InlineData("""{ "root": "x", "nodes": [], "blackboard": {} }""", "unknown member \"blackboard\"")]
    [InlineData("""{ "root": "a", "nodes": [ { "class": "Novaro.InverterNode", "guid": "a", "child": "b" }, { "class": "Novaro.SequencerNode", "guid": "b", "children": ["c"] }, { "class": "Novaro.LogNode", "guid": "c", "post": "a" } ] }""", "hangs under itself")]
    [InlineData("""{ "root": "a", "nodes": [ { "class": "Novaro.InverterNode", "guid": "a", "child": "a" } ] }""", "\"a\" hangs under itself")]
    [InlineData("""[1, 2]""", "one JSON object")]
    [InlineData("""{ "root": """, "not JSON")]
    public void A_malformed_stored_tree_is_refused_with_what_is_wrong(string json, string expected)
    {
        // Assert.Throws accepts the exact type only, so even truncated text has to surface as a
        // FormatException and not as the JSON parser's own exception.
        var failure = Assert.Throws<FormatException>(() => BehaviourTreeJson.Read(json, NodeTypeAllowList.Standard));
        Assert.Contains(expected, failure.Message);
    }

    [Fact]
    public void Writing_needs_unique_guids_and_allowed_classes()
    {
        // The node list is left empty here, so the writer has to find the unnamed LogNode by
        // following the root's child. The root has a guid, which leaves the child as the cause.
        var unnamed = new BehaviourTree { root = new RootNode { guid = "r", child = new LogNode() } };
        Assert.Contains("has no guid", Assert.Throws<FormatException>(() => BehaviourTreeJson.Write(unnamed, NodeTypeAllowList.Standard)).Message);

        // This probe has a guid, so the refusal can only come from its class; writing applies the
        // allow list just as reading does.
        var foreign = new BehaviourTree { root = new ProbeNode { guid = "p" } };
        Assert.Contains("not an allowed node class", Assert.Throws<FormatException>(() => BehaviourTreeJson.Write(foreign, NodeTypeAllowList.Standard)).Message);
    }
}
