/*
 * Checks how a click on a container's button reaches its handler: the clicking flag on the owning
 * container drops clicks that come too early, and the container's UI lock orders the handler after
 * earlier work. Most tests show a TestPage, register a recording handler through Handle, raise
 * clicks with Click and step frames so that waiting continuations run, then compare Trace.Calls.
 * Handle must run before Click, because the handler is looked up in the shared Trace.Clicks by
 * type name. The second class sends real pointer clicks through a transparent cover instead.
 */
using Novaro.Engine.UI;

namespace Novaro.UI.Tests;

public sealed class ButtonDispatchTests : UITest
{
    private static void Click(UIBase ui, string name)
    {
        // The click event is invoked directly, without pointer input, so hit testing and the
        // button's interactable state play no part in these tests.
        Assert.True(ui.binder!.TryGetClickable(name, out var clickable));
        clickable!.onClick.Invoke();
    }

    /// <summary>Handlers of <typeparamref name="T"/>'s buttons that record their clicks and, for the names in <paramref name="gates"/>, wait for the gate.</summary>
    private static void Handle<T>(Dictionary<string, TaskCompletionSource>? gates = null) =>
        Trace.Clicks[typeof(T).Name] = async name =>
        {
            // Written before the gate is awaited, so a "click" entry without its "done" entry
            // marks a handler that is still running.
            Trace.Calls.Add(typeof(T).Name + " click " + name);
            if (gates is not null && gates.TryGetValue(name, out var gate))
                await gate.Task;
            Trace.Calls.Add(typeof(T).Name + " done " + name);
        };

    [Fact]
    public async Task Clicks_while_a_handler_runs_are_dropped_not_queued_and_a_later_click_runs()
    {
        await Start();
        var page = await Create<TestPage>();
        await Show(page);
        var gate = new TaskCompletionSource();
        Handle<TestPage>(new() { ["ok"] = gate });
        Click(page, "ok");
        // The flag is set before Invoke returns, and it covers the whole page: both the click on
        // another button and the repeated one are dropped while "ok" waits for its gate.
        Assert.True(page.clicking);
        Click(page, "cancel");
        Click(page, "ok");
        gate.SetResult();
        Host.Step(2);
        Assert.False(page.clicking);
        Click(page, "cancel");
        Host.Step(2);
        Assert.Equal(["TestPage click ok", "TestPage done ok", "TestPage click cancel", "TestPage done cancel"], Trace.Calls.Where(c => c.Contains("click") || c.Contains("done")));
    }

    [Fact]
    public async Task A_handler_that_completes_at_once_leaves_the_next_click_of_the_same_frame_free()
    {
        await Start();
        var page = await Create<TestPage>();
        await Show(page);
        Handle<TestPage>();
        Click(page, "ok");
        // Without a gate the handler finishes inside Invoke, so the flag is already cleared when
        // the second click comes.
        Assert.False(page.clicking);
        Click(page, "cancel");
        // The second click is not dropped: it waits for the lock, handed on in the next frame.
        Host.Step(2);
        Assert.Equal(["TestPage click ok", "TestPage done ok", "TestPage click cancel", "TestPage done cancel"],
            Trace.Calls.Where(c => c.Contains(" click ") || c.Contains(" done ")));
    }

    [Theory]
    [InlineData(UILifeCycleState.Deactive)]
    [InlineData(UILifeCycleState.BeforeShow)]
    [InlineData(UILifeCycleState.AfterShow)]
    [InlineData(UILifeCycleState.BeforeHide)]
    public async Task Clicks_on_a_container_that_is_not_active_are_dropped(UILifeCycleState state)
    {
        await Start();
        var page = await Create<TestPage>();
        await Show(page);
        Handle<TestPage>();
        // The page was shown normally and only its state is overwritten, so the state alone
        // decides that the click is dropped.
        page.state = state;
        Click(page, "ok");
        Host.Step(2);
        Assert.DoesNotContain(Trace.Calls, c => c.Contains(" click "));
        Assert.False(page.clicking);
    }

