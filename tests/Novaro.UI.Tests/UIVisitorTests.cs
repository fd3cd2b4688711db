/*
 * Checks which UIs the visitor calls select, in which order they are visited, and how each visit
 * takes its container's lock. A test creates or shows containers through the base class, starts
 * visits with Record as the visitor, and compares the collected names. Awaiting a visit directly
 * shows that it ends without a frame, while Run and Host.Step let queued lock waits be granted.
 * Tests that hold a lock on a container's InstanceId control when a visit may start.
 */
namespace Novaro.UI.Tests;

public sealed class UIVisitorTests : UITest
{
    /// <summary>
    /// Names of the visited targets in visit order; tests with several phases clear it between
    /// them.
    /// </summary>
    private readonly List<string> _visits = [];

    private void Record(Entity target) => _visits.Add(Name(target));

    /// <summary>
    /// A UI component takes the id of its parent container, so it is recorded under the container's
    /// identity: the UI and the container of a template TestTpl with id 7 both give TestTpl#7.
    /// </summary>
    private static string Name(Entity target) => target switch
    {
        UIBase container => container.componentName + "#" + container.InstanceId,
        _ => target.GetType().Name + "#" + target.GetParent<UIBase>()!.InstanceId,
    };

    private static string Name(UIBase container) => container.componentName + "#" + container.InstanceId;

    /// <summary>
    /// Create alone leaves the container registered but hidden; Show then makes it active, which
    /// most selections require.
    /// </summary>
    private async Task<UIBase> Shown<T>() where T : Entity, new()
    {
        var container = await Create<T>();
        await Show(container);
        return container;
    }

    [Fact]
    public async Task Without_a_matching_ui_no_visitor_runs_and_every_visit_ends_at_once()
    {
        await Start();
        await Create<TestPage>();
        // The page is registered but was never shown, so even the selections that name it find
        // nothing, and the Top layer holds no UI here.
        Task[] visits =
        [
            UIVisitor.VisitOne<TestPage>(Record),
            UIVisitor.VisitOne(typeof(WindowA), Record),
            UIVisitor.VisitOne("NoSuchUI", Record),
            UIVisitor.VisitOne("NoSuchUI", Record, true),
            UIVisitor.VisitAll(Record),
            UIVisitor.VisitAll<TestPage>(Record),
            UIVisitor.VisitAll(typeof(TestPage), Record),
            UIVisitor.VisitAll(UILayer.Top, Record),
        ];
        // No frame has been stepped since the calls, so an unmatched visit must not wait for a
        // lock or an update.
        Assert.All(visits, v => Assert.True(v.IsCompletedSuccessfully));
        Assert.Empty(_visits);
    }

    [Fact]
    public async Task VisitOne_visits_the_first_active_ui_in_registry_order_and_VisitAll_every_one()
    {
        await Start();
        var first = await Shown<TestPage>();
        var second = await Shown<TestPage>();
        var window = await Shown<WindowA>();
        // The yield makes this visitor finish later than it starts, so the record is present
        // afterwards because the visit awaits the visitor's task.
        await Run(UIVisitor.VisitOne<TestPage>(async ui =>
        {
            await Task.Yield();
            Record(ui);
        }));
        await Run(UIVisitor.VisitOne(typeof(TestPage), Record));
        await Run(UIVisitor.VisitOne(nameof(TestPage), Record));
        // The generic, type and name forms each stop at the first page although a second one is
        // active, hence three equal entries.
        Assert.Equal([Name(first.ui!), Name(first.ui!), Name(first.ui!)], _visits);
        _visits.Clear();
        await Run(UIVisitor.VisitAll<TestPage>(Record));
        await Run(UIVisitor.VisitAll(typeof(TestPage), Record));
        Assert.Equal([Name(first.ui!), Name(second.ui!), Name(first.ui!), Name(second.ui!)], _visits);
        _visits.Clear();
        // Without a type the visitor receives containers rather than UI components, across all the
        // UI classes shown here.
        await Run(UIVisitor.VisitAll(container => Record(container)));
        Assert.Equal([Name(first), Name(second), Name(window)], _visits);
    }

    public static TheoryData<UILifeCycleState> States =>
        [UILifeCycleState.Deactive, UILifeCycleState.BeforeShow, UILifeCycleState.AfterShow, UILifeCycleState.Active, UILifeCycleState.BeforeHide, UILifeCycleState.AfterHide];

