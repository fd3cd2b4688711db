/*
 * Tests how EventSystem passes an event to its handlers: their order, waiting, failures, and
 * registrations that arrive meanwhile. The handlers write to the static Gate.Lines, and
 * WaitsOneFrame also awaits Gate.NextFrame, which a loop step added in the PublishTests
 * constructor completes. A test registers the handlers it needs, publishes, checks what ran at
 * once, and calls _host.Step to let the waiting handler finish. The constructor resets the state
 * in Gate, because it would otherwise carry over from the test before.
 */
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;
using Novaro.Model.Tests.Events;

namespace Novaro.Model.Tests.Events
{
    public readonly struct Hit(int amount)
    {
        public readonly int amount = amount;
    }

    public readonly struct Nobody;

    public static class Gate
    {
        /// <summary>Completed by the test's frame step: awaiting it waits one frame.</summary>
        public static TaskCompletionSource NextFrame = new();
        public static readonly List<string> Lines = [];
        /// <summary>
        /// Runs inside WaitsOneFrame, after its first line and before it waits, and so in the
        /// middle of a publish. With null nothing happens.
        /// </summary>
        public static Action? DuringFirst;
    }

    public sealed class WaitsOneFrame : AEvent<Hit>
    {
        /// <summary>
        /// Counts constructions, which shows whether a later registration builds the handler again.
        /// </summary>
        public static int made;

        public WaitsOneFrame() => made++;

        protected override async Task Run(Hit a)
        {
            Gate.Lines.Add("first start");
            Gate.DuringFirst?.Invoke();
            // Suspends only while the source is open. With one that is already completed, the
            // handler would run to its end within the publish.
            await Gate.NextFrame.Task;
            Gate.Lines.Add("first end");
        }
    }

    public sealed class Immediate : AEvent<Hit>
    {
        protected override Task Run(Hit a)
        {
            Gate.Lines.Add("second " + a.amount);
            return Task.CompletedTask;
        }
    }

    public sealed class ThrowsAtOnce : AEvent<Hit>
    {
        /// <summary>
        /// The method is not async, so the exception leaves the call itself and no task ever
        /// exists. Guarding only the await of the task would miss it.
        /// </summary>
        protected override Task Run(Hit a) => throw new InvalidOperationException("handler broke");
    }

    public sealed class AnswersNoTask : AEvent<Hit>
    {
        /// <summary>
        /// A null in place of a task compiles but can't be awaited, so the publish has to check the
        /// answer before using it.
        /// </summary>
        protected override Task Run(Hit a) => null!;
    }

    /// <summary>An event class that implements the interface without the base: registered, then skipped.</summary>
    [Event]
    public sealed class NotAnAEvent : IEvent
    {
        /// <summary>
        /// Names Hit, so the object is filed beside the real handlers of that event and is met when
        /// one is published.
        /// </summary>
        public Type GetEventType() => typeof(Hit);
    }

    [Event]
    public sealed class NotAnEventAtAll
    {
    }
}

namespace Novaro.Model.Tests
{
    public sealed class PublishTests : FrameworkTest
    {
        private readonly HeadlessHost _host = new();

        public PublishTests()
        {
            Gate.NextFrame = new TaskCompletionSource();
            Gate.Lines.Clear();
            Gate.DuringFirst = null;
            // The step runs in every frame, also when the source is already completed, so it uses
            // TrySetResult, which does not throw then. The lambda reads the field each time and
            // therefore also releases a source that a test puts in later.
            _host.Context.Loop.AddStep(FrameStage.Update, "release", () => Gate.NextFrame.TrySetResult());
        }

        public override void Dispose()
        {
            _host.Dispose();
            base.Dispose();
        }

        [Fact]
        public void Publish_without_handlers_completes_at_once_silently()
        {
            var task = EventSystem.Instance.Publish(new Nobody());
            Assert.True(task.IsCompletedSuccessfully);
            EventSystem.Instance.PublishSync(new Nobody());
            Assert.Empty(Errors);
        }

        [Fact]
        public void Handlers_start_in_order_and_publish_completes_when_the_last_finishes()
        {
            Register(typeof(WaitsOneFrame), typeof(Immediate));

            var task = EventSystem.Instance.Publish(new Hit(5));

            // The second handler has already run although the first is still waiting: handlers are
            // started one after another, without waiting for each to finish.
            Assert.Equal(["first start", "second 5"], Gate.Lines);
            Assert.False(task.IsCompleted);
            // The release step completes the source during this frame, and the rest of the handler
            // must have run by the time Step returns.
            _host.Step();
            Assert.True(task.IsCompletedSuccessfully);
            Assert.Equal(["first start", "second 5", "first end"], Gate.Lines);
        }

