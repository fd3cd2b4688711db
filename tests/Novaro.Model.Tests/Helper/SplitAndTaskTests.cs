/*
 * Covers splitting a character span, logging the failures of tasks nobody awaits, and the
 * parameter wrappers. The logging tests point Novaro.Log.ErrorCallback at a list and read the
 * logged text from it. A failure may be logged at once, posted to the caller's synchronisation
 * context, or held until the engine's next step, and a test pins down each route.
 */
using Novaro.Model.Tests.Log;

namespace Novaro.Model.Tests.Helper;

public sealed class SplitTests
{
    /// <summary>
    /// A span cannot be stored in a list, so each piece is copied to a string before the walk moves
    /// on.
    /// </summary>
    private static List<string> Pieces(string text, StringSplitOptions options)
    {
        var pieces = new List<string>();
        foreach (var piece in text.AsSpan().Split(',', options))
            pieces.Add(piece.ToString());
        return pieces;
    }

    /// <summary>
    /// Without removal, n separators give n + 1 pieces, so empty text still yields one empty piece
    /// and "a," yields two. With removal, ",," yields none.
    /// </summary>
    [Theory]
    [InlineData("a,,b", StringSplitOptions.None, new[] { "a", "", "b" })]
    [InlineData("a,,b", StringSplitOptions.RemoveEmptyEntries, new[] { "a", "b" })]
    [InlineData("", StringSplitOptions.None, new[] { "" })]
    [InlineData("", StringSplitOptions.RemoveEmptyEntries, new string[0])]
    [InlineData("a,", StringSplitOptions.None, new[] { "a", "" })]
    [InlineData(",,", StringSplitOptions.RemoveEmptyEntries, new string[0])]
    [InlineData("abc", StringSplitOptions.None, new[] { "abc" })]
    public void Split_cuts_at_each_separator(string text, StringSplitOptions options, string[] expected) =>
        Assert.Equal(expected, Pieces(text, options));

    [Fact]
    public void Pieces_are_views_into_the_callers_text()
    {
        var text = "ab,cd".AsSpan();
        var walk = text.Split(',', StringSplitOptions.None);
        Assert.True(walk.MoveNext());
        Assert.True(walk.MoveNext());
        // Overlaps is true only when both spans share memory, so a copied piece would fail here.
        Assert.True(walk.Current.Overlaps(text));
        Assert.False(walk.MoveNext());
        // Asking again after the end must stay false rather than restart or throw.
        Assert.False(walk.MoveNext());
    }

    /// <summary>
    /// In current .NET 2 is TrimEntries and 3 adds RemoveEmptyEntries to it, yet both must be
    /// refused just like -1. The call to Split itself has to throw, as nothing here walks the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(-1)]
    public void Undefined_options_fail_at_once(int options)
    {
        var error = Assert.Throws<ArgumentException>(() => "a".AsSpan().Split(',', (StringSplitOptions)options));
        Assert.Equal($"Invalid value for options: {options}", error.Message);
    }
}