    [Theory]
    [MemberData(nameof(States))]
    public async Task Each_selection_reaches_the_states_it_names(UILifeCycleState state)
    {
        await Start();
        var page = await Create<TestPage>();
        // The state is set directly, without running the lifecycle, so that the transitional
        // states can be held still while the selections run.
        page.state = state;
        var active = state == UILifeCycleState.Active;
        // With notOnlyActive a name also reaches a UI that has finished showing or is about to
        // hide. In BeforeHide, for example, that case and the layer case expect a visit and the
        // other six expect none.
        var shown = state is UILifeCycleState.AfterShow or UILifeCycleState.Active or UILifeCycleState.BeforeHide;
        (string Name, Func<Task> Visit, bool Expected)[] cases =
        [
            ("VisitOne<T>", () => UIVisitor.VisitOne<TestPage>(Record), active),
            ("VisitOne(type)", () => UIVisitor.VisitOne(typeof(TestPage), Record), active),
            ("VisitOne(name)", () => UIVisitor.VisitOne(nameof(TestPage), Record), active),
            ("VisitOne(name, notOnlyActive)", () => UIVisitor.VisitOne(nameof(TestPage), Record, true), shown),
            ("VisitAll", () => UIVisitor.VisitAll(Record), active),
            ("VisitAll<T>", () => UIVisitor.VisitAll<TestPage>(Record), active),
            ("VisitAll(type)", () => UIVisitor.VisitAll(typeof(TestPage), Record), active),
            ("VisitAll(layer)", () => UIVisitor.VisitAll(UILayer.Page, Record), true),
        ];
        foreach (var (name, visit, expected) in cases)
        {
            _visits.Clear();
            await Run(visit());
            Assert.True(expected == (_visits.Count == 1), name + " in " + state);
        }
    }

    [Fact]
    public async Task A_template_visited_directly_locks_on_its_own_id_not_its_owners()
    {
        await Start();
        var page = await Shown<TestPage>();
        // The template is registered beside its page with an InstanceId of its own; its state is
        // set by hand because it is not shown through the UI manager.
        var template = await CreateTemplate<TestTpl>(page);
        template.state = UILifeCycleState.Active;
        // Holds the page's lock until the test method ends, so anything that locks on the page's
        // id stays queued.
        using var held = await AsyncLockComponent.Instance!.Wait(AsyncLockComponent.UI, page.InstanceId, page.token, 3000);
        var visit = UIVisitor.VisitOne<TestTpl>(Record);
        Assert.True(visit.IsCompletedSuccessfully);
        Assert.Equal([Name(template.ui!)], _visits);
        var all = UIVisitor.VisitAll(container => Record(container));
        Host.Step(3);
        // VisitAll reaches the template at once, but the page's visit is still waiting after three
        // frames, so the combined task stays open.
        Assert.Equal([Name(template.ui!), Name(template)], _visits);
        Assert.False(all.IsCompleted);
    }

    [Fact]
    public async Task A_visit_waits_for_the_button_handler_holding_the_lock_and_starts_at_the_next_update()
    {
        await Start();
        var page = await Shown<TestPage>();
        var gate = new TaskCompletionSource();
        // The click handler keeps the page's lock for as long as it awaits the gate.
        Trace.Clicks[nameof(TestPage)] = async name =>
        {
            Trace.Calls.Add("click " + name);
            await gate.Task;
            Trace.Calls.Add("click done");
        };
        Assert.True(page.binder!.TryGetClickable("ok", out var ok));
        ok!.onClick.Invoke();
        Assert.Equal("click ok", Trace.Calls[^1]);
        var visit = UIVisitor.VisitOne<TestPage>(_ => Trace.Calls.Add("visit"));
        // Drops the entries left by showing and clicking, so the later checks see only what
        // happens after the visit was queued.
        Trace.Calls.Clear();
        Host.Step(3);
        Assert.Empty(Trace.Calls);
        gate.SetResult();
        await Run(visit);
        // The order proves the exclusion: the visitor runs after the handler's last statement, not
        // merely after the click began.
        Assert.Equal(["click done", "visit"], Trace.Calls);
    }

