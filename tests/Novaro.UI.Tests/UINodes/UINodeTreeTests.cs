/*
 * Reads a behaviour tree from JSON, binds a clone of it to a context and steps it on the headless
 * host until the flow ends. Node classes are checked against the registered modules, so the same
 * text is refused before the UI node assembly is added and accepted afterwards.
 */
namespace Novaro.UI.Tests.UINodes;

/// <summary>UI nodes in a stored tree: the loader resolves them once their module is registered, and a short flow runs
/// frame by frame against real UIs.</summary>
public sealed class UINodeTreeTests : UINodeTest
{
    private const string Flow = """
        { "root": "root",
          "nodes": [
            { "class": "Novaro.RootNode", "guid": "root", "child": "flow" },
            { "class": "Novaro.SequencerNode", "guid": "flow", "children": ["open", "wait", "push", "test"] },
            { "class": "Novaro.OpenUINode", "guid": "open", "_layer": "Page", "_ui_name": "TestPage", "_openType": "ResetStack" },
            { "class": "Novaro.WaitNode", "guid": "wait", "duration_ms": 300 },
            { "class": "Novaro.OpenUINode", "guid": "push", "_layer": "Page", "_ui_name": "UIMainPage", "_openType": "Push" },
            { "class": "Novaro.IfUIOpenedNode", "guid": "test", "_layer": "Page", "_ui_name": "UIMainPage" }
          ] }
        """;

    [Fact]
    public async Task A_stored_flow_opens_a_page_waits_pushes_a_second_and_finds_it_open()
    {
        await StartUI();
        // This read has to come before the assembly is added below, since registration is what
        // turns the refusal into a tree.
        Assert.Contains("not an allowed node class", Assert.Throws<FormatException>(() => BehaviourTreeJson.Read(Flow, NodeTypeAllowList.FromRegisteredModules())).Message);

        EventSystem.Instance.Add(typeof(Novaro.UI.Nodes.AssemblyMarker).Assembly);
        var tree = BehaviourTreeJson.Read(Flow, NodeTypeAllowList.FromRegisteredModules()).DeepClone();
        tree.Bind(new Context());
        var began = Host.Context.Loop.Clock.Time;
        Assert.Equal(Node.State.Success, await Run(tree.Update()));
        // ResetStack leaves TestPage alone on the stack and Push puts UIMainPage above it; the
        // covered page stays registered but goes inactive.
        Assert.Equal(["TestPage", "UIMainPage"], Stack);
        Assert.False(Containers("TestPage")[0].is_active);
        Assert.True(Containers("UIMainPage")[0].is_active);
        // The clock counts seconds, so the 300 ms wait node accounts for at least 0.3.
        Assert.True(Host.Context.Loop.Clock.Time - began >= 0.3);
    }
}
