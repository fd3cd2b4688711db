/*
 * Checks the path of a UI container through its show and hide steps: which handlers run, which
 * events are published, which state is left, and what happens when a step throws, waits or loses
 * its container. The tests build a container with Create, then drive it with Show and Hide, or
 * with UI.Active and UI.Deactive where they must look at it midway. Trace.Calls gathers handler
 * and event lines in one list, so their order can be compared; Trace.ThrowIn and Trace.HoldIn name
 * the handler that is to fail or wait. Start is awaited before Life or UI is used.
 */
using System.Numerics;
using Novaro.Engine.UI.Blur;

namespace Novaro.UI.Tests;

public sealed class LifecycleTests : UITest
{
    [Fact]
    public async Task Layer_canvases_sit_apart_along_x_with_consecutive_camera_depths_stacked_on_the_main_camera()
    {
        await Start();
        // The order matters, because the index gives the expected depth, offset and place in the
        // camera stack: Page (0) has depth 10 at x = 500, Top (3) has depth 13 at x = 650.
        UILayer[] layers = [UILayer.Page, UILayer.Window, UILayer.Widget, UILayer.Top];
        for (var i = 0; i < layers.Length; i++)
        {
            var canvas = Life.GetCanvas(layers[i])!;
            Assert.Equal(new Vector3(50 * (10 + i), 0, 0), canvas.Transform.Position);
            Assert.Equal(10 + i, Life.GetCamera(layers[i])!.Depth);
            Assert.Same(Life.GetCamera(layers[i]), MainCamera.Stack[i]);
        }
        // The counter stands at the next free depth, since the four layers took 10 to 13. Template
        // took none and has no canvas.
        Assert.Equal(14, Life.cameraDepth);
        Assert.Null(Life.GetCanvas(UILayer.Template));
        Host.Step(3);
        Assert.Equal(500, Life.GetCanvas(UILayer.Page)!.Transform.Position.X);
        Assert.Equal(4, BlurComponent.Get._allSources.Count);
        // Being registered does not switch a blur source on: they are still off after the frames
        // stepped above.
        Assert.All(BlurComponent.Get._allSources.Values, source => Assert.False(source.IsOn));
        Assert.Same(MainCamera.SceneObject.GetComponent<TranslucentBlurSource>(), BlurComponent.Get._mainSource);
    }

    [Fact]
    public async Task Show_and_hide_run_the_steps_in_order_with_their_events_and_states()
    {
        await Start();
        var page = await Create<TestPage>();
        Assert.Equal(UILifeCycleState.Deactive, page.state);
        await Show(page);
        Assert.Equal(UILifeCycleState.Active, page.state);
        Assert.True(page.sceneObject!.ActiveSelf);
        Assert.True(UI.IsOpening<TestPage>());
        await Hide(page);
        Assert.Equal(UILifeCycleState.Deactive, page.state);
        Assert.False(page.sceneObject.ActiveSelf);
        Assert.False(UI.IsOpening(nameof(TestPage)));
        // The whole list is compared, so an added, missing or swapped call fails the test.
        // BeforeHide is the one step without an event.
        Assert.Equal(
        [
            "TestPage.BeforeShow", "event UIBeforeShow TestPage Page", "TestPage.AfterShow", "event UIAfterShow TestPage Page",
            "TestPage.BeforeHide", "TestPage.AfterHide", "event UIHide TestPage Page",
        ], Trace.Calls);
    }

    [Fact]
    public async Task Templates_follow_their_owner_through_the_show_and_hide_steps_without_events_of_their_own()
    {
        await Start();
        var page = await Create<TestPage>();
        var shown = await CreateTemplate<TestTpl>(page, 0);
        var hidden = await CreateTemplate<TestTpl>(page, 1);
        // The passes skip a template whose own object is inactive, so this one stays Deactive and
        // adds no lines: the trace below has one TestTpl line per step although the page owns two.
        hidden.sceneObject!.SetActive(false);
        await Show(page);
        Assert.Equal(UILifeCycleState.Active, shown.state);
        Assert.Equal(UILifeCycleState.Deactive, hidden.state);
        Assert.Equal("TestPage/TestTpl/1", hidden.nestedName);
        Assert.Same(page.canvas, shown.canvas);
        await Hide(page);
        Assert.Equal(UILifeCycleState.Deactive, shown.state);
        // In each step the owner's handler runs first, then its template's, and the event comes
        // only after both.
        Assert.Equal(
        [
            "TestPage.BeforeShow", "TestTpl.BeforeShow", "event UIBeforeShow TestPage Page", "TestPage.AfterShow", "TestTpl.AfterShow",
            "event UIAfterShow TestPage Page", "TestPage.BeforeHide", "TestTpl.BeforeHide", "TestPage.AfterHide", "TestTpl.AfterHide",
            "event UIHide TestPage Page",
        ], Trace.Calls);
    }

