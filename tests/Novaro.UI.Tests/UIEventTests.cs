/*
 * Tests how a published record fans out to live UIs, through handlers bound to one UI class and
 * through group handlers that call a method named by an attribute. Each test registers the
 * fixtures, creates containers, sets their state directly and publishes; the reactions log into
 * the static Reactions class, whose delegates let a test hold or fail them. Gates and explicitly
 * taken container locks freeze the fan-out midway, so that batching, lock order, closing and pool
 * reuse can be checked. Expected entries carry the container's InstanceId, which shows which UI
 * reacted and in what order.
 */
namespace Novaro.UI.Tests;

public sealed class UIEventTests : UITest
{
    /// <summary>
    /// MissingMethodPage is left out on purpose: constructing its attribute throws, which would
    /// fail the registration for every test here.
    /// </summary>
    private static readonly Type[] s_fixtures =
    [
        typeof(PingHandler), typeof(UnlockedPingHandler), typeof(GroupPingHandler), typeof(BadArityHandler), typeof(TwiceHandler),
        typeof(OneArgPage), typeof(TwoArgPage), typeof(NoArgPage), typeof(ThreeArgPage), typeof(TwicePage),
        typeof(OneArgPageLifecycle), typeof(TwoArgPageLifecycle), typeof(NoArgPageLifecycle), typeof(ThreeArgPageLifecycle), typeof(TwicePageLifecycle),
    ];

    /// <summary>
    /// xUnit builds a new instance for each test case, so this clears the static log, delegates and
    /// mask before each one.
    /// </summary>
    public UIEventTests() => Reactions.Reset();

    /// <summary>Registers the handlers and UI classes of these tests, then starts the UI framework (whose registry reads the UI classes at its awake).</summary>
    private Task StartWithHandlers()
    {
        EventSystem.Instance.Add(new CodeModule("UIEventTests", s_fixtures));
        return Start();
    }

    /// <summary>
    /// Sets the state by assignment, without a show sequence, so the container counts as Active for
    /// the handlers' masks.
    /// </summary>
    private async Task<UIBase> Active<T>() where T : Entity, new()
    {
        var container = await Create<T>();
        container.state = UILifeCycleState.Active;
        return container;
    }

    /// <summary>
    /// The list is in creation order, which the batching tests compare with the order of reactions.
    /// </summary>
    private async Task<List<UIBase>> Pages(int count)
    {
        var pages = new List<UIBase>(count);
        for (var i = 0; i < count; i++)
            pages.Add(await Active<TestPage>());
        return pages;
    }

    private static Task Publish<T>(T record) where T : struct => EventSystem.Instance.Publish(record);

    private static void Click(UIBase ui, string name)
    {
        Assert.True(ui.binder!.TryGetClickable(name, out var clickable));
        clickable!.onClick.Invoke();
    }

    /// <summary>Makes the page's "ok" handler record itself and hold the container's lock until the answered gate opens.</summary>
    private static TaskCompletionSource HoldWithClick(UIBase page)
    {
        var gate = new TaskCompletionSource();
        // The key is the UI class name, the same one TracedLifecycle uses for its lookup. The
        // click is logged only after the gate opens, so its place in the log shows when the
        // handler ended.
        Trace.Clicks[page.componentName] = async _ =>
        {
            await gate.Task;
            Reactions.Calls.Add("click " + page.InstanceId);
        };
        Click(page, "ok");
        // Proves that the handler has started, so whatever the test asks for next has to queue
        // behind it.
        Assert.True(page.clicking);
        return gate;
    }

    [Fact]
    public async Task A_publication_without_matching_uis_ends_at_once()
    {
        await StartWithHandlers();
        // Checked without awaiting or stepping the host: with nobody to react, the publication has
        // to finish synchronously.
        Assert.True(Publish(new UIPing(1)).IsCompletedSuccessfully);
        await Active<WindowA>();
        await Active<OneArgPage>();
        // OneArgPage has the alias "TestPage" but is another class, so the ping skips it. Matching
        // goes by class, not by alias.
        Assert.True(Publish(new UIPing(1)).IsCompletedSuccessfully);
        // This one does reach OneArgPage, and still ends synchronously because the named method
        // returns void and nobody holds the lock. It leaves the only entry in the log.
        Assert.True(Publish(new GroupPing(1)).IsCompletedSuccessfully);
        Assert.Equal(["one " + UI.GetOne<OneArgPage>(false)!.Parent!.InstanceId], Reactions.Calls);
    }

