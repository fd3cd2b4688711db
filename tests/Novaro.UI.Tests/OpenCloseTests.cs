/*
 * Checks opening and closing of UIs from end to end: registration in UI.uiBases, the place under
 * the layer root, cancellation, disposal, and whether the instance is destroyed or parked in an
 * LRU group for the next open. UI.Open answers the UI entity, whose parent is the UIBase container
 * that holds state, token and scene object; the tests mostly work on that container. Some leave an
 * open or close unawaited, or hold a handler with Trace.HoldIn, to act while it is under way.
 * Containers are pooled too, so a reference alone does not tell one open from the next.
 */
using Novaro.Engine.Hosting;

namespace Novaro.UI.Tests;

public sealed class OpenCloseTests : UITest
{
    /// <summary>
    /// Given to Start to set up the group "pages". Tests that call Start without it see closed
    /// instances destroyed.
    /// </summary>
    private static readonly Dictionary<string, int> PagesPool = new() { ["pages"] = 4 };

    private static UIBase ContainerOf(Entity ui) => (UIBase)ui.Parent!;

    [Fact]
    public async Task Open_shows_the_ui_under_its_layer_root_and_close_unregisters_hides_and_disposes_it()
    {
        await Start();
        var ui = await Run(UI.Open<TestPage>(new OpenParamInt(3)));
        var container = ContainerOf(ui);
        var instance = container.sceneObject!;
        Assert.Equal(UILifeCycleState.Active, container.state);
        Assert.Same(Life.uiLayers[UILayer.Page].SceneObject, instance.Parent);
        Assert.True(instance.ActiveInHierarchy);
        Assert.Equal(3, ((OpenParamInt)container.openParam!).value);
        Assert.Same(container, UI.uiBases[nameof(TestPage)][container.InstanceId]);
        Assert.False(container.token.IsCancellationRequested);
        Assert.True(UI.IsOpening<TestPage>());
        // Copied before the close, because the container is disposed by then; the copy still
        // reports the cancellation.
        var token = container.token;
        Trace.Calls.Clear();
        await Run(UI.Close(container));
        Assert.True(container.IsDisposed);
        Assert.True(ui.IsDisposed);
        Assert.True(token.IsCancellationRequested);
        Assert.False(UI.uiBases.ContainsKey(nameof(TestPage)));
        // No LRU group: the instance is destroyed.
        StepUntil(() => !instance.IsAlive);
        Assert.Equal(["TestPage.BeforeHide", "TestPage.AfterHide", "event UIHide TestPage Page", "TestPage.Destroy TestPage"], Trace.Calls);
        // Closing a container that is already disposed completes without an error.
        await Run(UI.Close(container));
    }

