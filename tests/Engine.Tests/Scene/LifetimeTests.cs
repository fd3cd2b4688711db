/*
 * Checks that the Lifetime token of a scene object or component is cancelled by destruction, and
 * at which moment. Each test gets its own headless host and steps its frames by hand, so nothing
 * advances between two Step calls. Destroy only marks the owner until the end of a frame, whereas
 * DestroyNow finishes before it returns, which is why only some tests step after destroying. New
 * objects are not handed the host, yet they appear among its scene roots, so the host field has to
 * be built first.
 */
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;
using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;

namespace Novaro.Engine.Tests.Scene;

public sealed class LifetimeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, string> Waits => new()
    {
        { "next frame", "object" }, { "delay", "object" }, { "end of frame", "object" }, { "until", "object" },
        { "next frame", "behaviour" }, { "delay", "behaviour" }, { "end of frame", "behaviour" }, { "until", "behaviour" },
        { "delay", "behaviour destroyed alone" }, { "delay", "parent destroyed" },
    };

    /// <summary>Work tied to its owner's life never resumes once the owner is destroyed.</summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_given_its_owners_lifetime_ends_cancelled_when_the_owner_is_destroyed(string wait, string owner)
    {
        var parent = new SceneObject("parent");
        var target = new SceneObject("target", parent);
        var behaviour = target.AddComponent<Probe>();
        // The parent case waits on the child's token, so cancellation has to travel down the
        // hierarchy. Both behaviour cases wait on the component's own token, whether its object
        // dies or the component alone.
        var token = owner is "object" or "parent destroyed" ? target.Lifetime : behaviour.Lifetime;
        var resumedAfter = false;
        var work = Run();

        // Run loops for ever, so it must still be pending here even when its first wait ended in
        // this frame and was started again.
        _host.Step();
        Assert.False(work.IsCompleted);
        switch (owner)
        {
            case "behaviour destroyed alone":
                behaviour.Destroy();
                break;
            case "parent destroyed":
                parent.Destroy();
                break;
            default:
                target.Destroy();
                break;
        }
        // The destroy calls above are deferred, so a step is needed to carry them out. The further
        // frames give a wait that wrongly survived the chance to resume.
        _host.Step(3);

        Assert.True(work.IsCanceled);
        Assert.False(resumedAfter);

        async Task Run()
        {
            while (true)
            {
                await (wait switch
                {
                    "next frame" => FrameTasks.NextFrame(token),
                    "delay" => FrameTasks.Delay(20, cancellation: token),
                    "end of frame" => FrameTasks.EndOfFrame(token),
                    _ => FrameTasks.WaitUntil(() => false, token),
                });
                if (!behaviour.IsAlive)
                    resumedAfter = true;
            }
        }
    }

    [Fact]
    public void The_token_is_cancelled_once_the_whole_destruction_has_run()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        var probe = child.AddComponent<Probe>();
        var seen = new List<string>();
        // The callbacks read the state at the moment of cancellation, not afterwards. The child's
        // token comes first, yet the parent is already dead by then, so the whole tree is taken
        // down before any token is cancelled.
        child.Lifetime.Register(() => seen.Add($"child token: parent alive {parent.IsAlive}, probe alive {probe.IsAlive}, destroy ran {probe.Log.Contains("child:destroy")}"));
        parent.Lifetime.Register(() => seen.Add($"parent token: roots {_host.Context.Scenes.Roots.Count}"));

        parent.DestroyNow();

        Assert.Equal(["child token: parent alive False, probe alive False, destroy ran True", "parent token: roots 0"], seen);
    }

    [Fact]
    public void A_pending_destroy_keeps_the_owner_alive_until_the_end_of_the_frame()
    {
        var target = new SceneObject("target");
        var token = target.Lifetime;
        // Starts as null so that the assertion also fails if the look step never ran.
        bool? cancelledBeforeTheDestroyStep = null;
        _host.Context.Loop.AddStep(FrameStage.Update, "destroy", target.Destroy);
        // One below the destroy order puts this just ahead of the real destruction in the same
        // stage, and ??= keeps the first frame's answer.
        _host.Context.Loop.AddStep(FrameStage.EndOfFrame, "look", () => cancelledBeforeTheDestroyStep ??= token.IsCancellationRequested,
            StepOrder.Destroy - 1);

        _host.Step();

        Assert.False(cancelledBeforeTheDestroyStep);
        Assert.True(token.IsCancellationRequested);
        // Asking for a token after destruction must give a cancelled one, even from the transform,
        // whose Lifetime was not read before.
        Assert.True(target.Lifetime.IsCancellationRequested);
        Assert.True(target.Transform.Lifetime.IsCancellationRequested);
    }

    [Fact]
    public void A_cancellation_callback_that_throws_is_reported_and_the_others_still_run()
    {
        var target = new SceneObject("target");
        var reached = false;
        target.Lifetime.Register(() => throw new InvalidOperationException("callback broke"));
        target.Lifetime.Register(() => reached = true);
        // The capture has to be open before the destroy, because the callback's exception goes to
        // the console and not out of DestroyNow.
        using var console = Novaro.Engine.Diagnostics.EngineConsole.Capture();

        target.DestroyNow();

        Assert.True(reached);
        Assert.Contains(console.OfKind(Novaro.Engine.Diagnostics.ConsoleEntryKind.Exception), e => e.Message.Contains("callback broke", StringComparison.Ordinal));
    }
}
