/*
 * Checks when the condition node reports a UI as open, using pages pushed through the real page
 * stack. Each test starts the UI framework, moves pages, then steps the node and compares its
 * answer with S or F. A gate in Trace freezes a page halfway through showing or hiding, so the
 * states in between can be tested too.
 */
namespace Novaro.UI.Tests.UINodes;

/// <summary>The open test against real UIs: only a UI whose container is Active counts as open.</summary>
public sealed class IfUIOpenedNodeTests : UINodeTest
{
    [Fact]
    public async Task A_UI_that_is_not_open_fails_and_an_active_one_succeeds()
    {
        await StartUI();
        Assert.Equal(F, await Step(IfOpened("UIMainPage")));
        await Run(UI.Push("UIMainPage", null, false));
        Assert.Equal(S, await Step(IfOpened("UIMainPage")));
        Assert.Equal(F, await Step(IfOpened("UIDrawCardPage")));
    }

    [Theory]
    [InlineData("AfterShow")]
    [InlineData("BeforeHide")]
    public async Task A_UI_in_the_middle_of_its_show_or_hide_sequence_is_not_open(string step)
    {
        await StartUI();
        // The page has to be fully shown before the hold is set, since only an open page can be
        // caught while hiding.
        if (step == "BeforeHide")
            await Run(UI.Push("UIMainPage", null, false));
        var gate = new TaskCompletionSource();
        Trace.HoldIn = ("UIMainPage." + step, gate);
        // Pushing a second page hides the first through its before-hide step.
        var moving = step == "AfterShow" ? UI.Push("UIMainPage", null, false) : UI.Push("UIDrawCardPage", null, false);
        // Waits until the step was entered, so the check below runs while the sequence is held
        // there.
        StepUntil(() => Trace.Calls.Contains("UIMainPage." + step));

        Assert.Equal(F, await Step(IfOpened("UIMainPage")));

        // Released before awaiting, because the pushed operation cannot finish while the gate is
        // closed.
        gate.SetResult();
        await Run(moving);
    }

    [Fact]
    public async Task A_page_hidden_below_the_top_of_the_stack_is_not_open()
    {
        await StartUI();
        await Run(UI.Push("UIMainPage", null, false));
        await Run(UI.Push("UIDrawCardPage", null, false));
        Assert.Equal(F, await Step(IfOpened("UIMainPage")));
        Assert.Equal(S, await Step(IfOpened("UIDrawCardPage")));
    }
}