    /// <summary>
    /// The last column is the state the failure leaves behind, as nothing is rolled back. AfterShow
    /// and AfterHide leave Active and Deactive because those states are set before the handler
    /// runs.
    /// </summary>
    public static TheoryData<string, string, UILifeCycleState> Failures => new()
    {
        { "BeforeShow", "[UI] On BeforeShow UI Error: TestPage", UILifeCycleState.BeforeShow },
        { "AfterShow", "[UI] On AfterShow UI Error: TestPage", UILifeCycleState.Active },
        { "BeforeHide", "[UI] On Close UI Error : TestPage", UILifeCycleState.BeforeHide },
        { "AfterHide", "[UI] On AfterHide UI Error : TestPage", UILifeCycleState.Deactive },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failing_handler_fails_its_step_with_the_steps_text_and_publishes_no_event(string step, string text, UILifeCycleState after)
    {
        await Start();
        var page = await Create<TestPage>();
        Trace.ThrowIn = "TestPage." + step;
        var failure = step.EndsWith("Show", StringComparison.Ordinal)
            ? await Assert.ThrowsAsync<InvalidOperationException>(() => Show(page))
            : await ShowThenFailHide(page);
        Assert.Equal(text, failure.Message);
        Assert.Equal("handler failed in " + step, failure.InnerException!.Message);
        Assert.Null(failure.InnerException.InnerException);
        Assert.Equal(after, page.state);
        // The event of AfterHide is called UIHide; the other names are "UI" plus the step. Events
        // of earlier steps may be present: a failing AfterShow still leaves UIBeforeShow in the
        // trace.
        Assert.DoesNotContain(Trace.Calls, c => c.StartsWith("event", StringComparison.Ordinal) && c.Contains(step == "AfterHide" ? "UIHide" : "UI" + step, StringComparison.Ordinal));
    }

    private async Task<InvalidOperationException> ShowThenFailHide(UIBase page)
    {
        // The show runs outside the assertion, so an error thrown here fails the test instead of
        // passing for the expected one.
        await Show(page);
        return await Assert.ThrowsAsync<InvalidOperationException>(() => Hide(page));
    }

    /// <summary>
    /// The outer text comes from the owner's pass and the inner one from the template's own step,
    /// yet both name TestTpl. The AfterHide texts differ only in the space before the colon.
    /// </summary>
    public static TheoryData<string, string, string> TemplateFailures => new()
    {
        { "BeforeShow", "[UI] On BeforeShow UI Error: TestTpl", "[UI] On BeforeShow UI Error: TestTpl" },
        { "AfterShow", "[UI] On AfterShow UI Error: TestTpl", "[UI] On AfterShow UI Error: TestTpl" },
        { "BeforeHide", "[UI] On Close UI Error : TestTpl", "[UI] On Close UI Error : TestTpl" },
        { "AfterHide", "[UI] On AfterHide UI Error: TestTpl", "[UI] On AfterHide UI Error : TestTpl" },
    };

    [Theory]
    [MemberData(nameof(TemplateFailures))]
    public async Task A_template_handler_failure_is_wrapped_once_by_its_own_step_and_once_by_its_owners_pass(string step, string outer, string inner)
    {
        await Start();
        var page = await Create<TestPage>();
        await CreateTemplate<TestTpl>(page);
        Trace.ThrowIn = "TestTpl." + step;
        var failure = step.EndsWith("Show", StringComparison.Ordinal)
            ? await Assert.ThrowsAsync<InvalidOperationException>(() => Show(page))
            : await ShowThenFailHide(page);
        Assert.Equal(outer, failure.Message);
        // The chain has three links: the owner's pass, the template's step, and the handler's own
        // exception with nothing beneath it.
        var wrapped = Assert.IsType<InvalidOperationException>(failure.InnerException);
        Assert.Equal(inner, wrapped.Message);
        Assert.Equal("handler failed in " + step, wrapped.InnerException!.Message);
        Assert.Null(wrapped.InnerException.InnerException);
    }

    [Fact]
    public async Task A_container_disposed_while_its_before_show_awaits_is_abandoned_and_never_shown()
    {
        await Start();
        var page = await Create<TestPage>();
        var instance = page.sceneObject!;
        var gate = new TaskCompletionSource();
        // The handler waits on the gate, so the show is still in its first step when the container
        // is disposed.
        Trace.HoldIn = ("TestPage.BeforeShow", gate);
        var show = UI.Active(page);
        Host.Step();
        Assert.False(show.IsCompleted);
        page.Dispose();
        // The pooled container is taken again by another UI before the handler ends.
        var reused = UI.AddChild<UIBase>(isFromPool: true);
        Assert.Same(page, reused);
        reused.state = UILifeCycleState.Deactive; // as its next creation's awake does
        gate.SetResult();
        await Run(show);
        // A destroyed instance and an inactive one are both accepted; it only must not be visible.
        Assert.False(instance.IsAlive && instance.ActiveSelf);
        // The resumed show holds a reference to this same object, now in other use, so comparing
        // references cannot tell it to stop. It must end without an error and leave the new user's
        // state alone.
        Assert.Equal(UILifeCycleState.Deactive, reused.state);
        Assert.DoesNotContain("event UIBeforeShow TestPage Page", Trace.Calls);
        Assert.DoesNotContain("TestPage.AfterShow", Trace.Calls);
    }

    [Fact]
    public async Task After_show_waits_for_the_intro_and_before_hide_plays_and_waits_for_the_outro()
    {
        await Start();
        var page = await Create<AnimPage>();
        var show = UI.Active(page);
        // Three frames fall within the intro, so the show is still waiting and its last event is
        // not out.
        Host.Step(3);
        Assert.False(show.IsCompleted);
        Assert.DoesNotContain("event UIAfterShow AnimPage Page", Trace.Calls);
        await Run(show, 10);
        Assert.Contains("event UIAfterShow AnimPage Page", Trace.Calls);
        var hide = UI.Deactive(page);
        // No frame is stepped in between: the outro starts inside the Deactive call, and the
        // object stays active until it has played.
        Assert.True(page.animator!.IsOutro);
        Assert.Equal(0.25f, page.animator.CurrentDuration);
        Assert.True(page.sceneObject!.ActiveSelf);
        await Run(hide, 10);
        Assert.False(page.sceneObject.ActiveSelf);
    }

    [Fact]
    public async Task Closing_the_cancellation_source_ends_an_animation_wait_and_the_event_is_not_published()
    {
        await Start();
        var page = await Create<AnimPage>();
        var show = UI.Active(page);
        Host.Step();
        // Assigning null cancels the wait for the intro, and the cancellation reaches the caller
        // as an exception instead of a finished show.
        page.cts = null;
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => Run(show));
        Assert.DoesNotContain("event UIAfterShow AnimPage Page", Trace.Calls);
    }

