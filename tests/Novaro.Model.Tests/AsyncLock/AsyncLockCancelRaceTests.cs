using Novaro.Engine.Loop;
using Novaro.Tests;

namespace Novaro.Model.Tests.AsyncLockService;

/// <summary>
/// A waiter's token cancelled from another thread after the frame's drain and before the lock service's
/// update, while a hand-over to that waiter is queued. The main thread of this scenario is a thread of its
/// own, so that a main thread that blocks is seen as a failed join instead of a hung test run.
/// </summary>
public sealed class AsyncLockCancelRaceTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    [Fact]
    public void A_cancel_from_another_thread_during_a_hand_over_never_blocks_the_main_thread()
    {
        Exception? failure = null;
        var mainThread = new Thread(() =>
        {
            try
            {
                using var scenario = new Scenario();
                scenario.Race();
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        }) { IsBackground = true, Name = "race main thread" };
        mainThread.Start();

        Assert.True(mainThread.Join(Bound), "the main thread blocked while handing the lock over");
        if (failure is not null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    private sealed class Scenario : FramedTest
    {
        public void Race()
        {
            var locks = Game.Scene.AddComponent<AsyncLockComponent, int>(1);
            var holder = locks.Wait(0, 3).Result;
            using var cancel = new CancellationTokenSource();
            var waiting = locks.Wait(0, 3, cancel.Token).AsTask();
            holder.Dispose();

            Thread? canceller = null;
            // After the drain, before the framework's update: the cancel lands while the hand-over waits.
            using var step = Host.Context.Loop.AddStep(FrameStage.Update, "test.cancel", () =>
            {
                if (canceller is not null)
                    return;
                canceller = new Thread(cancel.Cancel) { IsBackground = true, Name = "canceller" };
                canceller.Start();
                // Either the cancel has finished, or it has reached the main thread's queue and waits there.
                var reached = SpinWait.SpinUntil(() => !canceller.IsAlive || Host.Context.MainThread.Pending > 0, Bound);
                Assert.True(reached, "the cancel never ran");
            }, StepOrder.Behaviours);

            Host.Step();
            Assert.True(canceller!.Join(Bound), "the cancelling thread blocked");
            Host.Step();

            // The hand-over came first, so the grant stands and the late cancel changes nothing.
            Assert.True(waiting.IsCompletedSuccessfully);
            Assert.Equal(2, waiting.Result.level);
            waiting.Result.Dispose();
            Host.Step();
            Assert.True(locks.Wait(0, 3).IsCompletedSuccessfully, "the key should be free again");
            Assert.Empty(Errors);
        }
    }
}
