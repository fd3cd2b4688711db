/*
 * Checks where the failure of a task that nobody awaits ends up: in the handler given to Forget,
 * in the UnobservedFailures.Reported hook, or in the console when the hook has no handler. The
 * constructor subscribes to the hook and the tests read what it collected in _hooked, along with
 * the thread it was called on. Failures raised on another thread normally need a host step before
 * they arrive, as they travel through the main thread's queue.
 */
using System.Runtime.CompilerServices;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Tasks;

namespace Novaro.Engine.Tests.Tasks;

public sealed class TaskFailureTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<(Exception Failure, int Thread)> _hooked = [];

    public TaskFailureTests() => UnobservedFailures.Reported += OnReported;

    public void Dispose()
    {
        // The event is static and outlives this instance, so a handler left behind would keep
        // collecting failures from later tests.
        UnobservedFailures.Reported -= OnReported;
        _host.Dispose();
    }

    private void OnReported(Exception failure) => _hooked.Add((failure, Environment.CurrentManagedThreadId));

    [Fact]
    public void Forget_hands_failures_and_cancellations_to_the_handler_and_ignores_success()
    {
        var errors = new List<Exception>();
        var failing = new TaskCompletionSource();
        var cancelled = new TaskCompletionSource();
        failing.Task.Forget(errors.Add);
        cancelled.Task.Forget(errors.Add);
        Task.CompletedTask.Forget(errors.Add);

        failing.SetException(new InvalidOperationException("boom"));
        cancelled.SetCanceled();

        // No step is needed, because both tasks ended on the main thread. The completed task adds
        // no entry.
        Assert.Collection(errors,
            e => Assert.Equal("boom", Assert.IsType<InvalidOperationException>(e).Message),
            e => Assert.IsAssignableFrom<OperationCanceledException>(e));
        Assert.Empty(_hooked);
    }

    [Fact]
    public void Forget_without_a_handler_or_with_a_throwing_handler_routes_to_the_hook()
    {
        Task.FromException(new InvalidOperationException("nobody listens")).Forget();
        // The hook gets the handler's exception, not the original one the handler was given.
        Task.FromException(new InvalidOperationException("original")).Forget(_ => throw new InvalidOperationException("handler broke"));

        Assert.Equal(["nobody listens", "handler broke"], _hooked.Select(h => h.Failure.Message));
    }

    [Fact]
    public void A_failure_on_another_thread_reaches_the_handler_on_the_main_thread_at_the_next_drain()
    {
        int? handledOn = null;
        var source = new TaskCompletionSource();
        source.Task.Forget(_ => handledOn = Environment.CurrentManagedThreadId);
        var worker = new Thread(() => source.SetException(new InvalidOperationException("far away")));
        worker.Start();
        worker.Join();

        // The worker has finished, yet the handler must not have run on its thread.
        Assert.Null(handledOn);
        _host.Step();
        Assert.Equal(_host.Context.MainThreadId, handledOn);
    }

    [Fact]
    public void Failures_the_runtime_finds_unobserved_reach_the_hook_on_the_main_thread()
    {
        DropFailedTask();
        // The failure is reported when the dropped task's exception state is finalised, so the
        // collection has to come first and the wait for finalizers must end before the step.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        _host.Step(); // the finaliser's report is posted to the main thread
        // Filtered by message, as the collection may also bring up failures dropped elsewhere in
        // the process.
        var (failure, thread) = Assert.Single(_hooked, h => h.Failure.Message == "dropped on the floor");
        Assert.Equal(_host.Context.MainThreadId, thread);
    }

    [Fact]
    public void A_failure_reported_from_another_thread_after_the_main_thread_closed_still_reaches_the_hook()
    {
        _host.Context.MainThread.Close(); // the engine is shutting down: nothing will drain again
        var worker = new Thread(() => UnobservedFailures.Report(new InvalidOperationException("late")));
        worker.Start();
        worker.Join();

        var (_, thread) = Assert.Single(_hooked, h => h.Failure.Message == "late");
        // A closed queue would never deliver the report, so the hook is called directly on the
        // reporting thread.
        Assert.Equal(worker.ManagedThreadId, thread);
    }

    [Fact]
    public void With_no_hook_handler_the_failure_is_written_to_the_console()
    {
        // Dispose removes the handler again, which does nothing the second time.
        UnobservedFailures.Reported -= OnReported;
        using var capture = EngineConsole.Capture();
        Task.FromException(new InvalidOperationException("still seen")).Forget();
        Assert.Contains(capture.OfKind(ConsoleEntryKind.Exception), e => e.Message.Contains("still seen"));
    }

    /// <summary>
    /// Kept out of line so that no local or register in the calling test still refers to the task
    /// when the collection runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropFailedTask()
    {
        var source = new TaskCompletionSource();
        source.SetException(new InvalidOperationException("dropped on the floor"));
    }
}