    [Fact]
    public async Task Handlers_run_under_the_containers_lock_after_work_that_asked_for_it_earlier()
    {
        await Start();
        var page = await Create<TestPage>();
        await Show(page);
        Handle<TestPage>();
        var locks = AsyncLockComponent.Instance!;
        // The queue is built in a fixed order: first holds the lock, second waits for it, and the
        // click asks last. Releasing first must therefore hand the lock to second, and the handler
        // runs only after held is disposed as well.
        var first = await locks.Wait(AsyncLockComponent.UI, page.InstanceId, page.token, 3000);
        var second = locks.Wait(AsyncLockComponent.UI, page.InstanceId, page.token, 3000).AsTask();
        Click(page, "ok");
        Host.Step(2);
        Assert.DoesNotContain(Trace.Calls, c => c.Contains(" click "));
        first.Dispose();
        var held = await Run(second);
        Host.Step(2);
        Assert.DoesNotContain(Trace.Calls, c => c.Contains(" click "));
        held.Dispose();
        Host.Step(2);
        Assert.Contains("TestPage done ok", Trace.Calls);
        Assert.False(page.clicking);
    }

    [Fact]
    public async Task A_failing_handler_is_logged_and_frees_the_container_for_the_next_click()
    {
        await Start();
        var page = await Create<TestPage>();
        await Show(page);
        // This handler throws at the call itself instead of returning a faulted task; the flag and
        // the lock still have to be released.
        Trace.Clicks[nameof(TestPage)] = _ => throw new InvalidOperationException("handler broke");
        using (ExpectConsoleErrors())
        {
            Click(page, "ok");
            Host.Step(2);
        }
        Assert.Contains(Errors, e => e.Contains("handler broke", StringComparison.Ordinal));
        Assert.False(page.clicking);
        Assert.Equal(UILifeCycleState.Active, page.state);
    }

    [Fact]
    public async Task A_click_inside_a_template_runs_under_the_owners_flag_and_is_dropped_while_the_owner_is_hidden()
    {
        await Start();
        var page = await Create<TestPage>();
        var template = await CreateTemplate<TestTpl>(page);
        await Show(page);
        var gate = new TaskCompletionSource();
        // The template's handler stays at its gate, so the page's flag is still set when the
        // page's own "ok" is clicked, and that click leaves no entry.
        Handle<TestTpl>(new() { ["inner"] = gate });
        Handle<TestPage>();
        Click(template, "inner");
        Assert.True(page.clicking);
        Click(page, "ok");
        gate.SetResult();
        Host.Step(2);
        Assert.Equal(["TestTpl click inner", "TestTpl done inner"], Trace.Calls.Where(c => c.Contains(" click ") || c.Contains(" done ")));
        await Hide(page);
        Click(template, "inner");
        Host.Step(2);
        // The one entry is the click made before hiding; a second entry would mean that the hidden
        // owner let the template's click through.
        Assert.Single(Trace.Calls, c => c.Contains(" click "));
    }

    [Fact]
    public async Task A_container_closed_while_its_click_waits_for_the_lock_runs_no_handler_and_logs_the_cancelled_wait()
    {
        await Start();
        var page = await Create<TestPage>();
        await Show(page);
        Handle<TestPage>();
        // The lock is taken with a default token instead of the page's, so clearing the page's cts
        // ends only the click's wait and leaves this holder untouched.
        var held = await AsyncLockComponent.Instance!.Wait(AsyncLockComponent.UI, page.InstanceId, default, 3000);
        Click(page, "ok");
        using (ExpectConsoleErrors())
        {
            page.cts = null;
            Host.Step(2);
        }
        // Released only after the wait was cancelled: a click still in the queue would now get the
        // lock and show up in Trace.Calls.
        held.Dispose();
        Host.Step(2);
        Assert.DoesNotContain(Trace.Calls, c => c.Contains(" click "));
        Assert.False(page.clicking);
    }

