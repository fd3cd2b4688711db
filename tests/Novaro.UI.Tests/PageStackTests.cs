/*
 * Drives the UI page stack through Push, Pop, ResetStack and Close, checking the order of
 * lifecycle steps, the state each page ends in and what stays stacked. A test calls Start, runs an
 * operation to its end with Run, gets the page's container from the returned entity, then compares
 * the trace and the stack. The Trace members are shared with the lifecycle handlers: these append
 * to Calls, while ThrowIn and HoldIn make one named step fail or wait. Calls has to be cleared
 * right before an operation whose steps are compared, or earlier steps would be counted too.
 */
namespace Novaro.UI.Tests;

public sealed class PageStackTests : UITest
{
    /// <summary>
    /// A stack operation returns the page's entity, whose parent is the container that holds state
    /// and parameter. A dropped operation returns null, which throws here.
    /// </summary>
    private static UIBase ContainerOf(Entity? ui) => (UIBase)ui!.Parent!;

    /// <summary>
    /// Drops "event" entries and parameter records such as "PageB.param 2", so that expected lists
    /// hold lifecycle steps only.
    /// </summary>
    private List<string> Steps() => Trace.Calls.Where(c => !c.StartsWith("event", StringComparison.Ordinal) && !c.Contains(".param ", StringComparison.Ordinal)).ToList();

    /// <summary>The stack's invariants: the node cache holds exactly the stacked containers, each once, each live and registered.</summary>
    private void AssertStackConsistent(params UIBase[] expected)
    {
        // Runs from the bottom of the stack to its top, so callers pass the expected containers in
        // that order.
        var stacked = UI.stack.Select(e => e.container).ToList();
        Assert.Equal(expected, stacked);
        // Equal counts rule out leftover cache entries; the loop below then finds each node by its
        // container.
        Assert.Equal(stacked.Count, UI.stackNodeCache.Count);
        // Compares the node itself, not its value: a cache entry still pointing at a removed node
        // for the same container would fail.
        for (var node = UI.stack.First; node is not null; node = node.Next)
            Assert.Same(node, UI.stackNodeCache[node.Value.container]);
        Assert.All(stacked, c => Assert.True(!c.IsDisposed && UI.uiBases.ContainSubKey(c.componentName, c.InstanceId)));
    }

    [Fact]
    public async Task Push_shows_the_first_page_alone_and_swaps_with_an_active_top_which_stays_below()
    {
        await Start();
        Assert.Equal("", UI.Peak());
        var a = ContainerOf(await Run(UI.Push<TestPage>(new OpenParamInt(1), false)));
        Assert.Equal(nameof(TestPage), UI.Peak());
        Assert.Equal(UILifeCycleState.Active, a.state);
        Trace.Calls.Clear();
        var b = ContainerOf(await Run(UI.Push(nameof(PageB), new OpenParamInt(2), false)));
        // The new page is awake and in its before-show before the old one starts to hide, and both
        // "before" steps precede both "after" steps.
        Assert.Equal(["PageB.AwakeAfterBinding", "PageB.BeforeShow", "TestPage.BeforeHide", "PageB.AfterShow", "TestPage.AfterHide"], Steps());
        Assert.Equal(UILifeCycleState.Deactive, a.state);
        Assert.False(a.sceneObject!.ActiveSelf);
        Assert.Equal(UILifeCycleState.Active, b.state);
        Assert.Equal(nameof(PageB), UI.Peak());
        AssertStackConsistent(a, b);
        Assert.False(UI.excuting);
    }

