/*
 * Checks the static logging front: which messages its level lets through, what text reaches the
 * sink, and when the debug and error callbacks run. The test runner makes a new instance for each
 * test, so the static state is reset, a RecordingLog that writes into `_calls` is installed, and
 * Dispose resets the state again. A test then sets a level or callback, calls the front and
 * compares the recorded "Operation:text" strings in order. Because the front is process-wide,
 * other code that logs or changes it at the same time would disturb these results.
 */
using System.Runtime.CompilerServices;
using L = Novaro.Log;

namespace Novaro.Model.Tests.Log;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this reset comes first and cannot
    /// wipe the sink installed there.
    /// </summary>
    private readonly LogStateScope _state = new();
    private readonly List<string> _calls = [];
    private readonly RecordingLog _sink;

    public LogTests()
    {
        _sink = new RecordingLog(_calls);
        L.SetLog(_sink);
    }

    public void Dispose() => _state.Dispose();

    /// <summary>Runs every operation once and answers the operation names that reached the sink.</summary>
    private List<string> RunAll()
    {
        L.Trace("t");
        L.TraceInfo("ti");
        L.Trace("tf{0}", 1);
        L.Debug("d");
        L.Debug("df{0}", 1);
        L.Info("i");
        L.InfoPurple("ip");
        L.Info("if{0}", 1);
        L.Warning("w");
        L.Warning("wf{0}", 1);
        L.Error("e");
        L.Error("ef{0}", 1);
        L.Error(new InvalidOperationException("ex"));
        L.ErrorNoTrace("en{0}", 1);
        // Cuts each record at its first colon, then keeps the rest up to the first newline or '|'.
        // So "Trace:t" followed by stack lines becomes "Trace:t", and "ErrorNoTrace:en{0}|1"
        // becomes "ErrorNoTrace:en{0}". Later colons survive, which the exception text needs.
        return _calls.Select(c => c[..c.IndexOf(':')] + ":" + c[(c.IndexOf(':') + 1)..].Split('\n', '|')[0]).ToList();
    }

    /// <summary>
    /// A row lists the records that pass below the error level, in the order RunAll makes them.
    /// Rows are split at spaces, so none of those messages may contain one. The undefined level 9
    /// drops the same messages as Error does.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Trace, "Trace:t Trace:ti Trace:tf1 Debug:d Debug:df1 Info:i Info:<color=purple>ip</color> Info:if1 Warning:w Warning:wf1")]
    [InlineData(LogLevel.Debug, "Debug:d Debug:df1 Info:i Info:<color=purple>ip</color> Info:if1 Warning:w Warning:wf1")]
    [InlineData(LogLevel.Info, "Info:i Info:<color=purple>ip</color> Info:if1 Warning:w Warning:wf1")]
    [InlineData(LogLevel.Waring, "Warning:w Warning:wf1")]
    [InlineData(LogLevel.Error, "")]
    [InlineData((LogLevel)9, "")]
    public void The_level_drops_lower_messages_and_never_errors(LogLevel level, string passing)
    {
        L.log_level = level;
        var expected = passing.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        // Added for each level, because the error operations ignore it. They also could not stand
        // in the rows above, since the exception text contains a space.
        expected.AddRange(["Error:e", "Error:ef1", "Error:System.InvalidOperationException: ex", "ErrorNoTrace:en{0}"]);
        Assert.Equal(expected, RunAll());
    }

    [Fact]
    public void The_default_level_is_debug_and_filtered_traces_skip_the_debug_callback()
    {
        var seen = new List<string>();
        // Notes the raw text plus the argument count, so a formatted call shows as "df{0}|1": the
        // callback gets the format and its arguments apart, while the sink gets the finished
        // "df7".
        L.DebugCallback = (text, args) => seen.Add(text + (args is null ? "" : "|" + args.Length));
        Assert.Equal(LogLevel.Debug, L.log_level);

        L.Trace("t");
        L.TraceInfo("ti");
        L.Trace("tf{0}", 1);
        Assert.Empty(seen);
        Assert.Empty(_calls);

        L.Debug("d");
        L.Debug("df{0}", 7);
        Assert.Equal(["d", "df{0}|1"], seen);
        Assert.Equal(["Debug:d", "Debug:df7"], _calls);
    }

    [Fact]
    public void The_debug_callback_runs_before_the_sink_and_info_has_none()
    {
        // The callback writes into the same list as the sink, which makes their relative order
        // visible in one comparison.
        L.DebugCallback = (text, args) =>
        {
            Assert.Null(args);
            _calls.Add("callback:" + text);
        };
        L.Debug("m");
        L.Info("n");
        Assert.Equal(["callback:m", "Debug:m", "Info:n"], _calls);
    }

    [Fact]
    public void Trace_appends_the_stack_from_the_caller()
    {
        L.log_level = LogLevel.Trace;
        L.Trace("here");
        L.Trace("fmt {0}", "x");
        Assert.All(_calls, call =>
        {
            var lines = call.Split('\n');
            Assert.Contains(nameof(Trace_appends_the_stack_from_the_caller), lines[1], StringComparison.Ordinal);
            Assert.DoesNotContain("Novaro.Log.", lines[1], StringComparison.Ordinal);
        });
        Assert.StartsWith("Trace:here\n", _calls[0], StringComparison.Ordinal);
        Assert.StartsWith("Trace:fmt x\n", _calls[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// NoInlining keeps this method as a frame of its own in the stack trace, which the check for
    /// its name relies on.
    /// </summary>
    [Fact]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Error_hands_the_callback_and_the_sink_the_same_text_with_the_stack()
    {
        string? seen = null;
        L.ErrorCallback = text => seen = text;

        L.Error("broken");
        // The callback's text includes the stack, so equality covers the whole text and not just
        // the message.
        Assert.Equal("Error:" + seen, _calls[0]);
        Assert.StartsWith("broken\n", seen, StringComparison.Ordinal);
        Assert.Contains(nameof(Error_hands_the_callback_and_the_sink_the_same_text_with_the_stack), seen!.Split('\n')[1], StringComparison.Ordinal);

        L.Error("code {0} at {1}", 3, "x");
        Assert.Equal("Error:" + seen, _calls[1]);
        Assert.StartsWith("code 3 at x\n", seen, StringComparison.Ordinal);
    }

    [Fact]
    public void Error_of_an_exception_logs_its_full_text()
    {
        string? seen = null;
        L.ErrorCallback = text => seen = text;
        Exception thrown;
        try
        {
            // Throwing fills in the stack trace, so the text compared below holds more than the
            // type and message.
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }
        L.Error(thrown);
        Assert.Equal(thrown.ToString(), seen);
        Assert.Equal(["Error:" + thrown], _calls);
    }

    [Fact]
    public void ErrorNoTrace_hands_the_format_unformatted_and_calls_no_callback()
    {
        L.ErrorCallback = _ => _calls.Add("callback");
        // A level far above Error shows that ErrorNoTrace is not filtered either. The callback
        // would add its own entry to `_calls`, so the single expected record also proves that it
        // did not run.
        L.log_level = (LogLevel)100;
        L.ErrorNoTrace("bad {0}", 5);
        Assert.Equal(["ErrorNoTrace:bad {0}|5"], _calls);
    }

    [Fact]
    public void Without_a_sink_the_callbacks_see_messages()
    {
        // Takes away the sink that the constructor installed, leaving just the callbacks and the
        // console.
        L.SetLog(null);
        // Warnings and errors also reach the engine console then; ConsoleLoggerTests covers that.
        using var console = Novaro.Engine.Diagnostics.EngineConsole.Capture();
        var seen = new List<string>();
        L.DebugCallback = (text, _) => seen.Add(text);
        L.ErrorCallback = text => seen.Add(text.Split('\n')[0]);
        L.Debug("d");
        L.Info("i");
        L.Warning("w{0}", 1);
        L.Error("e");
        L.Error("e{0}", 2);
        L.Error(new InvalidOperationException("x"));
        L.ErrorNoTrace("n");
        // Info, Warning and ErrorNoTrace are absent because they call neither callback. "e2" shows
        // that the error callback gets formatted text, unlike the debug callback.
        Assert.Equal(["d", "e", "e2", "System.InvalidOperationException: x"], seen);
    }

    [Fact]
    public void Failures_of_callbacks_sinks_and_formats_reach_the_caller()
    {
        L.DebugCallback = (_, _) => throw new InvalidOperationException("callback");
        Assert.Equal("callback", Assert.Throws<InvalidOperationException>(() => L.Debug("d")).Message);
        L.DebugCallback = null;
        // One argument fills only {0}, so {1} and {3} make the formatting throw, and the front
        // lets that exception through.
        Assert.Throws<FormatException>(() => L.Info("{1}", 1));
        Assert.Throws<FormatException>(() => L.Error("{3}", 1));
    }

    [Fact]
    public void A_later_sink_replaces_the_earlier_one()
    {
        var second = new RecordingLog();
        // Assigning the property swaps the sink just as SetLog does. The second sink has a list of
        // its own, so an empty `_calls` proves that the first one got nothing.
        L.ILog = second;
        L.Info("x");
        Assert.Empty(_calls);
        Assert.Equal(["Info:x"], second.Calls);
        Assert.Same(second, L.ILog);
    }
}