    [Fact]
    public async Task A_closed_ui_comes_back_from_its_lru_group_in_a_fresh_container()
    {
        await Start(PagesPool);
        var first = ContainerOf(await Run(UI.Open<LruPage>(new OpenParamInt(1))));
        var instance = first.sceneObject!;
        var clicks = 0;
        // Set before the first close, so the same counter would also catch a click delivered by
        // the first container's listener.
        Trace.Clicks[nameof(LruPage)] = _ =>
        {
            clicks++;
            return Task.CompletedTask;
        };
        await Run(UI.Close(first));
        Assert.True(instance.IsAlive);
        Assert.False(instance.ActiveSelf);
        // A parked instance is kept inactive under the pool root, and the next open moves it back
        // under its layer root.
        Assert.Same(AssetPackageComponent.Instance!.pool_root!.SceneObject, instance.Parent);
        Trace.Calls.Clear();
        var second = ContainerOf(await Run(UI.Open<LruPage>(new OpenParamInt(2))));
        Assert.Same(instance, second.sceneObject);
        Assert.Same(Life.uiLayers[UILayer.Page].SceneObject, instance.Parent);
        Assert.True(instance.ActiveInHierarchy);
        Assert.Equal(UILifeCycleState.Active, second.state);
        Assert.Equal(2, ((OpenParamInt)second.openParam!).value);
        Assert.Contains("LruPage.param 2", Trace.Calls);
        // The first container's entry is gone, so the reopened UI is the only one registered under
        // this name.
        Assert.Single(UI.uiBases[nameof(LruPage)]);
        // The buttons were registered again, replacing the first container's listener.
        ((Novaro.Engine.UI.IClickableEvent)second.binder!.GetRefComponent<Novaro.Engine.UI.Button>("ok")!).onClick.Invoke();
        StepUntil(() => clicks > 0);
        // The additional frames give a second listener time to run; a leftover one would make the
        // count 2.
        Host.Step(3);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Two ways to end up without a group: NoLruPage is not parked even though "pages" is the
    /// default, and DefaultLruPage has no default to fall back on.
    /// </summary>
    [Theory]
    [InlineData(nameof(NoLruPage), "pages")]
    [InlineData(nameof(DefaultLruPage), null)]
    public async Task Without_a_pooled_group_every_open_makes_a_new_instance_and_close_destroys_it(string name, string? uiLru)
    {
        await Start(PagesPool, uiLru);
        var first = ContainerOf(await Run(UI.Open(name, null)));
        var instance = first.sceneObject!;
        await Run(UI.Close(first));
        StepUntil(() => !instance.IsAlive);
        var second = ContainerOf(await Run(UI.Open(name, null)));
        Assert.NotSame(instance, second.sceneObject);
    }

    [Fact]
    public async Task The_default_group_parks_uis_without_a_group_of_their_own()
    {
        // Here the second argument names the default group, so the class that is destroyed without
        // one is parked and reused.
        await Start(PagesPool, "pages");
        var first = ContainerOf(await Run(UI.Open<DefaultLruPage>(null)));
        var instance = first.sceneObject!;
        await Run(UI.Close(first));
        var second = ContainerOf(await Run(UI.Open<DefaultLruPage>(null)));
        Assert.Same(instance, second.sceneObject);
    }

    /// <summary>Opens and closes <typeparamref name="T"/> once, so that its instance is parked in its LRU group; answers the instance.</summary>
    private async Task<Novaro.Engine.Scene.SceneObject> Park<T>() where T : Entity
    {
        var container = ContainerOf(await Run(UI.Open<T>(null)));
        var instance = container.sceneObject!;
        await Run(UI.Close(container));
        return instance;
    }

    /// <summary>
    /// Looks among the scene roots, where an instance made for a refused open would be left if it
    /// never came under a layer.
    /// </summary>
    private bool AnyRootNamed(string name) => EngineContext.Current.Scenes.Roots.Any(r => r.IsAlive && r.Name == name);

    /// <summary>
    /// The refusals come from different checks: no alias under that name, a class not marked
    /// itself, a Template layer that may only be added to an owner, and a missing handler.
    /// </summary>
    public static TheoryData<string, string> RefusedOpens => new()
    {
        { "NoSuchUI", "[UI] NoSuchUI is not mark UIAlias! Check your code!" },
        { nameof(InheritsAlias), "[UI] InheritsAlias is not mark UIAlias! Check your code!" },
        { nameof(TplLayerUI), "[UI]: TplLayerUI layer is Template! Call AddTpl API" },
        { nameof(NoHandlerPage), "[UI]: On Create Error, No NoHandlerPage's UIEvent" },
    };

    [Theory]
    [MemberData(nameof(RefusedOpens))]
    public async Task A_refused_open_fails_with_its_text_and_leaves_nothing_behind(string name, string message)
    {
        await Start();
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(UI.Open(name, null)));
        Assert.Equal(message, failure.Message);
        Assert.Empty(UI.Children);
        Assert.Empty(UI.uiBases);
        // Frames are stepped because a destroyed instance may need some to disappear from the
        // roots.
        StepUntil(() => !AnyRootNamed(nameof(TplLayerUI)) && !AnyRootNamed(nameof(TestPage)));
    }

    [Fact]
    public async Task The_no_open_marker_is_not_read_by_the_framework()
    {
        await Start();
        var container = ContainerOf(await Run(UI.Open<NoOpenPage>(null)));
        Assert.Equal(UILifeCycleState.Active, container.state);
    }

