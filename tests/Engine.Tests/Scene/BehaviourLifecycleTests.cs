/*
 * Checks when the engine calls a behaviour's callbacks: on adding, on activation changes, during a
 * frame, on application events and at shutdown. Probes write entries such as a:update to a list,
 * which the tests compare with the expected order. Adding a component to an active object runs
 * awake and enable at once, before a test can swap in a shared Log, so those entries stay in the
 * probe's own list. Start, update and late need host.Step. OnCallback lets a test act from inside
 * a callback.
 */
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Tests.Scene;

public sealed class BehaviourLifecycleTests
{
    /// <summary>
    /// Drops entries by callback name, matching from the colon on so that only a whole name counts.
    /// Tests use it for fixed, whose count per frame depends on the step length and not on the
    /// order under test.
    /// </summary>
    private static List<string> Without(IEnumerable<string> log, params string[] callbacks) =>
        log.Where(e => !callbacks.Any(c => e.EndsWith(":" + c, StringComparison.Ordinal))).ToList();

    [Fact]
    public void Awake_enable_start_update_late_run_in_order_and_awake_and_start_run_once()
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("a").AddComponent<Probe>();
        Assert.Equal(["a:awake", "a:enable"], probe.Log);

        host.Step(1);
        Assert.Equal(["a:awake", "a:enable", "a:start", "a:update", "a:late"], probe.Log);

