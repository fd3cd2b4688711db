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
        Trace.Calls.Clear();
        await Run(Life.HandleDestroy(page));
        Assert.True(outer.IsDisposed);
        Assert.True(inner.IsDisposed);
        Assert.Empty(page.tpls);
        Assert.False(UI.uiBases.TryGetDic(nameof(TestTpl), out var left) && left.Count > 0);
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
        Assert.Throws<ArgumentNullException>(() => page.token);
        Trace.ThrowIn = "TestPage.Destroy";
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(Life.HandleDestroy(page)));
        Assert.Equal("[UI] On Destroy UI Error : TestPage", failure.Message);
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
        RedDotComponent.Instance.Set("mail", true, "", "");
        Assert.False(mark.SceneObject.ActiveSelf);
    }
}