public sealed class ForgetLogTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this scope exists before the error
    /// callback is replaced.
    /// </summary>
    private readonly LogStateScope _state = new();
    private readonly List<string> _errors = [];

    public ForgetLogTests() => Novaro.Log.ErrorCallback = _errors.Add;

    public void Dispose() => _state.Dispose();

    /// <summary>
    /// Stores posted callbacks instead of running them, so the test decides when the continuation
    /// runs and can look at the log before that.
    /// </summary>
    private sealed class QueueContext : SynchronizationContext
    {
        public Queue<(SendOrPostCallback, object?)> Posted { get; } = new();

        public override void Post(SendOrPostCallback d, object? state) => Posted.Enqueue((d, state));
    }

    [Fact]
    public void A_failure_is_logged_under_the_tag_and_description()
    {
        var failure = new InvalidOperationException("click failed");
        // The task has already failed, so the entry must be there as soon as ForgetLog returns.
        Task.FromException(failure).ForgetLog("UI", "button");
        var logged = Assert.Single(_errors);
        Assert.StartsWith("[UI] button " + failure, logged, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null or empty tag drops the description too, which is why "ignored" must not come before
    /// the failure text.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Without_a_tag_the_failure_text_is_logged_alone(string? tag)
    {
        var failure = new InvalidOperationException("bare");
        Task.FromException(failure).ForgetLog(tag, "ignored");
        Assert.StartsWith(failure.ToString(), Assert.Single(_errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Success_logs_nothing_and_cancellation_is_a_failure()
    {
        Task.CompletedTask.ForgetLog("UI", "ok");
        Assert.Empty(_errors);
        Task.FromCanceled(new CancellationToken(canceled: true)).ForgetLog("UI", "cancel");
        Assert.Contains("TaskCanceledException", Assert.Single(_errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_failure_on_another_thread_is_logged_on_the_callers_context()
    {
        var previous = SynchronizationContext.Current;
        var main = new QueueContext();
        // The context must be in place before ForgetLog is called, because it is the caller's
        // context that should receive the failure.
        SynchronizationContext.SetSynchronizationContext(main);
        try
        {
            var source = new TaskCompletionSource();
            source.Task.ForgetLog("Net", "fetch");
            var worker = new Thread(() => source.SetException(new IOException("gone")));
            worker.Start();
            worker.Join();
            // Join guarantees that SetException has returned on the worker. An empty list
            // therefore shows that the worker only posted the callback and did not log by itself.
            Assert.Empty(_errors);

            var (callback, state) = Assert.Single(main.Posted);
            callback(state);
            Assert.StartsWith("[Net] fetch System.IO.IOException: gone", Assert.Single(_errors), StringComparison.Ordinal);
        }
        finally
        {
            // The test runner may reuse this thread, so its former context is put back even when
            // an assertion fails.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
    [Fact]
    public void With_an_engine_running_a_failure_is_logged_on_its_main_thread_whoever_called()
    {
        using var host = new Novaro.Engine.Hosting.HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var loggedOn = new List<int>();
        // Replaces the constructor's callback with one that also records the thread it runs on.
        Novaro.Log.ErrorCallback = text =>
        {
            loggedOn.Add(Environment.CurrentManagedThreadId);
            _errors.Add(text);
        };
        var source = new TaskCompletionSource();
        // Called and failed on a worker thread that has no synchronisation context of its own.
        var worker = new Thread(() =>
        {
            source.Task.ForgetLog("Net", "fetch");
            source.SetException(new IOException("gone"));
        });
        worker.Start();
        worker.Join();
        // The failure is complete by now but must wait for the host, whose Step on this thread
        // lets it through.
        Assert.Empty(_errors);

        using (Novaro.Engine.Diagnostics.EngineConsole.Capture())
            host.Step();
        Assert.StartsWith("[Net] fetch System.IO.IOException: gone", Assert.Single(_errors), StringComparison.Ordinal);
        Assert.Equal([mainThread], loggedOn);
    }
}

public sealed class OpenParamTests
{
    [Fact]
    public void Parameters_hold_what_they_were_given()
    {
        List<int> list = [1];
        // The array's element type makes the compiler check that these wrappers implement
        // IUIParam.
        IUIParam[] all =
        [
            new OpenParamInt(1), new OpenParamFloat(1.5f), new OpenParamBool(true), new OpenParamLong(2),
            new OpenParamDouble(2.5), new OpenParamArray<int>([3]), new OpenParamDictionary<string, int>([]),
        ];
        Assert.Equal(7, all.Length);
        var text = new OpenParamString("tip", red: true);
        Assert.Equal(("tip", true), (text.value, text.redTips));
        // The wrapper holds the caller's own list, so later changes to that list show through it.
        Assert.Same(list, new OpenParamList<int>(list).value);
    }
}