    [Fact]
    public async Task Push_over_a_hidden_top_shows_the_page_alone_and_pop_previous_closes_the_old_top()
    {
        await Start();
        var a = ContainerOf(await Run(UI.Push<TestPage>(null, false)));
        // Hiding leaves the page stacked but no longer Active, so the next push has nothing to
        // swap with.
        await Hide(a);
        Trace.Calls.Clear();
        var b = ContainerOf(await Run(UI.Push<PageB>(null, false)));
        Assert.DoesNotContain("TestPage.BeforeHide", Trace.Calls);
        Assert.Equal(UILifeCycleState.Deactive, a.state);
        AssertStackConsistent(a, b);
        // With true as the last argument the old top, b, is closed, while a below it keeps its
        // entry.
        var c = ContainerOf(await Run(UI.Push<PageC>(null, true)));
        Assert.True(b.IsDisposed);
        AssertStackConsistent(a, c);
        // Closing the top takes it off the stack without showing the page below (that is a pop).
        await Run(UI.Close(c));
        AssertStackConsistent(a);
        Assert.Equal(UILifeCycleState.Deactive, a.state);
    }

    [Fact]
    public async Task Pop_closes_the_top_and_shows_the_page_below_with_the_parameter_it_was_pushed_with()
    {
        await Start();
        var a = ContainerOf(await Run(UI.Push<TestPage>(new OpenParamInt(1), false)));
        var b = ContainerOf(await Run(UI.Push<PageB>(new OpenParamInt(2), false)));
        // Overwrites the container's parameter with 9, so the 1 found after the pop can only come
        // from what the push stored.
        a.openParam = new OpenParamInt(9);
        Trace.Calls.Clear();
        await Run(UI.Pop());
        // The top is destroyed only after both pages have finished their swap.
        Assert.Equal(["TestPage.BeforeShow", "PageB.BeforeHide", "TestPage.AfterShow", "PageB.AfterHide", "PageB.Destroy PageB"], Steps());
        Assert.Equal(1, ((OpenParamInt)a.openParam!).value);
        Assert.Equal(UILifeCycleState.Active, a.state);
        Assert.True(b.IsDisposed);
        AssertStackConsistent(a);
        Assert.False(UI.excuting);
    }

    [Fact]
    public async Task Pop_onto_an_active_page_only_closes_and_two_hidden_pages_show_the_lower_alone()
    {
        await Start();
        var a = ContainerOf(await Run(UI.Push<TestPage>(null, false)));
        var b = ContainerOf(await Run(UI.Push<PageB>(null, false)));
        // Makes the lower page Active while PageB stays on top, so the pop has no page to show and
        // runs only PageB's hide and destroy.
        await Show(a);
        Trace.Calls.Clear();
        await Run(UI.Pop());
        Assert.Equal(["PageB.BeforeHide", "PageB.AfterHide", "PageB.Destroy PageB"], Steps());
        Assert.True(b.IsDisposed);
        var c = ContainerOf(await Run(UI.Push<PageC>(null, false)));
        // The push of PageC hid TestPage, and now PageC is hidden as well: the pop shows TestPage
        // with no hide steps for PageC.
        await Hide(c);
        Trace.Calls.Clear();
        await Run(UI.Pop());
        Assert.Equal(["TestPage.BeforeShow", "TestPage.AfterShow", "PageC.Destroy PageC"], Steps());
        AssertStackConsistent(a);
    }

