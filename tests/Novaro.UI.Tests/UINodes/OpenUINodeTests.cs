/*
 * Runs the UI-opening node against the real framework and checks its answer, the containers it
 * made and the names left on the page stack. Most tests start the UI, arrange the stack with
 * UI.Push, then step a node built by Opens with an open type, layer or parameter. Where timing
 * matters, a test holds a lifecycle step through Trace or counts host frames. Failures are
 * followed to the tree's caller, or to the console when the opening runs in the background.
 */
using static Novaro.OpenUINode.OpenType;

namespace Novaro.UI.Tests.UINodes;

/// <summary>The opening node against real UIs of the test package: the page stack's kinds, the pages with rules of
/// their own, other layers, the background opening, and what the node answers when the stack drops its operation.</summary>
public sealed class OpenUINodeTests : UINodeTest
{
    /// <summary>
    /// Open shows the page without putting it on the stack, so the expected stack is empty although
    /// the page is opening.
    /// </summary>
    [Theory]
    [InlineData(Push, new[] { "UIMainPage" })]
    [InlineData(ResetStack, new[] { "UIMainPage" })]
    [InlineData(Open, new string[0])]
    public async Task A_page_is_shown_on_the_stack_or_beside_it_by_its_open_type(OpenUINode.OpenType how, string[] stack)
    {
        await StartUI();
        Assert.Equal(S, await Step(Opens("UIMainPage", how)));
        Assert.True(UI.IsOpening("UIMainPage"));
        Assert.Equal(stack, Stack);
    }

    [Fact]
    public async Task Reset_stack_closes_every_former_page_and_leaves_the_new_one_alone_on_the_stack()
    {
        await StartUI();
        await Run(UI.Push("UIMainPage", null, false));
        await Run(UI.Push("UIDrawCardPage", null, false));
        Assert.Equal(S, await Step(Opens("TestPage", ResetStack)));
        Assert.Equal(["TestPage"], Stack);
        Assert.Empty(Containers("UIMainPage"));
        Assert.Empty(Containers("UIDrawCardPage"));
        Assert.True(UI.IsOpening("TestPage"));
    }

    [Fact]
    public async Task A_page_already_on_top_answers_success_after_one_frame_and_opens_nothing()
    {
        await StartUI();
        await Run(UI.Push("UIMainPage", null, false));
        var step = Tree(Opens("UIMainPage", Push)).Update();
        Assert.False(step.IsCompleted);
        // Exactly one frame has to pass: the step is still pending right after Update, then ends
        // on the next frame.
        Assert.Equal(1, await Host.RunUntil(() => step.IsCompleted, 10));
        Assert.Equal(S, await step);
        // A single container shows that the second request reused the open page and did not create
        // another.
        Assert.Single(Containers("UIMainPage"));
        Assert.Equal(["UIMainPage"], Stack);
    }