    [Fact]
    public async Task A_plain_visitor_runs_entirely_under_the_lock_and_gives_it_back_when_it_returns()
    {
        await Start();
        var page = await Shown<TestPage>();
        var locks = AsyncLockComponent.Instance!;
        Task<AsyncLock>? probe = null;
        // The visitor asks for the same lock it runs under, so the request has to queue instead of
        // completing.
        var visit = UIVisitor.VisitOne<TestPage>(_ => { probe = locks.Wait(AsyncLockComponent.UI, page.InstanceId, default, 3000).AsTask(); });
        Assert.True(visit.IsCompletedSuccessfully);
        Assert.False(probe!.IsCompleted);
        // Returning from the visitor releases the lock, but the waiting request is granted at the
        // next update, so one frame is needed.
        Host.Step();
        Assert.True(probe.IsCompletedSuccessfully);
        (await probe).Dispose();
    }

    [Theory]
    [InlineData("closed")]
    [InlineData("disposed")]
    [InlineData("reused")]
    public async Task A_container_ended_while_its_visits_wait_is_not_visited_and_the_lock_goes_on(string how)
    {
        await Start();
        var page = await Shown<TestPage>();
        var ui = page.ui;
        var id = page.InstanceId;
        var locks = AsyncLockComponent.Instance!;
        var held = await locks.Wait(AsyncLockComponent.UI, id, default, 3000);
        var one = UIVisitor.VisitOne<TestPage>(Record);
        var all = UIVisitor.VisitAll(container => Record(container));
        // Queued behind both visits, this wait shows that skipping them still passes the lock on.
        var next = locks.Wait(AsyncLockComponent.UI, id, default, 3000).AsTask();
        UI.uiBases.Remove(page.componentName, id);
        // A close cancels the container's token, which ends the queued waits; a bare disposal leaves them to the grant.
        if (how == "closed")
            UI._OnDestory(page);
        page.Dispose();
        if (how == "reused")
        {
            // A new UI's creation takes the same container and UI objects from the pool before the grant.
            Assert.Same(page, UI.AddChild<UIBase>(true));
            Assert.Same(ui, page.AddComponent<TestPage>(true));
            // With the same objects back and the state Active, neither object identity nor state
            // tells a queued visit that its UI has ended.
            page.state = UILifeCycleState.Active;
        }
        held.Dispose();
        await Run(one);
        await Run(all);
        (await Run(next)).Dispose();
        Assert.Empty(_visits);
    }

    [Fact]
    public async Task A_failing_visitor_fails_the_visit_and_VisitAll_at_once_while_the_other_visits_go_on()
    {
        await Start();
        var first = await Shown<TestPage>();
        var second = await Shown<TestPage>();
        var one = UIVisitor.VisitOne<TestPage>(_ => throw new InvalidOperationException("visitor broke"));
        // Awaited without stepping a frame, so the visitor's exception reaches the caller at once
        // and unwrapped.
        Assert.Equal("visitor broke", (await Assert.ThrowsAsync<InvalidOperationException>(() => one)).Message);
        // The VisitAll below is awaited without frames, so the first page's lock has to be free
        // again by then.
        Host.Step(2);
        var gate = new TaskCompletionSource();
        var all = UIVisitor.VisitAll<TestPage>(async ui =>
        {
            if (ui == first.ui)
                throw new InvalidOperationException("first broke");
            await gate.Task;
            Record(ui);
        });
        // The second visitor is still held at the gate here. Task.WhenAll would wait for it before
        // failing; VisitAll does not.
        Assert.Equal("first broke", (await Assert.ThrowsAsync<InvalidOperationException>(() => all)).Message);
        gate.SetResult();
        Host.Step();
        // The second visit was neither cancelled nor dropped by the first one's failure.
        Assert.Equal([Name(second.ui!)], _visits);
    }

    [Fact]
    public async Task Visits_fail_without_the_ui_manager_or_a_cancellation_source()
    {
        await Start();
        var page = await Shown<TestPage>();
        // A visit needs the container's cancellation source, so with none it fails before the
        // visitor runs. This part comes first because it needs the UI manager alive.
        page.cts = null;
        await Assert.ThrowsAsync<ArgumentNullException>(() => UIVisitor.VisitOne<TestPage>(Record));
        await Assert.ThrowsAsync<ArgumentNullException>(() => UIVisitor.VisitAll(Record));
        UI.Dispose();
        await Assert.ThrowsAsync<NullReferenceException>(() => UIVisitor.VisitOne(nameof(TestPage), Record, true));
        await Assert.ThrowsAsync<NullReferenceException>(() => UIVisitor.VisitAll(UILayer.Page, Record));
        Assert.Empty(_visits);
    }
}