    [Fact]
    public async Task A_failing_awake_is_wrapped_with_the_name_and_gives_the_instance_and_its_marks_back()
    {
        await Start(PagesPool);
        // Parking first makes the failing open take a known instance from the group, which can
        // then be followed back to it.
        var parked = await Park<LruPage>();
        // Inactive objects must be included, since the parked instance is inactive.
        var mark = parked.GetComponentInChildren<RedDotUI>(includeInactive: true)!;
        Trace.ThrowIn = "LruPage.AwakeAfterBinding";
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(UI.Open<LruPage>(null)));
        // The wrapped text is the UI's name followed by the handler's own message.
        Assert.Equal("[UI]LruPage: handler failed in AwakeAfterBinding", failure.Message);
        Assert.Empty(UI.Children);
        Assert.Empty(UI.uiBases);
        Assert.False(RedDotComponent.Instance!._last_red_dot_go.ContainsKey(mark.SceneObject));
        Assert.Same(AssetPackageComponent.Instance!.pool_root!.SceneObject, parked.Parent);
        Assert.False(parked.ActiveSelf);
        Trace.ThrowIn = null;
        // The failure must not spoil the instance: with the error switched off, the next open
        // takes the same one and completes.
        var again = ContainerOf(await Run(UI.Open<LruPage>(null)));
        Assert.Same(parked, again.sceneObject);
    }

    [Fact]
    public async Task A_close_while_the_open_awaits_its_frame_finds_nothing_to_close()
    {
        await Start(PagesPool);
        var parked = await Park<LruPage>();
        var open = UI.Open<LruPage>(null);
        // The container is already a child of UI, though no frame was stepped, but it is not yet
        // registered in uiBases. Children is therefore the only place to get hold of it.
        var container = Assert.IsType<UIBase>(Assert.Single(UI.Children.Values));
        // All three closes complete without effect, and the pending open then ends as if they had
        // not been called. A close this early does not cancel an open.
        await Run(UI.Close(container));
        await Run(UI.CloseOne(nameof(LruPage)));
        await Run(UI.CloseAll(UILayer.Page));
        var ui = await Run(open);
        Assert.Same(container, ui.Parent);
        Assert.Equal(UILifeCycleState.Active, container.state);
        Assert.Same(parked, container.sceneObject);
    }

    [Fact]
    public async Task An_open_whose_container_is_disposed_and_reused_meanwhile_is_abandoned()
    {
        await Start(PagesPool);
        var parked = await Park<LruPage>();
        // Parking has traced LruPage lines of its own, which would defeat the check below that
        // none of its handlers ran.
        Trace.Calls.Clear();
        var open = UI.Open<LruPage>(null);
        var container = Assert.IsType<UIBase>(Assert.Single(UI.Children.Values));
        container.Dispose();
        // The pooled container is taken at once by the next open.
        var next = UI.Open<PageB>(null);
        // This is the hard case: both opens now hold the same container object. The first must
        // notice that it has changed hands, stop with a cancellation, and neither register LruPage
        // nor disturb PageB.
        Assert.Same(container, Assert.Single(UI.Children.Values));
        var failure = await Assert.ThrowsAsync<OperationCanceledException>(() => Run(open));
        Assert.Equal("[UI] LruPage was disposed while it was being created", failure.Message);
        await Run(next);
        Assert.Equal(nameof(PageB), container.componentName);
        Assert.Equal(UILifeCycleState.Active, container.state);
        Assert.Same(container, Assert.Single(UI.uiBases[nameof(PageB)].Values));
        Assert.False(UI.uiBases.ContainsKey(nameof(LruPage)));
        Assert.DoesNotContain(Trace.Calls, c => c.StartsWith("LruPage.", StringComparison.Ordinal));
        // The abandoned open's instance went back to the group at once, and PageB (same asset, same group) took it.
        Assert.Same(parked, container.sceneObject);
        Assert.Same(SceneObjectOf(UILayer.Page), parked.Parent);
    }

    /// <summary>
    /// One handler fails early in the close and the other at its end, after the hide. The clean-up
    /// must be the same for both, and the error still has to reach the caller.
    /// </summary>
    [Theory]
    [InlineData("LruPage.BeforeHide", "[UI] On Close UI Error : LruPage")]
    [InlineData("LruPage.Destroy", "[UI] On Destroy UI Error : LruPage")]
    public async Task A_failing_close_still_unstacks_disposes_and_gives_the_instance_back(string step, string message)
    {
        await Start(PagesPool);
        // Pushed and not just opened, so that the close also has a stack entry to remove.
        var container = ContainerOf((await Run(UI.Push<LruPage>(null, false)))!);
        var instance = container.sceneObject!;
        var mark = container.binder!.GetRefComponent<RedDotUI>("mark")!;
        // Confirms that the mark is registered at first; without this the check after the close
        // would prove nothing.
        Assert.True(RedDotComponent.Instance!._last_red_dot_go.ContainsKey(mark.SceneObject));
        var token = container.token;
        Trace.ThrowIn = step;
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(UI.Close(container)));
        Assert.Equal(message, failure.Message);
        Assert.True(container.IsDisposed);
        Assert.True(token.IsCancellationRequested);
        Assert.Empty(UI.stack);
        Assert.Empty(UI.stackNodeCache);
        Assert.False(UI.uiBases.ContainsKey(nameof(LruPage)));
        // With BeforeHide failing, the hide never gets as far as switching the object off, yet the
        // instance must be inactive when it is parked.
        Assert.False(instance.ActiveSelf);
        Assert.Same(AssetPackageComponent.Instance!.pool_root!.SceneObject, instance.Parent);
        Assert.False(RedDotComponent.Instance!._last_red_dot_go.ContainsKey(mark.SceneObject));
    }

    [Fact]
    public async Task Templates_and_containers_in_a_transition_are_refused_and_stay_registered()
    {
        await Start();
        var page = await Create<TestPage>();
        var template = await CreateTemplate<TestTpl>(page);
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(UI.Close(template)));
        Assert.Equal("[UI] Cannot close tpl, use destroy!", refused.Message);
        // The refusal comes before anything is removed, so the template can still be found and is
        // later disposed with its page.
        Assert.True(UI.uiBases.ContainSubKey(nameof(TestTpl), template.InstanceId));
        var gate = new TaskCompletionSource();
        // Holds the page in its BeforeShow state, which is neither shown nor hidden, so a close
        // has to be refused.
        Trace.HoldIn = ("TestPage.BeforeShow", gate);
        var show = UI.Active(page);
        var window = await Create<WindowA>();
        await Show(window);
        var all = UI.CloseAll(UILayer.Page);
        var inTransition = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(UI.Close(page)));
        Assert.Equal("[UI] Invalid Operation!", inTransition.Message);
        // CloseAll passes on the error of the single close it could not carry out, and the window
        // on the other layer is not touched.
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => Run(all));
        Assert.Equal("[UI] Invalid Operation!", failure.Message);
        Assert.True(UI.uiBases.ContainSubKey(nameof(TestPage), page.InstanceId));
        Assert.False(window.IsDisposed);
        // Once the show has finished, the page is no longer in a transition and the same CloseAll
        // succeeds.
        gate.SetResult();
        await Run(show);
        await Run(UI.CloseAllExcept(UILayer.Window, window));
        Assert.False(window.IsDisposed);
        await Run(UI.CloseAll(UILayer.Window));
        Assert.True(window.IsDisposed);
        await Run(UI.CloseAll(UILayer.Page));
        Assert.True(page.IsDisposed);
        Assert.True(template.IsDisposed);
        // An unknown name is ignored by CloseOne, whereas Open throws for it.
        await Run(UI.CloseOne("NoSuchUI"));
    }

    [Fact]
    public async Task Closes_all_of_a_layer_side_by_side_and_close_one_takes_the_first_of_its_class()
    {
        await Start();
        var first = await Create<WindowA>();
        var second = await Create<WindowA>();
        var other = ContainerOf(await Run(UI.Open<WindowB>(null)));
        // Of the two WindowA containers the one created first is closed; the second and WindowB
        // stay open.
        await Run(UI.CloseOne(nameof(WindowA)));
        Assert.True(first.IsDisposed);
        Assert.False(second.IsDisposed);
        var gate = new TaskCompletionSource();
        // If the closes ran one after another, the held WindowB could block the remaining WindowA.
        // One frame is enough to show that they run independently.
        Trace.HoldIn = ("WindowB.BeforeHide", gate);
        var all = UI.CloseAll(UILayer.Window);
        Host.Step();
        // The hide of WindowB waits; the other close is not held up by it.
        Assert.True(second.IsDisposed);
        Assert.False(other.IsDisposed);
        gate.SetResult();
        await Run(all);
        Assert.True(other.IsDisposed);
    }

    [Fact]
    public async Task Every_awake_switches_the_layer_roots_by_their_child_count_and_a_close_does_not()
    {
        await Start();
        // The Window root is switched on by hand while it has no children, so the awake of a page
        // on another layer has something to correct.
        SceneObjectOf(UILayer.Window).SetActive(true);
        var page = ContainerOf(await Run(UI.Open<TestPage>(null)));
        Assert.True(SceneObjectOf(UILayer.Page).ActiveSelf);
        Assert.False(SceneObjectOf(UILayer.Window).ActiveSelf);
        Assert.False(SceneObjectOf(UILayer.Top).ActiveSelf);
        await Run(UI.Close(page));
        // The page is gone but its root stays on, because the roots are only looked at again by
        // the next awake.
        Assert.True(SceneObjectOf(UILayer.Page).ActiveSelf);
        // Switching by hand lasts only until the next awake: opening a page below turns the Page
        // root on again. The call for Template completes without an error, though that layer has
        // no canvas.
        UI.SetActiveLayer(UILayer.Page, false);
        UI.SetActiveLayer(UILayer.Template, true);
        Assert.False(SceneObjectOf(UILayer.Page).ActiveSelf);
        await Run(UI.Open<TestPage>(null));
        Assert.True(SceneObjectOf(UILayer.Page).ActiveSelf);
    }

    /// <summary>
    /// The root object under which the UIs of a layer are placed, read from the lifecycle component
    /// on each call.
    /// </summary>
    private Novaro.Engine.Scene.SceneObject SceneObjectOf(UILayer layer) => Life.uiLayers[layer].SceneObject;
}