    [Fact]
    public async Task Pop_refuses_a_stack_of_one_or_none_and_a_top_in_a_transition()
    {
        await Start();
        var empty = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(UI.Pop()));
        // The text is the same for an empty stack and for a stack of one.
        Assert.Equal("[UI] Invalid Pop Operation! stack.Count == 1", empty.Message);
        var a = ContainerOf(await Run(UI.Push<TestPage>(null, false)));
        var one = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(UI.Pop()));
        Assert.Equal("[UI] Invalid Pop Operation! stack.Count == 1", one.Message);
        var b = ContainerOf(await Run(UI.Push<PageB>(null, false)));
        var gate = new TaskCompletionSource();
        Trace.HoldIn = ("PageB.BeforeHide", gate);
        // Left unawaited: the gate keeps PageB in BeforeHide, the state the pop must refuse.
        var hide = UI.Deactive(b);
        var busy = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(UI.Pop()));
        Assert.Equal("[UI] Invalid Pop Operation! top = PageB, state = BeforeHide", busy.Message);
        // The refusal has to clear the flag too, or later stack operations would be dropped.
        Assert.False(UI.excuting);
        AssertStackConsistent(a, b);
        // The gate must open before the hide is awaited, since the hide can't end without it.
        gate.SetResult();
        await Run(hide);
    }

    [Fact]
    public async Task Another_stack_operation_while_one_runs_is_dropped()
    {
        await Start();
        var a = ContainerOf(await Run(UI.Push<TestPage>(null, false)));
        var gate = new TaskCompletionSource();
        Trace.HoldIn = ("PageB.AwakeAfterBinding", gate);
        var push = UI.Push<PageB>(null, false);
        // Steps frames until the push waits in the new page's awake handler, with the flag set and
        // its entry not yet stacked.
        StepUntil(() => Trace.Calls.Contains("PageB.AwakeAfterBinding"));
        Assert.True(UI.excuting);
        // Counted while the push is held, so a container made by one of the dropped calls would
        // show as a difference.
        var children = UI.Children.Count;
        var second = UI.Push<PageC>(null, false);
        var reset = UI.ResetStack<PageC>(null);
        var pop = UI.Pop();
        // Dropped calls come back already completed without a frame being stepped; they neither
        // queue nor throw.
        Assert.True(second.IsCompletedSuccessfully && reset.IsCompletedSuccessfully && pop.IsCompletedSuccessfully);
        Assert.Null(await second);
        Assert.Null(await reset);
        Assert.Equal(children, UI.Children.Count);
        Assert.Equal(nameof(TestPage), UI.Peak());
        // Open and the closes ignore the flag.
        var window = ContainerOf(await Run(UI.Open<WindowA>(null)));
        await Run(UI.Close(window));
        gate.SetResult();
        var b = ContainerOf(await Run(push));
        Assert.False(UI.excuting);
        AssertStackConsistent(a, b);
    }

    [Fact]
    public async Task Reset_hides_the_active_pages_together_and_closes_every_former_page_from_the_top_down()
    {
        await Start();
        var a = ContainerOf(await Run(UI.Push<TestPage>(null, false)));
        var b = ContainerOf(await Run(UI.Push<PageB>(null, false)));
        var c = ContainerOf(await Run(UI.Push<PageC>(null, false)));
        // Leaves TestPage and PageC Active and PageB hidden, which is why the expected steps hold
        // no hide for PageB, only its destroy.
        await Show(a);
        Trace.Calls.Clear();
        var fresh = ContainerOf(await Run(UI.ResetStack(nameof(LruPage), new OpenParamInt(5))));
        Assert.Equal(
        [
            "LruPage.AwakeAfterBinding", "PageC.BeforeHide", "TestPage.BeforeHide", "LruPage.BeforeShow",
            "PageC.AfterHide", "TestPage.AfterHide", "LruPage.AfterShow",
            "PageC.Destroy PageC", "PageB.Destroy PageB", "TestPage.Destroy TestPage",
        ], Steps());
        Assert.All([a, b, c], p => Assert.True(p.IsDisposed));
        Assert.Equal(UILifeCycleState.Active, fresh.state);
        AssertStackConsistent(fresh);
        Assert.False(UI.excuting);
        Trace.Calls.Clear();
        // Takes the page by Type instead of by name, this time with a single former page to
        // replace.
        var again = ContainerOf(await Run(UI.ResetStack(typeof(PageB), null)));
        Assert.True(fresh.IsDisposed);
        AssertStackConsistent(again);
    }

    [Fact]
    public async Task Reset_onto_an_empty_stack_runs_the_show_steps_of_the_new_page()
    {
        await Start();
        var page = ContainerOf(await Run(UI.ResetStack<TestPage>(null)));
        // With no former page there is nothing to hide or destroy. TestPage's handler records no
        // awake step, unlike those of the other pages.
        Assert.Equal(["TestPage.BeforeShow", "TestPage.AfterShow"], Steps());
        Assert.Equal(UILifeCycleState.Active, page.state);
        AssertStackConsistent(page);
    }

    /// <summary>
    /// One case fails inside the new page's awake handler, the other on a name without an alias,
    /// where no handler has to throw.
    /// </summary>
    [Theory]
    [InlineData(nameof(LruPage), "LruPage.AwakeAfterBinding", "[UI]LruPage: handler failed in AwakeAfterBinding")]
    [InlineData("NoSuchUI", null, "[UI] NoSuchUI is not mark UIAlias! Check your code!")]
    public async Task A_reset_whose_creation_fails_leaves_the_former_stack_as_it_was(string name, string? throwIn, string message)
    {
        await Start();
        var a = ContainerOf(await Run(UI.Push<TestPage>(null, false)));
        var b = ContainerOf(await Run(UI.Push<PageB>(null, false)));
        Trace.ThrowIn = throwIn;
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(UI.ResetStack(name, null)));
        Assert.Equal(message, failure.Message);
        Assert.False(UI.excuting);
        AssertStackConsistent(a, b);
        Assert.Equal(UILifeCycleState.Active, b.state);
        // Catches a half-made page: a container still among the children but no longer registered.
        Assert.DoesNotContain(UI.Children.Values, c => c is UIBase container && !UI.uiBases.ContainSubKey(container.componentName, container.InstanceId));
        Trace.ThrowIn = null;
        // Shows the stack is still usable after the failure: a pop goes through and leaves the
        // lower page.
        await Run(UI.Pop());
        AssertStackConsistent(a);
    }

    [Fact]
    public async Task A_push_whose_show_fails_keeps_the_new_entry_and_a_close_takes_it_out_again()
    {
        await Start();
        var a = ContainerOf(await Run(UI.Push<TestPage>(null, false)));
        Trace.ThrowIn = "PageB.BeforeShow";
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(UI.Push<PageB>(null, false)));
        Assert.Equal("[UI] On BeforeShow UI Error: PageB", failure.Message);
        Assert.False(UI.excuting);
        // Read from the stack because the failed push returned no entity.
        var b = UI.stack.Last!.Value.container;
        AssertStackConsistent(a, b);
        Assert.Equal(UILifeCycleState.BeforeShow, b.state);
        // The new page's before-show comes ahead of the old page's before-hide, so a failure there
        // leaves the old page untouched.
        Assert.Equal(UILifeCycleState.Active, a.state);
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(UI.Pop()));
        Assert.Equal("[UI] Invalid Pop Operation! top = PageB, state = BeforeShow", refused.Message);
        // A close of a stacked page takes it out wherever it is.
        Trace.ThrowIn = null;
        // Here a is the bottom entry, below the page stuck in BeforeShow.
        await Run(UI.Close(a));
        AssertStackConsistent(b);
    }

    [Fact]
    public async Task A_reset_whose_former_page_is_in_a_transition_shows_the_new_page_and_fails_to_close_that_one()
    {
        await Start();
        var a = ContainerOf(await Run(UI.Push<TestPage>(null, false)));
        var gate = new TaskCompletionSource();
        Trace.HoldIn = ("PageB.AwakeAfterBinding", gate);
        var reset = UI.ResetStack<PageB>(null);
        StepUntil(() => Trace.Calls.Contains("PageB.AwakeAfterBinding"));
        var hold = new TaskCompletionSource();
        // PageB's handler already waits on the first gate, so replacing HoldIn doesn't release it;
        // the new hold affects only steps that start later.
        Trace.HoldIn = ("TestPage.BeforeHide", hold);
        var hide = UI.Deactive(a);
        gate.SetResult();
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(reset));
        Assert.Equal("[UI] Invalid Operation!", failure.Message);
        // The former pages are taken once the new page is made: the one in its before-hide is not Active, so the
        // swap leaves it alone, and its close is refused.
        var b = UI.stack.Last!.Value.container;
        // The former page has lost its stack entry although its close failed, so it lives on,
        // registered but unstacked.
        AssertStackConsistent(b);
        Assert.Equal(UILifeCycleState.Active, b.state);
        Assert.False(a.IsDisposed);
        Assert.True(UI.uiBases.ContainSubKey(nameof(TestPage), a.InstanceId));
        Assert.False(UI.excuting);
        // Lets the held hide finish, so that no transition is left pending when the test ends.
        hold.SetResult();
        await Run(hide);
    }
}
