namespace Novaro.UI.Tests.UINodes;

// UIs under the names the opening node gives rules of their own, made from the test package's page and window.
[UIAlias("TestPage")] public sealed class UIMainPage : Entity;
[UIAlias("TestPage")] public sealed class UISandboxPage : Entity;
[UIAlias("TestPage")] public sealed class UIDrawCardPage : Entity;
[UIAlias("TestWindow")] public sealed class UIMaskTop : Entity;

[UILifeCycle(nameof(UIMainPage))] public sealed class UIMainPageLifecycle : TracedLifecycle<UIMainPage>;
[UILifeCycle(nameof(UISandboxPage))] public sealed class UISandboxPageLifecycle : TracedLifecycle<UISandboxPage>;
[UILifeCycle(nameof(UIDrawCardPage))] public sealed class UIDrawCardPageLifecycle : TracedLifecycle<UIDrawCardPage>;
[UILifeCycle(nameof(UIMaskTop))] public sealed class UIMaskTopLifecycle : TracedLifecycle<UIMaskTop>;

/// <summary>
/// The UI framework over the test content package, with the named UIs above registered too, and helpers that step
/// a UI node as the only child of a tree's root, frame by frame on the headless host.
/// </summary>
public abstract class UINodeTest : UITest
{
    protected const Node.State S = Node.State.Success, F = Node.State.Failure;

    protected async Task StartUI()
    {
        EventSystem.Instance.Add(new CodeModule("UINodeTests", [
            typeof(UIMainPage), typeof(UISandboxPage), typeof(UIDrawCardPage), typeof(UIMaskTop),
            typeof(UIMainPageLifecycle), typeof(UISandboxPageLifecycle), typeof(UIDrawCardPageLifecycle), typeof(UIMaskTopLifecycle),
        ]));
        await Start();
    }

    protected static OpenUINode Opens(string name, OpenUINode.OpenType how = OpenUINode.OpenType.ResetStack, UILayer layer = UILayer.Page, int gachaId = 0) =>
        new() { _ui_name = name, _openType = how, _layer = layer, _gachaId = gachaId };

    protected static IfUIOpenedNode IfOpened(string name) => new() { _ui_name = name, _layer = UILayer.Page };

    /// <summary>A bound tree whose root steps <paramref name="node"/>.</summary>
    protected static BehaviourTree Tree(Node node)
    {
        var tree = new BehaviourTree { root = new RootNode { child = node } };
        tree.Bind(new Context());
        return tree;
    }

    /// <summary>Steps <paramref name="node"/> once in a tree of its own, running frames until the step ends.</summary>
    protected Task<Node.State> Step(Node node) => Run(Tree(node).Update());

    /// <summary>The short class names of the page stack, bottom first.</summary>
    protected List<string> Stack => UI.stack.Select(e => e.container.componentName).ToList();

    /// <summary>The registered containers of <paramref name="name"/>, in registration order.</summary>
    protected List<UIBase> Containers(string name) =>
        UI.uiBases.TryGetValue(name, out var inner) ? inner.Values.ToList() : [];
}