    /// <summary>
    /// The first two rows show a changed kind: ResetStack for UISandboxPage keeps a UIMainPage
    /// below it, but replaces a TestPage. UISandboxPage gets 1 in every row, while the gacha id
    /// reaches UIDrawCardPage only when it is not 0 and is ignored for UIMainPage.
    /// </summary>
    public static TheoryData<string, OpenUINode.OpenType, int, string?, string[], int?> Parameters => new()
    {
        // page, open type, gacha id, the top before, the stack after, the page's parameter
        { "UISandboxPage", ResetStack, 0, "UIMainPage", ["UIMainPage", "UISandboxPage"], 1 },
        { "UISandboxPage", ResetStack, 0, "TestPage", ["UISandboxPage"], 1 },
        { "UISandboxPage", ResetStack, 0, null, ["UISandboxPage"], 1 },
        { "UISandboxPage", Push, 0, "TestPage", ["TestPage", "UISandboxPage"], 1 },
        { "UISandboxPage", Open, 0, "UIMainPage", ["UIMainPage"], 1 },
        { "UIDrawCardPage", Push, 0, null, ["UIDrawCardPage"], null },
        { "UIDrawCardPage", Push, 7, null, ["UIDrawCardPage"], 7 },
        { "UIMainPage", Push, 7, null, ["UIMainPage"], null },
        { "UIMainPage", ResetStack, 0, "UISandboxPage", ["UIMainPage"], null },
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public async Task Pages_with_rules_of_their_own_change_the_kind_or_get_their_parameter(
        string page, OpenUINode.OpenType how, int gachaId, string? top, string[] stack, int? param)
    {
        await StartUI();
        if (top is not null)
            await Run(UI.Push(top, null, false));
        Assert.Equal(S, await Step(Opens(page, how, gachaId: gachaId)));
        Assert.Equal(stack, Stack);
        var opened = Assert.Single(Containers(page));
        Assert.True(opened.is_active);
        Assert.Equal(param, (opened.openParam as OpenParamInt)?.value);
        // The cast above also gives null for a parameter of another type, so the absence of any
        // parameter is checked separately.
        if (param is null)
            Assert.Null(opened.openParam);
    }

    /// <summary>
    /// Opening twice leaves one container for the mask and two for the others. UIMainPage is
    /// included to show that the requested layer decides, not the name, and the stack stays empty
    /// even though the type is Push.
    /// </summary>
    [Theory]
    [InlineData("UIMaskTop", UILayer.Top, 1)]
    [InlineData("WindowA", UILayer.Window, 2)]
    [InlineData("UIMainPage", UILayer.Window, 2)]
    public async Task Off_the_page_layer_a_UI_is_opened_again_at_every_step_except_an_open_mask(string name, UILayer layer, int containers)
    {
        await StartUI();
        Assert.Equal(S, await Step(Opens(name, Push, layer)));
        Assert.Equal(S, await Step(Opens(name, Push, layer)));
        Assert.Equal(containers, Containers(name).Count);
        Assert.All(Containers(name), c => Assert.True(c.is_active));
        Assert.Empty(Stack);
    }

    /// <summary>
    /// Push and ResetStack need the stack, which is busy, so they answer F. Open does not use it
    /// and succeeds meanwhile.
    /// </summary>
    [Theory]
    [InlineData(Push, F)]
    [InlineData(ResetStack, F)]
    [InlineData(Open, S)]
    public async Task A_stack_operation_dropped_while_another_runs_answers_failure_and_opens_nothing(OpenUINode.OpenType how, Node.State answer)
    {
        await StartUI();
        var gate = new TaskCompletionSource();
        Trace.HoldIn = ("UIMainPage.BeforeShow", gate);
        var running = UI.Push("UIMainPage", null, false);
        // Makes sure the first push is inside its held step, so the stack is busy when the node
        // runs.
        StepUntil(() => Trace.Calls.Contains("UIMainPage.BeforeShow"));
        Assert.True(UI.excuting);

        Assert.Equal(answer, await Step(Opens("UISandboxPage", how)));
        // Compares two conditions: a success must have made exactly one container, and a failure
        // must not have.
        Assert.Equal(answer == S, Containers("UISandboxPage").Count == 1);

        gate.SetResult();
        await Run(running);
        // The running push completes unharmed, and the dropped page does not join the stack
        // afterwards.
        Assert.Equal(["UIMainPage"], Stack);
    }

    [Fact]
    public async Task A_background_opening_answers_success_at_once_and_opens_after_its_delay_in_scaled_time()
    {
        await StartUI();
        var node = Opens("UIMainPage", Push);
        node._asyncDelayOpen = true;
        node._asyncDelayMs = 500;
        var clock = Host.Context.Loop.Clock;
        var began = clock.Time;
        var step = Tree(node).Update();
        Assert.Equal(1, await Host.RunUntil(() => step.IsCompleted, 10));
        Assert.Equal(S, await step);
        // The node has answered, yet nothing is created until the delay has passed.
        Assert.Empty(Containers("UIMainPage"));

        StepUntil(() => UI.IsOpening("UIMainPage"));
        // Only a lower bound of 0.5 s, the 500 ms delay, because the opening itself may take
        // further frames.
        Assert.True(clock.Time - began >= 0.5, $"opened after {clock.Time - began} s");
        Assert.Equal(["UIMainPage"], Stack);
    }

    [Fact]
    public async Task A_failing_background_opening_is_reported_to_the_console_while_the_node_has_answered_success()
    {
        await StartUI();
        var node = Opens("NoSuchPage", Push);
        node._asyncDelayOpen = true;
        // Capturing starts before the step, since the background failure can be reported as soon
        // as the node runs.
        using var console = ExpectConsoleErrors();
        Assert.Equal(S, await Step(node));
        // The failure does not travel through the node's answer, so the host needs a few more
        // frames to bring it to the console.
        Host.Step(3);
        Assert.Contains(console.Entries, e => e.Message.Contains("NoSuchPage is not mark UIAlias!", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_failing_opening_reaches_the_caller_of_the_tree()
    {
        await StartUI();
        // Without the background option the opening is awaited by the node, so its exception comes
        // out of the step instead of becoming an F answer.
        var failure = await Assert.ThrowsAnyAsync<Exception>(() => Step(Opens("NoSuchPage", Push)));
        Assert.Equal("[UI] NoSuchPage is not mark UIAlias! Check your code!", failure.Message);
        Assert.Empty(Stack);
    }

    [Fact]
    public async Task Without_a_UI_framework_the_opening_fails_with_a_null_reference()
    {
        await Task.CompletedTask;
        // Confirms the precondition: this test does not start the UI, and no instance may be left
        // from elsewhere.
        Assert.Null(UIComponent.Instance);
        await Assert.ThrowsAsync<NullReferenceException>(() => Step(Opens("UIMainPage", Push)));
    }
}