    [Theory]
    [InlineData(0.0004f, int.MinValue + 0)]
    [InlineData(0.5f, 500)]
    [InlineData(float.PositiveInfinity, int.MinValue)]
    public void Animation_seconds_become_whole_milliseconds_and_an_endless_one_no_wait(float seconds, int ms)
    {
        // 0.0004 s is 0.4 ms and becomes 0, which replaces the number in that row; 0.5 s gives
        // 500, and infinity gives int.MinValue as the mark for no wait.
        var expected = seconds == 0.0004f ? 0 : ms;
        Assert.Equal(expected, UILifeCycleComponentSystem.ToMilliseconds(seconds));
    }

    [Fact]
    public async Task Disposing_the_lifecycle_component_destroys_every_ui_under_the_layer_canvases()
    {
        await Start();
        var page = await Create<TestPage>();
        await Show(page);
        // Taken before the dispose, so that its destruction can be checked afterwards.
        var root = Life.uiRoot!.SceneObject;
        Life.Dispose();
        Assert.Null(UILifeCycleComponent.Instance);
        Assert.False(root.IsAlive);
        Assert.False(page.sceneObject!.IsAlive);
    }

    [Fact]
    public async Task After_show_skips_a_hidden_object_and_after_hide_a_shown_one_but_both_still_publish()
    {
        await Start();
        var page = await Create<TestPage>();
        // The state is set by hand and the step called directly, to pair it with an object that
        // does not fit: hidden for after-show, shown for after-hide. State and handlers are then
        // left alone, and only the events are traced.
        page.state = UILifeCycleState.BeforeShow;
        await Run(Life.HandleAfterShow(page));
        Assert.Equal(UILifeCycleState.BeforeShow, page.state);
        page.state = UILifeCycleState.BeforeHide;
        page.sceneObject!.SetActive(true);
        await Run(Life.HandleAfterHide(page));
        Assert.Equal(UILifeCycleState.BeforeHide, page.state);
        Assert.Equal(["event UIAfterShow TestPage Page", "event UIHide TestPage Page"], Trace.Calls);
    }
}