    /// <summary>
    /// Pairs each state with both masks: false selects the default mask, true selects ANY.
    /// </summary>
    public static TheoryData<UILifeCycleState, bool> StatesAndMasks()
    {
        var data = new TheoryData<UILifeCycleState, bool>();
        foreach (var state in Enum.GetValues<UILifeCycleState>())
        {
            data.Add(state, false);
            data.Add(state, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(StatesAndMasks))]
    public async Task Reactions_reach_the_uis_of_their_class_whose_state_is_in_the_mask(UILifeCycleState state, bool any)
    {
        await StartWithHandlers();
        // Set after the registration, which works because the handler reads Mask anew through
        // _refreshState.
        PingHandler.Mask = any ? PingHandler.ANY : PingHandler.DEFAULT;
        var page = await Create<TestPage>();
        var other = await Create<TestPage>();
        await Active<WindowA>();
        page.state = state;
        other.state = UILifeCycleState.Active;
        await Run(Publish(new UIPing(7)));
        // With the default mask only these three states get the ping; with ANY all do. The second
        // page is always Active, so a Deactive first page under the default mask leaves just the
        // second page's entry.
        var expected = any || state is UILifeCycleState.BeforeShow or UILifeCycleState.AfterShow or UILifeCycleState.Active;
        Assert.Equal(expected ? ["ping 7 " + page.InstanceId, "ping 7 " + other.InstanceId] : ["ping 7 " + other.InstanceId], Reactions.Calls);
        // Pins the numeric masks, so a change in which states they include shows up here as well.
        Assert.Equal(14, (int)PingHandler.DEFAULT);
        Assert.Equal(63, (int)PingHandler.ANY);
    }

    /// <summary>
    /// The three counts cover one full batch, a full batch plus a single UI, and two full batches
    /// plus a single UI.
    /// </summary>
    [Theory]
    [InlineData(50)]
    [InlineData(51)]
    [InlineData(101)]
    public async Task Reactions_start_in_batches_of_fifty_each_after_the_whole_batch_before_it(int count)
    {
        await StartWithHandlers();
        var pages = await Pages(count);
        var gates = new List<TaskCompletionSource>();
        // Each reaction adds its own gate when it starts, so gates.Count is the number of
        // reactions started so far.
        Reactions.Ping = async (_, _) =>
        {
            var gate = new TaskCompletionSource();
            gates.Add(gate);
            await gate.Task;
        };
        var publish = Publish(new UIPing(1));
        // With 101 pages the passes expect 50, 100 and 101 gates, and the loop ends when started
        // reaches 150. With 50 pages the first pass is already the last.
        for (var started = 50; ; started += 50)
        {
            Host.Step(3);
            Assert.Equal(Math.Min(started, count), gates.Count);
            Assert.False(publish.IsCompleted);
            // All but one of the batch have ended: the next batch still waits for the last one.
            foreach (var gate in gates.Skip(started - 50).Skip(1))
                gate.SetResult();
            // These frames give a premature next batch the chance to start; the unchanged count
            // shows that it did not.
            Host.Step(3);
            Assert.Equal(Math.Min(started, count), gates.Count);
            // Opens the one gate withheld above, the first of the batch. With 51 pages, the second
            // pass has only index 50, so the loop above opened nothing and this gate ends the
            // batch.
            gates[started - 50].SetResult();
            if (started >= count)
                break;
        }
        await Run(publish);
        Assert.Equal(pages.Select(p => "ping 1 " + p.InstanceId), Reactions.Calls);
    }

    [Fact]
    public async Task The_first_failing_reaction_ends_the_fan_out_after_its_batch_is_started_and_is_logged_once()
    {
        await StartWithHandlers();
        var pages = await Pages(51);
        var gate = new TaskCompletionSource();
        // The first page throws at once while the other 49 of its batch stay on the shared gate.
        Reactions.Ping = async (ui, _) =>
        {
            if (ui.Parent == pages[0])
                throw new InvalidOperationException("reaction broke");
            await gate.Task;
        };
        using (ExpectConsoleErrors())
        {
            var publish = Publish(new UIPing(1));
            // The publication ends although the gate is still closed, so a failure is not held
            // back by the reactions still running.
            await Run(publish);
            // Lets the 49 leftover reactions finish inside the expected-error scope, before the
            // log is checked for a single entry.
            gate.SetResult();
            Host.Step(5);
        }
        Assert.Single(Errors, e => e.Contains("reaction broke", StringComparison.Ordinal));
        // All fifty of the first batch were started despite the failure, and the 51st page was
        // never reached.
        Assert.Equal(pages.Take(50).Select(p => "ping 1 " + p.InstanceId), Reactions.Calls);
    }

    [Fact]
    public async Task Without_the_ui_manager_the_fan_out_fails_into_the_log_and_the_publisher_ends_normally()
    {
        await StartWithHandlers();
        // Removes the manager after the handlers were registered, so they still run but find no
        // UIs to ask for.
        UI.Dispose();
        using (ExpectConsoleErrors())
        {
            await Run(Publish(new UIPing(1)));
            await Run(Publish(new GroupPing(1)));
        }
        // One logged error for each of the two publications; neither made Run throw.
        Assert.Equal(2, Errors.Count(e => e.Contains(nameof(NullReferenceException), StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Reactions_visits_and_clicks_of_one_container_run_one_at_a_time_in_asking_order_and_other_containers_go_on()
    {
        await StartWithHandlers();
        var page = await Active<TestPage>();
        var other = await Active<TestPage>();
        var gate = HoldWithClick(page);
        // The click already holds the first page's lock, so this ping, the visit and the second
        // ping queue there in that order. The other page's lock is free and it reacts straight
        // away.
        var publish = Publish(new UIPing(1));
        var visit = UIVisitor.VisitOne(nameof(TestPage), ui => Reactions.Calls.Add("visit " + ui.Parent!.InstanceId));
        var second = Publish(new UIPing(2));
        Host.Step(3);
        // Only the other page has reacted so far; the first page's three requests are still
        // waiting.
        Assert.Equal(["ping 1 " + other.InstanceId, "ping 2 " + other.InstanceId], Reactions.Calls);
        gate.SetResult();
        await Run(Task.WhenAll(publish, visit, second));
        Assert.Equal(["ping 1 " + other.InstanceId, "ping 2 " + other.InstanceId,
            "click " + page.InstanceId, "ping 1 " + page.InstanceId, "visit " + page.InstanceId, "ping 2 " + page.InstanceId], Reactions.Calls);
    }

    [Fact]
    public async Task A_ui_that_leaves_the_mask_while_its_reaction_waits_for_the_lock_still_gets_it()
    {
        await StartWithHandlers();
        var page = await Active<TestPage>();
        // The test takes the container's lock itself, so the reaction is chosen but cannot start.
        var held = await AsyncLockComponent.Instance!.Wait(AsyncLockComponent.UI, page.InstanceId, default, 3000);
        var publish = Publish(new UIPing(1));
        // The mask is applied when the UIs are chosen and not again once the lock is granted, so
        // this change comes too late to stop the reaction.
        page.state = UILifeCycleState.Deactive;
        held.Dispose();
        await Run(publish);
        Assert.Equal(["ping 1 " + page.InstanceId], Reactions.Calls);
    }

    [Fact]
    public async Task A_handler_without_the_lock_reacts_while_a_button_handler_holds_it()
    {
        await StartWithHandlers();
        var page = await Active<TestPage>();
        var gate = HoldWithClick(page);
        var publish = Publish(new UIPingUnlocked());
        // Completes without a frame being stepped, although the click still owns the lock.
        Assert.True(publish.IsCompletedSuccessfully);
        Assert.Equal(["unlocked " + page.InstanceId], Reactions.Calls);
        // Lets the click handler end and give back the lock before the test is over.
        gate.SetResult();
        Host.Step(2);
    }

    /// <summary>
    /// Ends a container as a close does (its token cancelled), by a bare disposal, or by a disposal after which a new
    /// UI's creation takes the same container and UI objects from the pool.
    /// </summary>
    private void End(UIBase container, string how)
    {
        // Taken out of the registry first, so later lookups no longer find the container.
        UI.uiBases.Remove(container.componentName, container.InstanceId);
        if (how == "closed")
            UI._OnDestory(container);
        // Kept before the disposal so that the object drawn from the pool below can be compared
        // with it.
        var ui = container.ui;
        container.Dispose();
        if (how != "reused")
            return;
        // The reused case only means something if the pool hands back the very same objects, so
        // both are checked by reference.
        Assert.Same(container, UI.AddChild<UIBase>(true));
        Assert.Same(ui, container.AddComponent<TestPage>(true));
        // The new UI is Active and of the right class, so class and state alone would let the old
        // reaction through; it has to be recognised as a different UI.
        container.state = UILifeCycleState.Active;
    }

    [Theory]
    [InlineData("closed")]
    [InlineData("disposed")]
    [InlineData("reused")]
    public async Task A_ui_ended_while_its_reaction_waits_for_the_lock_gets_none_and_the_lock_goes_on(string how)
    {
        await StartWithHandlers();
        var page = await Active<TestPage>();
        var group = await Active<OneArgPage>();
        var locks = AsyncLockComponent.Instance!;
        var held = await locks.Wait(AsyncLockComponent.UI, page.InstanceId, default, 3000);
        var heldGroup = await locks.Wait(AsyncLockComponent.UI, group.InstanceId, default, 3000);
        var publish = Publish(new UIPing(1));
        var groupPublish = Publish(new GroupPing(1));
        // Queues behind the waiting reaction. It can be granted only if the dropped reaction
        // passes the lock on.
        var next = locks.Wait(AsyncLockComponent.UI, page.InstanceId, default, 3000).AsTask();
        End(page, how);
        // Ended after the test page, so that the pool hands the test page's objects to its new UI.
        End(group, how == "closed" ? how : "disposed");
        // Both UIs have ended by now, so the waiting reactions get their turn only after their
        // target is gone.
        held.Dispose();
        heldGroup.Dispose();
        await Run(Task.WhenAll(publish, groupPublish));
        (await Run(next)).Dispose();
        Assert.Empty(Reactions.Calls);
        Assert.Empty(Errors);
    }

    [Fact]
    public async Task A_ui_chosen_for_a_later_batch_and_reused_from_the_pool_meanwhile_gets_no_reaction()
    {
        await StartWithHandlers();
        var pages = await Pages(51);
        var gate = new TaskCompletionSource();
        // One shared gate holds the whole first batch, leaving page index 50 as the only member of
        // the second.
        Reactions.Ping = (_, _) => gate.Task;
        var publish = Publish(new UIPing(1));
        Host.Step();
        var reused = pages[50];
        // Happens after the page was chosen and before its batch starts, so the fan-out still
        // refers to an object that now belongs to a new UI.
        End(reused, "reused");
        gate.SetResult();
        await Run(publish);
        Assert.Equal(50, Reactions.Calls.Count);
        // The id is read after the reuse, so it is the new UI's; the count of 50 above rules out a
        // reaction under any other id.
        Assert.DoesNotContain("ping 1 " + reused.InstanceId, Reactions.Calls);
    }

    [Fact]
    public async Task Group_handlers_call_the_named_method_with_the_ui_and_when_asked_the_record_for_active_uis_only()
    {
        await StartWithHandlers();
        var one = await Active<OneArgPage>();
        var two = await Active<TwoArgPage>();
        var showing = await Create<TwoArgPage>();
        // AfterShow would pass the default mask of a class handler, yet the group handler leaves
        // this page out.
        showing.state = UILifeCycleState.AfterShow;
        await Active<TestPage>();
        await Run(Publish(new GroupPing(5)));
        Assert.Equal(["one " + one.InstanceId, "two 5 " + two.InstanceId], Reactions.Calls);
    }

    [Fact]
    public async Task A_named_method_that_answers_a_task_is_awaited_under_the_containers_lock()
    {
        await StartWithHandlers();
        var two = await Active<TwoArgPage>();
        var gate = new TaskCompletionSource();
        Reactions.Group = async (_, _) =>
        {
            await gate.Task;
            Reactions.Calls.Add("group done");
        };
        var publish = Publish(new GroupPing(1));
        // Asks for the same container's lock while the group method is still running, so the visit
        // can be logged only after that method's task has ended.
        var visit = UIVisitor.VisitOne<TwoArgPage>(_ => Reactions.Calls.Add("visit"));
        Host.Step(3);
        // The method was entered and logged, but neither its end nor the visit has happened while
        // the gate is closed.
        Assert.Equal(["two 1 " + two.InstanceId], Reactions.Calls);
        gate.SetResult();
        await Run(Task.WhenAll(publish, visit));
        Assert.Equal(["two 1 " + two.InstanceId, "group done", "visit"], Reactions.Calls);
    }

    /// <summary>
    /// The first two pages name methods with zero and three parameters, where only one or two can
    /// be called. The third carries the same attribute twice, which makes the lookup of a single
    /// attribute ambiguous.
    /// </summary>
    [Theory]
    [InlineData(nameof(NoArgPage), "参数个数不合法")]
    [InlineData(nameof(ThreeArgPage), "参数个数不合法")]
    [InlineData(nameof(TwicePage), "AmbiguousMatchException")]
    public async Task A_group_call_that_cannot_be_made_ends_the_fan_out_into_the_log(string page, string error)
    {
        await StartWithHandlers();
        _ = page switch
        {
            nameof(NoArgPage) => await Active<NoArgPage>(),
            nameof(ThreeArgPage) => await Active<ThreeArgPage>(),
            _ => await Active<TwicePage>(),
        };
        using (ExpectConsoleErrors())
            await Run(page == nameof(TwicePage) ? Publish(new TwicePing()) : Publish(new BadArityPing()));
        Assert.Single(Errors, e => e.Contains(error, StringComparison.Ordinal));
        // No method body ran, so the call was refused before it was made.
        Assert.Empty(Reactions.Calls);
    }

    [Fact]
    public async Task An_attribute_naming_a_missing_method_fails_when_it_is_made_and_so_the_modules_registration()
    {
        await StartWithHandlers();
        Assert.Equal("函数不存在", Assert.Throws<Exception>(() => new UIAttribute(typeof(GroupMethods), "Missing")).Message);
        var failure = Record.Exception(() => EventSystem.Instance.Add(new CodeModule("Broken", [typeof(MissingMethodPage)])));
        // Searches the whole exception text because reflection or the registration may wrap the
        // constructor's exception.
        Assert.Contains("函数不存在", failure?.ToString() ?? "", StringComparison.Ordinal);
    }
}

public readonly struct UIPing(int n)
{
    public readonly int n = n;
}

public readonly struct UIPingUnlocked;

public readonly struct GroupPing(int n)
{
    public readonly int n = n;
}

public readonly struct BadArityPing;

public readonly struct TwicePing;

/// <summary>What the reactions and group methods of these tests did, in order, and what they do.</summary>
internal static class Reactions
{
    public static readonly List<string> Calls = [];

    /// <summary>
    /// Runs inside each ping reaction; a test replaces it to hold or fail the reaction, and by
    /// default it completes at once.
    /// </summary>
    public static Func<TestPage, UIPing, Task> Ping = Nothing;

    public static Func<Entity, GroupPing, Task> Group = Nothing;

    private static Task Nothing<TUI, TRecord>(TUI ui, TRecord record) => Task.CompletedTask;

    /// <summary>
    /// Restores the handler's static mask too, because one test widens it and later tests rely on
    /// the default.
    /// </summary>
    public static void Reset()
    {
        Calls.Clear();
        Ping = Nothing;
        Group = Nothing;
        PingHandler.Mask = PingHandler.DEFAULT;
    }
}

internal sealed class PingHandler : AUIEvent<TestPage, UIPing>
{
    /// <summary>
    /// Static because the event system makes the handler instance, so a test has no reference
    /// through which to set it.
    /// </summary>
    public static UILifeCycleState Mask = DEFAULT;

    protected override UILifeCycleState _refreshState => Mask;

    protected override Task Run(TestPage ui, UIPing args)
    {
        // Logged before the delegate runs, so a reaction that then waits or throws still counts as
        // started.
        Reactions.Calls.Add("ping " + args.n + " " + ui.Parent!.InstanceId);
        return Reactions.Ping(ui, args);
    }
}

internal sealed class UnlockedPingHandler : AUIEvent<TestPage, UIPingUnlocked>
{
    protected override bool _useLock => false;

    protected override Task Run(TestPage ui, UIPingUnlocked args)
    {
        Reactions.Calls.Add("unlocked " + ui.Parent!.InstanceId);
        return Task.CompletedTask;
    }
}

/// <summary>
/// Each group has its own attribute type, which keeps the pages with uncallable methods out of
/// reach of GroupPing.
/// </summary>
internal sealed class PingGroupAttribute(Type method_from, string method_name) : UIAttribute(method_from, method_name);

internal sealed class BadArityAttribute(Type method_from, string method_name) : UIAttribute(method_from, method_name);

internal sealed class TwiceAttribute(Type method_from, string method_name) : UIAttribute(method_from, method_name);

internal sealed class GroupPingHandler : AUIGroupEvent<PingGroupAttribute, GroupPing>;

internal sealed class BadArityHandler : AUIGroupEvent<BadArityAttribute, BadArityPing>;

internal sealed class TwiceHandler : AUIGroupEvent<TwiceAttribute, TwicePing>;

internal static class GroupMethods
{
    public static void One(Entity ui) => Reactions.Calls.Add("one " + ui.Parent!.InstanceId);

    /// <summary>
    /// Takes the record as a second argument and returns a task, so the handler has something to
    /// await, unlike One.
    /// </summary>
    public static Task Two(Entity ui, GroupPing e)
    {
        Reactions.Calls.Add("two " + e.n + " " + ui.Parent!.InstanceId);
        return Reactions.Group(ui, e);
    }

    public static void None() => Reactions.Calls.Add("none");

    public static void Three(Entity ui, BadArityPing e, int extra) => Reactions.Calls.Add("three " + extra);
}

[UIAlias(nameof(TestPage)), PingGroup(typeof(GroupMethods), nameof(GroupMethods.One))] internal sealed class OneArgPage : Entity;
[UIAlias(nameof(TestPage)), PingGroup(typeof(GroupMethods), nameof(GroupMethods.Two))] internal sealed class TwoArgPage : Entity;
[UIAlias(nameof(TestPage)), BadArity(typeof(GroupMethods), nameof(GroupMethods.None))] internal sealed class NoArgPage : Entity;
[UIAlias(nameof(TestPage)), BadArity(typeof(GroupMethods), nameof(GroupMethods.Three))] internal sealed class ThreeArgPage : Entity;
[UIAlias(nameof(TestPage)), Twice(typeof(GroupMethods), nameof(GroupMethods.One)), Twice(typeof(GroupMethods), nameof(GroupMethods.One))] internal sealed class TwicePage : Entity;
/// <summary>
/// Registered only by the test that expects the failure, and so has no lifecycle class.
/// </summary>
[UIAlias(nameof(TestPage)), PingGroup(typeof(GroupMethods), "Missing")] internal sealed class MissingMethodPage : Entity;

[UILifeCycle(nameof(OneArgPage))] internal sealed class OneArgPageLifecycle : TracedLifecycle<OneArgPage>;
[UILifeCycle(nameof(TwoArgPage))] internal sealed class TwoArgPageLifecycle : TracedLifecycle<TwoArgPage>;
[UILifeCycle(nameof(NoArgPage))] internal sealed class NoArgPageLifecycle : TracedLifecycle<NoArgPage>;
[UILifeCycle(nameof(ThreeArgPage))] internal sealed class ThreeArgPageLifecycle : TracedLifecycle<ThreeArgPage>;
[UILifeCycle(nameof(TwicePage))] internal sealed class TwicePageLifecycle : TracedLifecycle<TwicePage>;