    [Fact]
    public async Task Clickables_are_found_by_name_in_the_container_or_down_its_templates()
    {
        await Start();
        var page = await Create<TestPage>();
        var template = await CreateTemplate<TestTpl>(page, 3);
        Assert.True(page.TryGetClickable("ok", out var handler, out var clickable, 0, null));
        // allBtns and allBinders run in parallel, so a button's index in the first list finds its
        // binder in the second.
        Assert.Same(page.allBinders[page.allBtns.IndexOf(clickable!)], handler);
        Assert.False(page.TryGetClickable("inner", out _, out _, 0, null));
        // A depth of 1 lets the search go down one level, to the template the callback names. The
        // template was created with 3, so ("TestTpl", 3) finds it and ("TestTpl", 4) finds
        // nothing; a depth of 0 stays in the page, and -1 does not even search there.
        Assert.True(TutorialEx.TryGetClickable(page, "inner", out handler, out clickable, 1, _ => ("TestTpl", 3)));
        Assert.Same(template.allBinders[0], handler);
        Assert.False(page.TryGetClickable("inner", out _, out _, 1, _ => ("TestTpl", 4)));
        Assert.False(page.TryGetClickable("ok", out _, out _, -1, null));
        // A missing name gives false or null, but the entry named "broken" throws, so callers
        // cannot treat the two alike.
        Assert.Throws<InvalidCastException>(() => page.binder!.TryGetClickable("broken", out _));
        Assert.Null(TutorialEx.TryGetClickable(page.binder!, "missing"));
        Assert.IsType<Button>(page.binder!.GetRefComponent("ok"));
        Assert.Null(page.binder.GetRefComponent<Image>("ok"));
        Assert.Null(page.binder.GetRefComponent<Button>("absent"));
    }
}

public sealed class Empty4RaycastTests : UITest
{
    /// <summary>A cover over a button; with <c>imageBetween</c> a plain image inside the button lies between them, the
    /// first object beneath the cover, with no click handler of its own.</summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)] // the image takes the passed click and drops it: it never bubbles up to the button
    public async Task A_cover_raises_its_own_click_and_passes_it_only_when_asked_and_only_to_the_first_object_beneath(
        bool through, bool imageBetween, int buttonClicks)
    {
        await Start();
        var root = (await Run(Game.Scene.InternalInstantiate("RaycastCover")))!;
        var cover = root.FindChild("Cover")!.GetComponent<Empty4Raycast>()!;
        var below = root.FindChild("Below")!;
        IClickableEvent button = below.GetComponent<Novaro.Engine.UI.Button>()!;
        if (imageBetween)
        {
            // Anchors from 0 to 1 with a zero SizeDelta stretch the image over the whole button,
            // so a click that gets past the cover meets the image first.
            var inner = RectTransform.Create("Inner", below.Transform);
            (inner.AnchorMin, inner.AnchorMax, inner.SizeDelta) = (System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero);
            inner.SceneObject.AddComponent<Image>();
        }
        cover._through_raycast = through;
        var coverClicks = 0;
        var passed = 0;
        cover.onClick.AddListener(() => coverClicks++);
        button.onClick.AddListener(() => passed++);
        // A frame has to pass after the hierarchy changed and before the click, and again
        // afterwards so that the pointer event is handled.
        Host.Step(2);
        var screen = Novaro.Engine.Hosting.EngineContext.Current.Screen;
        Novaro.Engine.Hosting.EngineContext.Current.Pointer.Click(new System.Numerics.Vector2(screen.Width / 2f, screen.Height / 2f));
        Host.Step(2);
        Assert.Equal(1, coverClicks);
        Assert.Equal(buttonClicks, passed);
    }
}
