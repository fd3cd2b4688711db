/*
 * Checks the synchronization context that carries work to the engine's main thread: Post queues,
 * Send waits, and each host step drains the queue. The tests build their own hosts and read the
 * frame count from inside the queued work to see which drain ran it. The test thread acts as the
 * main thread, so it must keep stepping while another thread is blocked in Send.
 */
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;

namespace Novaro.Engine.Tests.Tasks;

public sealed class MainThreadContextTests
{
    [Fact]
    public void A_drain_runs_only_work_queued_before_it_began()
    {
        using var host = new HeadlessHost();
        var context = host.Context.MainThread;
        var seen = new List<string>();
        context.Post(_ =>
        {
            seen.Add($"first@{host.Context.Loop.Clock.FrameCount}:{host.Context.Loop.CurrentStage}");
            context.Post(_ => seen.Add($"second@{host.Context.Loop.Clock.FrameCount}"), null);
            // If this nested drain took the new work, "second" would be logged in frame 1. It must
            // wait for the drain of frame 2.
            context.Drain(); // nested: must not run the work just posted
        }, null);
        host.Context.Loop.AddStep(FrameStage.Update, "behaviour", () => seen.Add("behaviour"));

        host.Step();
        Assert.Equal(["first@1:Update", "behaviour"], seen);
        host.Step();
        Assert.Equal(["first@1:Update", "behaviour", "second@2", "behaviour"], seen);
    }

    [Fact]
    public async Task An_await_that_posts_again_resumes_one_frame_later_each_time()
    {
        using var host = new HeadlessHost();
        var frames = new List<long>();
        async Task Run()
        {
            for (var i = 0; i < 3; i++)
            {
                // Task.Yield posts the rest of the method to the current context. Each resumption
                // posts the next one during a drain, so the loop moves on by one turn a frame: 1,
                // 2, 3.
                await Task.Yield();
                frames.Add(host.Context.Loop.Clock.FrameCount);
            }
        }
        var t = Run();

        await host.RunUntil(() => t.IsCompleted, maxFrames: 5);
        Assert.Equal([1L, 2L, 3L], frames);
    }

    [Fact]
    public void Send_runs_inline_on_the_main_thread_and_blocks_another_thread_until_the_drain()
    {
        using var host = new HeadlessHost();
        var context = host.Context.MainThread;
        var inline = false;
        context.Send(_ => inline = true, null);
        Assert.True(inline);

        int? ranOn = null;
        Exception? senderSaw = null;
        var worker = new Thread(() =>
        {
            context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null);
            try
            {
                context.Send(_ => throw new InvalidOperationException("from main"), null);
            }
            catch (Exception ex)
            {
                senderSaw = ex;
            }
        });
        worker.Start();
        // Stepping before the worker has queued its call would drain nothing and leave it blocked.
        // The second Send starts only once the first has returned, so this takes two rounds of
        // waiting and stepping, and the join has to come after both.
        Assert.True(SpinWait.SpinUntil(() => context.Pending == 1, TimeSpan.FromSeconds(30)));
        host.Step();
        Assert.True(SpinWait.SpinUntil(() => context.Pending == 1, TimeSpan.FromSeconds(30)));
        host.Step();
        worker.Join();

        Assert.Equal(host.Context.MainThreadId, ranOn);
        // The exception is thrown on the main thread but must surface in the sender, with its type
        // unchanged.
        Assert.Equal("from main", Assert.IsType<InvalidOperationException>(senderSaw).Message);
    }

    [Fact]
    public void The_host_installs_the_context_on_the_main_thread_and_restores_the_previous_one()
    {
        var previous = SynchronizationContext.Current;
        var outer = new SynchronizationContext();
        SynchronizationContext.SetSynchronizationContext(outer);
        try
        {
            // Disposed by hand and not with using, because the check for the restored context has
            // to come after it.
            var host = new HeadlessHost();
            Assert.Same(host.Context.MainThread, SynchronizationContext.Current);
            host.Dispose();
            Assert.Same(outer, SynchronizationContext.Current);
        }
        finally
        {
            // Gives the test thread its own context back even when an assertion fails.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
