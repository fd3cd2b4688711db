/*
 * Checks how pages and templates are torn down: the order of steps, what is released, and what
 * happens when a step fails, is held up or overlaps with a new creation. The tests start a
 * teardown with UI.Close, Life.HandleDestroy, DestroyTpl or a plain Dispose, then compare
 * Trace.Calls and look for leftovers in page.tpls, UI.uiBases and the red dot table. Trace.ThrowIn
 * makes a named handler step fail, and Trace.HoldIn parks one on a TaskCompletionSource so that a
 * test can act in the middle of a teardown. Several tests also reopen a page to see that pooled
 * containers come back empty.
 */
using Novaro.Engine.Scene;

namespace Novaro.UI.Tests;

public sealed class TeardownTests : UITest
{
    [Fact]
    public async Task Destroying_a_pages_templates_hides_unfiles_and_disposes_the_innermost_first()
    {
        await Start();
        var page = await Create<TestPage>();
        var outer = await CreateTemplate<TestTpl>(page, 0);
        var inner = await CreateTemplate<TestTpl>(outer, 1);
        await Show(page);
        // Drops the calls made by creating and showing, so that the list below holds the teardown
        // alone.
        Trace.Calls.Clear();
        await Run(Life.HandleDestroy(page));
        Assert.True(outer.IsDisposed);
        Assert.True(inner.IsDisposed);
        Assert.Empty(page.tpls);
        // The class entry may be gone or may remain empty; both pass.
        Assert.False(UI.uiBases.TryGetDic(nameof(TestTpl), out var left) && left.Count > 0);
        // Both templates finish hiding before either is destroyed, and then destruction runs from
        // the inside out with the page last. HandleDestroy runs no hide step for the page itself,
        // so none is listed.
        Assert.Equal(
        [
            "TestTpl.BeforeHide", "TestTpl.BeforeHide", "TestTpl.AfterHide", "TestTpl.AfterHide",
            "TestTpl.Destroy TestPage/TestTpl/0/TestTpl/1", "TestTpl.Destroy TestPage/TestTpl/0", "TestPage.Destroy TestPage",
        ], Trace.Calls.Where(c => !c.StartsWith("event", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_template_is_destroyed_once_and_an_absent_group_destroys_nothing()
    {
        await Start();
        var page = await Create<TestPage>();
        var template = await CreateTemplate<TestTpl>(page);
        var ui = template.ui!;
        await Run(page.DestroyTplByGroupName("nothing here"));
        Assert.False(template.IsDisposed);
        // Both calls start before either is awaited, one through the entity and one through the
        // container. The second therefore meets a destruction already begun, and must complete
        // without running the handler again.
        var first = page.DestroyTpl(ui);
        var second = UI.DestroyTpl(template);
        await Run(Task.WhenAll(first, second));
        Assert.True(template.IsDisposed);
        Assert.Single(Trace.Calls, c => c.StartsWith("TestTpl.Destroy", StringComparison.Ordinal));
        Assert.Equal(string.Empty, template.componentName);
        Assert.Null(template.sceneObject);
        Assert.Empty(template.allBtns);
    }

    [Fact]
    public async Task A_failing_destroy_handler_is_wrapped_and_a_closed_container_has_no_source()
    {
        await Start();
        var page = await Create<TestPage>();
        UI._OnDestory(page);
        // _OnDestory takes the source away from the container, so the token is refused just as
        // after setting cts to null.
        Assert.Throws<ArgumentNullException>(() => page.token);
        Trace.ThrowIn = "TestPage.Destroy";
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(Life.HandleDestroy(page)));
        Assert.Equal("[UI] On Destroy UI Error : TestPage", failure.Message);
        // The handler's own exception is kept as the inner one, while the outer message names the
        // step and the class.
        Assert.Equal("handler failed in Destroy", failure.InnerException!.Message);
    }

    [Fact]
    public async Task Destroying_a_ui_releases_its_red_dot_marks()
    {
        await Start();
        var page = await Create<TestPage>();
        var mark = page.binder!.GetRefComponent<RedDotUI>("mark")!;
        await Run(Life.HandleDestroy(page));
        Assert.False(RedDotComponent.Instance!._last_red_dot_go.ContainsKey(mark.SceneObject));
        // Turning the dot on after the destroy must leave the mark inactive, which shows that the
        // component no longer drives it.
        RedDotComponent.Instance.Set("mail", true, "", "");
        Assert.False(mark.SceneObject.ActiveSelf);
    }

    private async Task<(UIBase Page, Transform List)> ShownTplPage()
    {
        var page = await Create<TplPage>();
        await Show(page);
        return (page, page.sceneObject!.Find("List")!.Transform);
    }

    /// <summary>
    /// The parent of a UI entity is its container. IsType accepts exactly UITemplate, so a page's
    /// entity would fail here.
    /// </summary>
    private static UITemplate Tpl(Entity? ui) => Assert.IsType<UITemplate>(ui!.Parent);

    /// <summary>
    /// The new cell goes directly under the parent's own scene object, so the helper serves pages
    /// and templates alike and can nest cells.
    /// </summary>
    private async Task<UITemplate> Cell(UIBase parent, string group = "")
    {
        var ui = await Run(parent.CreateTpl<Cell>(parent.sceneObject!.Transform, null, group));
        return Tpl(ui);
    }

    [Fact]
    public async Task Closing_a_page_destroys_its_templates_innermost_first_and_releases_their_marks()
    {
        await Start();
        var (page, _) = await ShownTplPage();
        var outer = await Cell(page);
        var inner = await Cell(outer);
        // Kept now, because a disposed container no longer gives its scene object.
        var objects = new[] { outer.sceneObject!, inner.sceneObject! };
        // Each cell brings one red dot mark, so two cells make two entries.
        Assert.Equal(2, RedDotComponent.Instance!._last_red_dot_go.Count);
        Trace.Calls.Clear();
        await Run(UI.Close(page));

        Assert.Equal(["Cell.Destroy TplPage/Cell/0/Cell/0", "Cell.Destroy TplPage/Cell/0", "TplPage.Destroy TplPage"],
            Trace.Calls.Where(c => c.Contains(".Destroy", StringComparison.Ordinal)));
        Assert.Empty(RedDotComponent.Instance._last_red_dot_go);
        Assert.True(outer.IsDisposed && inner.IsDisposed && page.IsDisposed);
        // An object counts as gone when it is dead or already marked for destruction.
        Assert.All(objects, o => Assert.True(o.IsDestroyPending || !o.IsAlive));
        // Back to the pool: the next templates are the same containers, empty.
        var (again, _) = await ShownTplPage();
        var reused = new[] { await Cell(again), await Cell(again) };
        // Compared as sets, since the pool may hand the two containers back in either order.
        Assert.Equal(new HashSet<UITemplate> { outer, inner }, reused.ToHashSet());
        Assert.All(reused, t => Assert.Empty(t.tpls));
    }

    /// <summary>
    /// Each row fails a different step, and the wrapped message tells which one: a failure in
    /// BeforeHide is reported as "On Close", the others under their own names.
    /// </summary>
    [Theory]
    [InlineData("BeforeHide", "[UI] On Close UI Error : Cell")]
    [InlineData("AfterHide", "[UI] On AfterHide UI Error : Cell")]
    [InlineData("Destroy", "[UI] On Destroy UI Error : Cell")]
    public async Task A_template_whose_hide_or_destroy_fails_is_still_torn_down(string step, string message)
    {
        await Start();
        var (page, _) = await ShownTplPage();
        var cell = await Cell(page, "g");
        var obj = cell.sceneObject!;
        // Read before the destroy, because a container without a source refuses its token; the
        // copy can still be asked whether it was cancelled.
        var token = cell.token;
        Trace.ThrowIn = "Cell." + step;
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(page.DestroyTpl(cell.ui!)));

        Assert.Equal(message, failure.Message);
        Assert.True(cell.IsDisposed);
        Assert.True(token.IsCancellationRequested);
        Assert.Empty(page.tpls);
        Assert.False(UI.uiBases.ContainsKey(nameof(Novaro.UI.Tests.Cell)));
        Assert.Empty(RedDotComponent.Instance!._last_red_dot_go);
        Assert.True(obj.IsDestroyPending || !obj.IsAlive);
    }

    [Fact]
    public async Task A_destroy_step_that_throws_leaks_nothing()
    {
        await Start();
        // Templates shown inside a hidden page are still in their before-show step, so the page's close hides them
        // one by one in their own destruction, and a held hide keeps that destruction going.
        var page = await Create<TplPage>();
        var failing = Tpl(await Run(page.CreateTpl<OtherCell>(page.sceneObject!.Transform)));
        var slow = await Cell(page);
        var inner = await Cell(slow);
        Assert.Equal(UILifeCycleState.BeforeShow, slow.state);
        // Only OtherCell fails on destroy, while the held BeforeHide applies only to Cell, so one
        // template fails at once and the other is still busy.
        Trace.ThrowIn = "OtherCell.Destroy";
        var gate = new TaskCompletionSource();
        Trace.HoldIn = ("Cell.BeforeHide", gate);
        Trace.Calls.Clear();

        // Not awaited, since the close cannot finish until the gate is opened below.
        var close = UI.Close(page);
        StepUntil(() => failing.IsDisposed);
        // The failing template is torn down at once; the page waits for the one still hiding.
        Host.Step(3);
        // One template's failure does not end the close early. It surfaces only after the held
        // template and the one nested in it are gone too.
        Assert.False(close.IsCompleted);
        Assert.False(inner.IsDisposed);
        gate.SetResult();
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(close));

        Assert.Equal("[UI] On Destroy UI Error : OtherCell", failure.Message);
        Assert.True(page.IsDisposed && slow.IsDisposed && inner.IsDisposed);
        // The failing template comes first, then the nested cell before its owner. TplPage.Destroy
        // is absent: after a template's failure the page's own handler is not run, yet the page is
        // disposed.
        Assert.Equal(["OtherCell.Destroy TplPage/OtherCell/0", "Cell.Destroy TplPage/Cell/0/Cell/0", "Cell.Destroy TplPage/Cell/0"],
            Trace.Calls.Where(c => c.Contains(".Destroy", StringComparison.Ordinal)));
        Assert.Empty(UI.uiBases);
        Assert.Empty(RedDotComponent.Instance!._last_red_dot_go);
        Host.Step();
        Assert.Equal(0, TemplateTests.LiveObjects("Cell"));
        Assert.Equal(0, TemplateTests.LiveObjects("TplPage"));
    }

    [Fact]
    public async Task A_template_made_while_its_owner_is_torn_down_goes_with_it()
    {
        await Start();
        var page = await Create<TplPage>();
        var slow = await Cell(page);
        var gate = new TaskCompletionSource();
        Trace.HoldIn = ("Cell.BeforeHide", gate);
        var close = UI.Close(page);
        // Made and filed after the page's destroy step took its templates.
        var late = Tpl(await Run(page.CreateTpl<OtherCell>(page.sceneObject!.Transform)));
        // A template made without a group name is filed under the empty string.
        Assert.Contains(late, page.tpls[""]!);
        gate.SetResult();
        await Run(close);

        // The page's teardown has to look for templates again after the held hide; one pass over
        // those present at the start would leave this one behind.
        Assert.True(slow.IsDisposed && late.IsDisposed);
        Assert.Empty(UI.uiBases);
        Assert.Empty(RedDotComponent.Instance!._last_red_dot_go);
    }

    [Fact]
    public async Task A_pooled_container_disposed_with_its_templates_comes_back_without_them()
    {
        await Start();
        var (page, _) = await ShownTplPage();
        var cell = await Cell(page);
        await Cell(cell);
        // Disposed without its destroy step, as everything is when the registry goes.
        page.Dispose();
        Assert.True(cell.IsDisposed);

        var (again, _) = await ShownTplPage();
        // Only the same container can show whether templates of its former life are still
        // attached.
        Assert.Same(page, again);
        Assert.Empty(again.tpls);
        var fresh = await Cell(again);
        Assert.Empty(fresh.tpls);
        // Numbering starts over at 0, so the destroyed cell no longer counts among the page's
        // templates.
        Assert.Equal(0, fresh.index);
        Assert.Equal([fresh], again.tpls.GetAll());
    }
}