        [Fact]
        public void A_throwing_handler_is_logged_and_neither_stops_the_others_nor_fails_the_publish()
        {
            Register(typeof(ThrowsAtOnce), typeof(Immediate));

            var task = EventSystem.Instance.Publish(new Hit(1));

            // Success here means the exception went to the log only; a caller that awaits the
            // publish does not see it.
            Assert.True(task.IsCompletedSuccessfully);
            Assert.Equal(["second 1"], Gate.Lines);
            Assert.Contains("handler broke", Assert.Single(Errors));
        }

        [Fact]
        public void A_handler_that_answers_no_task_is_logged_like_a_failure()
        {
            Register(typeof(AnswersNoTask), typeof(Immediate));

            var task = EventSystem.Instance.Publish(new Hit(3));
            EventSystem.Instance.PublishSync(new Hit(4));

            Assert.True(task.IsCompletedSuccessfully);
            Assert.Equal(["second 3", "second 4"], Gate.Lines);
            // One entry comes from Publish with 3 and one from PublishSync with 4, so both ways
            // report the missing task.
            Assert.Equal(2, Errors.Count);
            Assert.All(Errors, e => Assert.Contains("AnswersNoTask.Run answered no task", e));
        }

        [Fact]
        public void PublishSync_returns_before_a_waiting_handler_finishes()
        {
            Register(typeof(WaitsOneFrame), typeof(ThrowsAtOnce), typeof(Immediate));

            EventSystem.Instance.PublishSync(new Hit(2));

            // The call has returned while "first end" is still missing. The handler that throws
            // stands between the other two and stops neither.
            Assert.Equal(["first start", "second 2"], Gate.Lines);
            Assert.Single(Errors);
            _host.Step();
            Assert.Equal("first end", Gate.Lines[^1]);
        }

        [Fact]
        public void A_filed_object_that_is_not_an_AEvent_is_logged_by_Publish_and_skipped_by_PublishSync()
        {
            Register(typeof(NotAnAEvent), typeof(Immediate));

            EventSystem.Instance.PublishSync(new Hit(3));
            // Checked between the two calls, so the single error found at the end can come only
            // from Publish.
            Assert.Empty(Errors);
            Assert.True(EventSystem.Instance.Publish(new Hit(4)).IsCompletedSuccessfully);

            Assert.Equal(["second 3", "second 4"], Gate.Lines);
            Assert.StartsWith("event error: NotAnAEvent", Assert.Single(Errors));
        }

        [Fact]
        public void A_class_filed_as_event_that_is_not_an_IEvent_fails_the_registration()
        {
            var e = Assert.ThrowsAny<Exception>(() => Register(typeof(NotAnEventAtAll)));
            Assert.Equal("type not is AEvent: NotAnEventAtAll", e.Message);
        }

        [Fact]
        public void A_registration_from_inside_a_handler_leaves_the_running_publish_alone()
        {
            Register(typeof(WaitsOneFrame), typeof(Immediate));
            // Set to zero after Register, so the instance built there is not counted. The 1
            // expected below is the instance constructed again when the late registration comes
            // in.
            WaitsOneFrame.made = 0;
            Gate.DuringFirst = () =>
            {
                // Clears itself first, so the registration happens once; the publish of 7 below
                // runs the same handler again.
                Gate.DuringFirst = null;
                RegisterAs("Late", typeof(ThrowsAtOnce));
            };

            var task = EventSystem.Instance.Publish(new Hit(6));

            Assert.Equal(["first start", "second 6"], Gate.Lines);
            Assert.Empty(Errors); // the handler added meanwhile did not join this publish
            Assert.Equal(1, WaitsOneFrame.made);
            // The waiting handler belongs to the publish that began before the registration, and
            // it must still finish and complete that task.
            _host.Step();
            Assert.True(task.IsCompletedSuccessfully);

            Gate.Lines.Clear();
            // The step above completed the old source. A fresh one makes the handler wait again,
            // and its task is left pending because only the error matters here.
            Gate.NextFrame = new TaskCompletionSource();
            _ = EventSystem.Instance.Publish(new Hit(7));
            Assert.Single(Errors); // the next publish sees it
        }
    }
}