        probe.Log.Clear();
        // Switching off and on again gives disable and enable only; a second awake or start would
        // show in the list compared below.
        probe.SceneObject.SetActive(false);
        probe.SceneObject.SetActive(true);
        host.Step(2);
        Assert.Equal(["a:disable", "a:enable", "a:update", "a:late", "a:update", "a:late"], Without(probe.Log, "fixed"));
    }

    [Fact]
    public void Fixed_update_runs_once_per_fixed_step_and_only_after_start()
    {
        // Fixed steps are 0.02 s long, so a frame of 0.05 s makes two and leaves 0.01 s over.
        using var host = new HeadlessHost(new EngineSettings { HeadlessStepSeconds = 0.05 });
        var probe = new SceneObject("a").AddComponent<Probe>();

        host.Step(1); // 2 fixed steps owed, but start comes later in the frame
        Assert.DoesNotContain("a:fixed", probe.Log);
        probe.Log.Clear();
        host.Step(1); // 0.01 carried + 0.05 = 3 steps
        Assert.Equal(["a:fixed", "a:fixed", "a:fixed", "a:update", "a:late"], probe.Log);
    }

    /// <summary>
    /// Ways for a behaviour to reach its first frame without being enabled; they differ in which
    /// callbacks have already run by then.
    /// </summary>
    public enum DisabledCase
    {
        DisabledRightAfterAdding,
        AddedToInactiveObject,
        DisabledInAwake,
    }

    /// <summary>
    /// The arrays hold the log before any frame and the log right after enabling. Only the inactive
    /// object holds back awake, so only its second array contains it.
    /// </summary>
    [Theory]
    [InlineData(DisabledCase.DisabledRightAfterAdding, new[] { "a:awake", "a:enable", "a:disable" }, new[] { "a:enable" })]
    [InlineData(DisabledCase.AddedToInactiveObject, new string[0], new[] { "a:awake", "a:enable" })]
    [InlineData(DisabledCase.DisabledInAwake, new[] { "a:awake" }, new[] { "a:enable" })]
    public void A_behaviour_not_enabled_before_its_first_frame_starts_only_after_it_is_enabled(
        DisabledCase setup, string[] beforeFrames, string[] onEnabling)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("a");
        if (setup == DisabledCase.AddedToInactiveObject)
            o.SetActive(false);
        // Awake runs inside AddComponent, so disabling from awake needs its own probe type.
        Probe probe = setup == DisabledCase.DisabledInAwake ? o.AddComponent<SelfDisablingProbe>() : o.AddComponent<Probe>();
        var log = probe.Log;
        if (setup == DisabledCase.DisabledRightAfterAdding)
            probe.Enabled = false;
        Assert.Equal(beforeFrames, log);

        // Several frames pass without a new entry, so start waits for enabling and is not just one
        // frame late.
        host.Step(3);
        Assert.Equal(beforeFrames, log);
        Assert.False(probe.HasStarted);

        log.Clear();
        if (setup == DisabledCase.AddedToInactiveObject)
            o.SetActive(true);
        else
            probe.Enabled = true;
        Assert.Equal(onEnabling, log);

        host.Step(1);
        Assert.Equal([.. onEnabling, "a:start", "a:update", "a:late"], Without(log, "fixed"));
    }

    /// <summary>
    /// Turns itself off inside awake, before enable is due, so neither enable nor disable follows.
    /// </summary>
    private sealed class SelfDisablingProbe : Probe
    {
        protected internal override void OnAwake()
        {
            base.OnAwake();
            Enabled = false;
        }
    }

    [Fact]
    public void A_behaviour_added_during_update_starts_next_frame_before_its_first_update()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var spawner = new SceneObject("spawner").AddComponent<Probe>();
        spawner.Log = log;
        spawner.OnCallback = (p, callback) =>
        {
            // The child count limits this to one spawn; without it each update of the spawner
            // would add another child.
            if (callback == "update" && p.SceneObject.ChildCount == 0)
                new SceneObject("spawned", p.SceneObject).AddComponent<Probe>().Log = log;
        };
        host.Step(1);
        Assert.Equal(["spawner:start", "spawner:update", "spawner:late"], log);

        log.Clear();
        host.Step(1);
        // The newcomer's start comes ahead of the frame's updates, even that of the older spawner.
        Assert.Equal(["spawned:start", "spawner:update", "spawned:update", "spawner:late", "spawned:late"], Without(log, "fixed"));
    }

    [Fact]
    public void SetActive_runs_enable_and_disable_through_the_subtree_and_awakes_newcomers()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        var grand = new SceneObject("grand", child);
        var off = new SceneObject("off", root);
        // Switched off before its probe is added, so that probe has not awoken and stays silent
        // while root is toggled.
        off.SetActive(false);
        foreach (var o in new[] { root, child, grand, off })
            o.AddComponent<Probe>().Log = log;
        log.Clear(); // awake/enable at AddComponent are covered elsewhere

        root.SetActive(false);
        Assert.Equal(["root:disable", "child:disable", "grand:disable"], log);
        Assert.All(new[] { root, child, grand, off }, o => Assert.False(o.ActiveInHierarchy));
        // ActiveSelf holds the object's own switch, which root's change leaves alone; this is why
        // grand comes back with root and off does not.
        Assert.True(grand.ActiveSelf);
        Assert.False(root.ActiveSelf);

        var late = new SceneObject("late", child);
        late.AddComponent<Probe>().Log = log; // inactive parent: no awake yet
        log.Clear();
        root.SetActive(true);
        Assert.Equal(["root:enable", "child:enable", "grand:enable", "late:awake", "late:enable"], log);
        Assert.False(off.ActiveInHierarchy);

        log.Clear();
        off.SetActive(true);
        Assert.Equal(["off:awake", "off:enable"], log);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        using var host = new HeadlessHost();
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var probe = new SceneObject("a").AddComponent<Probe>();
        probe.Log.Clear();

        // Moving under an inactive parent acts as a deactivation, although the object's own switch
        // stays on.
        probe.SceneObject.SetParent(hidden);
        probe.SceneObject.SetParent(null);
        Assert.Equal(["a:disable", "a:enable"], probe.Log);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_other_behaviours_still_update()
    {
        using var host = new HeadlessHost();
        var bad = new SceneObject("bad").AddComponent<Probe>();
        // Throws in update only, and bad was added before good, so a loop that stopped at the
        // first error would lose good:update. The bad:late entry shows that the failing behaviour
        // keeps running within the same frame.
        bad.OnCallback = (_, c) =>
        {
            if (c == "update")
                throw new InvalidOperationException("bad update");
        };
        var good = new SceneObject("good").AddComponent<Probe>();
        using var capture = EngineConsole.Capture();

        host.Step(1);

        Assert.Contains("good:update", good.Log);
        Assert.Contains("bad:late", bad.Log);
        Assert.Contains(capture.OfKind(ConsoleEntryKind.Exception), e => e.Message.Contains("bad update"));
    }

    [Fact]
    public void Application_broadcasts_reach_awoken_behaviours_on_active_objects_enabled_or_not()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var on = new SceneObject("on").AddComponent<Probe>();
        var disabled = new SceneObject("disabled").AddComponent<Probe>();
        var inactive = new SceneObject("inactive").AddComponent<Probe>();
        foreach (var p in new[] { on, disabled, inactive })
            p.Log = log;
        // A disabled behaviour still hears broadcasts; one on an inactive object does not.
        disabled.Enabled = false;
        inactive.SceneObject.SetActive(false);
        log.Clear();

        var app = host.Context.Application;
        app.NotifyFocus(false);
        app.NotifyPause(true);
        app.Quit();

        Assert.Equal(
            ["on:focus:False", "disabled:focus:False", "on:pause:True", "disabled:pause:True", "on:quit", "disabled:quit"],
            log);
        // Quit sends the callback but destroys nothing; that happens when the host is disposed.
        Assert.True(on.IsAlive);
    }

    [Fact]
    public void Engine_shutdown_quits_then_destroys_every_object_with_callbacks()
    {
        // Not a using, because disposing is the step under test. The keep flag protects from scene
        // loads, not from shutdown.
        var host = new HeadlessHost();
        var kept = new SceneObject("kept") { KeepAcrossSceneLoads = true };
        var probe = kept.AddComponent<Probe>();
        host.Dispose();
        Assert.Equal(["kept:awake", "kept:enable", "kept:quit", "kept:disable", "kept:destroy"], probe.Log);
        Assert.False(kept.IsAlive);
    }

    [Fact]
    public void Shutdown_callbacks_run_under_the_main_thread_context_and_their_preference_changes_are_saved()
    {
        using var temp = new Platform.TempFolder();
        var contexts = new List<(string Callback, SynchronizationContext? Context)>();
        SynchronizationContext? engineContext = null;
        // The block disposes the host at its end, so the shutdown callbacks have run before the
        // asserts.
        using (var host = temp.Host())
        {
            engineContext = host.Context.MainThread;
            var preferences = host.Context.Preferences;
            var probe = new SceneObject("a").AddComponent<Probe>();
            probe.OnCallback = (_, callback) =>
            {
                if (callback is not ("quit" or "destroy"))
                    return;
                contexts.Add((callback, SynchronizationContext.Current));
                // Set during the last callback, the value survives only if preferences are saved
                // after the objects are destroyed.
                if (callback == "destroy")
                    preferences.SetString("LastSession", "closed");
            };
        }

        // Under the engine's context an await in these callbacks is dropped at shut-down; under any other
        // it would resume on a pool thread and touch the engine from there.
        Assert.Equal(["quit", "destroy"], contexts.Select(c => c.Callback));
        Assert.All(contexts, c => Assert.Same(engineContext, c.Context));
        // A new host on the same data folder has to read the value back from disk.
        using var again = temp.Host();
        Assert.Equal("closed", again.Context.Preferences.GetString("LastSession"));
    }
}
