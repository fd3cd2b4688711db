/*
 * Checks the two ways to destroy scene objects and components: Destroy, which queues the work for
 * the end of the frame, and DestroyNow, which does it within the call. Probes log their callbacks,
 * and the tests compare the order and then check that the objects are dead and gone from the tree.
 * Disable runs from parent to child and destroy from child to parent. A behaviour that has not
 * awoken gets neither, yet dies with its object.
 */
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Tests.Scene;

public sealed class DestroyTests
{
    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_the_children()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        var asleep = new SceneObject("asleep", parent);
        asleep.SetActive(false);
        foreach (var o in new[] { parent, child, asleep })
            o.AddComponent<Probe>().Log = log;
        // Gets start out of the way, so the next frame logs only the recurring callbacks and the
        // destruction.
        host.Step(1);
        log.Clear();

        var seenAliveAtEndOfFrame = false;
        parent.GetComponent<Probe>()!.OnCallback = (p, c) =>
        {
            if (c == "update")
                p.SceneObject.Destroy();
        };
        // This step runs in the same stage as the destruction but ahead of it, so it still sees
        // the parent alive and pending and can find the child.
        using var check = host.Context.Loop.AddStep(FrameStage.EndOfFrame, "check",
            () => seenAliveAtEndOfFrame = parent.IsAlive && parent.IsDestroyPending && host.Context.Scenes.Find("child") == child);
        host.Step(1);

        Assert.True(seenAliveAtEndOfFrame);
        // The queued object still gets late in its final frame. The object asleep adds no entry,
        // since its probe has not awoken.
        Assert.Equal(
            ["parent:update", "child:update", "parent:late", "child:late",
             "parent:disable", "child:disable", "child:destroy", "parent:destroy"],
            log.Where(e => !e.EndsWith(":fixed", StringComparison.Ordinal)));
        Assert.All(new[] { parent, child, asleep }, o => Assert.False(o.IsAlive));
        Assert.DoesNotContain(parent, host.Context.Scenes.Roots);
        Assert.Null(host.Context.Scenes.Find("child"));
    }

    /// <summary>
    /// Children are destroyed before their parent's own destroy callback, so the second case adds a
    /// child when the existing ones have already been dealt with.
    /// </summary>
    [Theory]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void Children_made_by_destroy_callbacks_are_destroyed_with_their_parent(string callback)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        new SceneObject("child", parent).AddComponent<Probe>();
        var probe = parent.AddComponent<Probe>();
        var made = new List<SceneObject>();
        probe.OnCallback = (p, c) =>
        {
            if (c == callback)
                made.Add(new SceneObject("late", p.SceneObject));
        };

        parent.DestroyNow();

        var late = Assert.Single(made);
        Assert.False(late.IsAlive);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void DestroyNow_runs_the_callbacks_at_once_and_a_destroyed_object_refuses_changes()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var o = new SceneObject("o", parent);
        var probe = o.AddComponent<Probe>();
        var tag = o.AddComponent<Tag>();

        o.DestroyNow();

        Assert.Equal(["o:awake", "o:enable", "o:disable", "o:destroy"], probe.Log);
        Assert.False(o.IsAlive);
        Assert.False(probe.IsAlive);
        Assert.False(tag.IsAlive);
        Assert.Equal(0, parent.ChildCount);
        // Changing a dead object throws and names it, but a repeated Destroy is accepted and does
        // not run the callback again, as the single log entry after a further frame shows.
        var ex = Assert.Throws<InvalidOperationException>(() => o.SetActive(false));
        Assert.Equal("scene object 'o' has been destroyed", ex.Message);
        Assert.Throws<InvalidOperationException>(() => o.AddComponent<Tag>());
        o.Destroy(); // harmless
        host.Step(1);
        Assert.Single(probe.Log, "o:destroy");
    }

    [Fact]
    public void A_destroy_queued_during_end_of_frame_destruction_runs_in_the_same_pass()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("first").AddComponent<Probe>();
        var second = new SceneObject("second");
        first.OnCallback = (_, c) =>
        {
            if (c == "destroy")
                second.Destroy();
        };
        // The second object is queued only while the first is being destroyed, so a pass over a
        // fixed snapshot of the queue would leave it alive after this one step.
        first.SceneObject.Destroy();
        host.Step(1);
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void A_component_can_be_destroyed_alone_deferred_or_now_but_not_the_transform()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var deferred = o.AddComponent<Probe>();
        var now = o.AddComponent<Tag>();
        var last = o.AddComponent<Tag>();
        var after = o.AddComponent<Probe>();

        deferred.Destroy();
        // A queued component is still found until the frame ends; DestroyNow takes its target out
        // at once.
        Assert.Same(deferred, o.GetComponent<Probe>());
        now.DestroyNow();
        // The others keep their attachment order.
        Assert.Equal([o.Transform, deferred, last, after], o.GetComponents<Component>());
        host.Step(1);

        Assert.Equal([o.Transform, last, after], o.GetComponents<Component>());
        // The queued probe lives through a whole frame, start included, before it is destroyed.
        Assert.Equal(["o:awake", "o:enable", "o:start", "o:update", "o:late", "o:disable", "o:destroy"], deferred.Log);
        Assert.True(o.IsAlive);
        Assert.Throws<InvalidOperationException>(() => o.Transform.Destroy());
    }

    [Fact]
    public void A_behaviour_that_never_awoke_gets_no_destroy_callback()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        o.SetActive(false);
        var probe = o.AddComponent<Probe>();
        // Destroy pairs with awake, which has not run on the inactive object.
        o.DestroyNow();
        Assert.Empty(probe.Log);
    }

    [Fact]
    public void Loading_a_scene_destroys_roots_not_kept_across_loads()
    {
        using var host = new HeadlessHost();
        var kept = new SceneObject("kept") { KeepAcrossSceneLoads = true };
        var keptChild = new SceneObject("keptChild", kept);
        var gone = new SceneObject("gone");
        var goneProbe = gone.AddComponent<Probe>();
        // The flag counts on roots: set on a child, it does not save it from the parent's
        // destruction.
        var keptChildOfGone = new SceneObject("flagged", gone) { KeepAcrossSceneLoads = true };
        string? loaded = null;
        host.Context.Scenes.SceneLoaded += name => loaded = name;

        // The load is complete when the call returns, so no step is needed before the asserts.
        host.Context.Scenes.LoadScene("Next");

        Assert.True(kept.IsAlive);
        Assert.True(keptChild.IsAlive);
        Assert.False(gone.IsAlive);
        Assert.False(keptChildOfGone.IsAlive);
        Assert.Contains("gone:destroy", goneProbe.Log);
        Assert.Equal([kept], host.Context.Scenes.Roots);
        Assert.Equal("Next", loaded);
        Assert.Equal("Next", host.Context.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Instance_ids_are_unique_across_objects_and_components()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        // Objects and components draw from one id space, and none of them gets 0.
        var ids = new[] { a.InstanceId, b.InstanceId, a.Transform.InstanceId, b.Transform.InstanceId, a.AddComponent<Tag>().InstanceId };
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.DoesNotContain(0, ids);
    }
}
