/*
 * Checks that a failure the engine's guards swallow during a frame still surfaces from the
 * headless host as a FrameFailureException. Arm plants one failure, chosen by name, in the host
 * that each test instance owns, and the test then steps frames. The frame that failed runs to its
 * end before the step throws, unless the test holds a console capture, in which case the failure
 * is only recorded. The RunUntil tests show the same stop inside a longer run, and that a timeout
 * is thrown by the call itself.
 */
using System.Diagnostics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;
using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;
using Novaro.Engine.Tests.Scene;

namespace Novaro.Engine.Tests.Headless;

public sealed class HeadlessFailureTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Every guard that keeps the frame going still fails the headless step that saw its failure.</summary>
    [Theory]
    [InlineData("frame step")]
    [InlineData("behaviour update")]
    [InlineData("posted work")]
    [InlineData("failed debug assertion", Skip = Novaro.Tests.BuildConfiguration.DebugAssertsOnly)]
    [InlineData("unobserved task")]
    public void A_failure_a_guard_caught_fails_the_step_after_its_frame(string where)
    {
        var framesSeen = 0;
        _host.Context.Loop.AddStep(FrameStage.EndOfFrame, "count", () => framesSeen++);
        Arm(where);

        var ex = Assert.Throws<FrameFailureException>(() => _host.Step(5));

        Assert.Equal(1, framesSeen); // the frame ran to its end, and no further frame ran
        Assert.Contains("armed", ex.Message, StringComparison.Ordinal);
        Assert.Equal(1, ex.Frame);
    }

    [Theory]
    [InlineData("frame step")]
    [InlineData("failed debug assertion", Skip = Novaro.Tests.BuildConfiguration.DebugAssertsOnly)]
    public void A_test_that_captures_the_console_expects_the_failure(string where)
    {
        Arm(where);
        using var console = EngineConsole.Capture();

        _host.Step(2);

        // The armed step stays registered and fails in both frames, so Step(2) leaves two entries;
        // without the capture the first would have ended the run.
        Assert.Equal(2, console.OfKind(ConsoleEntryKind.Exception).Count(e => e.Message.Contains("armed", StringComparison.Ordinal)));
    }

    [Fact]
    public void RunUntil_fails_with_the_frame_that_failed()
    {
        var frames = 0;
        _host.Context.Loop.AddStep(FrameStage.Update, "breaks on the third", () =>
        {
            // The count rises before the check, so the throw comes with frames at 3; a run that
            // went on would reach 10 and satisfy the condition instead.
            if (++frames == 3)
                throw new InvalidOperationException("third frame");
        });

        Assert.Throws<FrameFailureException>(() => { _ = _host.RunUntil(() => frames == 10, 20); });
        Assert.Equal(3, frames);
    }

    [Fact]
    public void RunUntil_throws_directly_so_a_call_left_unawaited_still_fails()
    {
        // The returned task is discarded on purpose: Assert.Throws sees only what the call itself
        // throws, not an exception stored in a task.
        var ex = Assert.Throws<TimeoutException>(() => { _ = _host.RunUntil(() => false, maxFrames: 2); });

        // The message quotes the condition as written at the call, so rewording the lambda changes
        // the expected text.
        Assert.Equal("'() => false' did not hold within 2 frames", ex.Message);
        Assert.Equal(2, _host.FramesRun);
    }

    [Fact]
    public void A_failure_written_between_frames_does_not_fail_the_next_one()
    {
        // The echo switch is static, so it must be restored in the finally block or it would stay
        // off for later tests.
        EngineConsole.EchoToStandardStreams = false;
        try
        {
            EngineConsole.Error("outside any frame");
        }
        finally
        {
            EngineConsole.EchoToStandardStreams = true;
        }

        _host.Step();
    }

    /// <summary>
    /// Each planted message contains "armed", the text the tests search for. A name without its own
    /// case falls through to the forgotten task.
    /// </summary>
    private void Arm(string where)
    {
        switch (where)
        {
            case "frame step":
                _host.Context.Loop.AddStep(FrameStage.Update, "throws", () => throw new InvalidOperationException("armed"));
                break;
            case "behaviour update":
                // The probe reports several callbacks by name; throwing only on "update" puts the
                // failure inside a running frame.
                new SceneObject("o").AddComponent<Probe>().OnCallback = (_, callback) =>
                {
                    if (callback == "update")
                        throw new InvalidOperationException("armed");
                };
                break;
            case "posted work":
                _host.Context.MainThread.Post(_ => throw new InvalidOperationException("armed"), null);
                break;
            case "failed debug assertion":
                // Debug.Assert is compiled away where DEBUG is not defined, and the step would
                // then do nothing.
                _host.Context.Loop.AddStep(FrameStage.LateUpdate, "asserts", () => Debug.Assert(false, "armed"));
                break;
            default:
                // The step itself returns normally here; the failure travels only through the task
                // handed to Forget.
                _host.Context.Loop.AddStep(FrameStage.Update, "forgets",
                    () => Task.FromException(new InvalidOperationException("armed")).Forget());
                break;
        }
    }
}
