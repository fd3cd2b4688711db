/*
 * Checks how ConsoleLogger turns log calls into EngineConsole entries, first directly and then
 * through the static Novaro.Log front. Each test opens a capture, logs, and inspects the kind,
 * message and stack trace of the captured entries. The recurring concern is the stack: the front
 * puts the caller's stack into the error text, so the console must not attach a second one.
 * Console and front are static, so a test that changes the front's sink holds a LogStateScope.
 */
using Novaro.Engine.Diagnostics;

namespace Novaro.Model.Tests.Log;

public sealed class ConsoleLoggerTests
{
    private readonly ConsoleLogger _logger = new();

    /// <summary>
    /// The first column names the call made by the switch in the test below, where the suffix F
    /// picks the format overload. Trace, Debug and Info all end up as the same kind, Log.
    /// </summary>
    public static TheoryData<string, ConsoleEntryKind, string> Mapping => new()
    {
        { "Trace", ConsoleEntryKind.Log, "m" },
        { "Debug", ConsoleEntryKind.Log, "m" },
        { "Info", ConsoleEntryKind.Log, "m" },
        { "Warning", ConsoleEntryKind.Warning, "m" },
        { "Error", ConsoleEntryKind.Error, "m" },
        { "TraceF", ConsoleEntryKind.Log, "m 1.5" },
        { "DebugF", ConsoleEntryKind.Log, "m 1.5" },
        { "InfoF", ConsoleEntryKind.Log, "m 1.5" },
        { "WarningF", ConsoleEntryKind.Warning, "m 1.5" },
        { "ErrorF", ConsoleEntryKind.Error, "m 1.5" },
    };

    [Theory]
    [MemberData(nameof(Mapping))]
    public void Each_operation_writes_one_entry_of_its_kind(string operation, ConsoleEntryKind kind, string text)
    {
        using var capture = EngineConsole.Capture();
        var culture = Thread.CurrentThread.CurrentCulture;
        // Pinned so that 1.5 is formatted with a dot whatever the machine's regional settings are.
        Thread.CurrentThread.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            Action write = operation switch
            {
                "Trace" => () => _logger.Trace("m"),
                "Debug" => () => _logger.Debug("m"),
                "Info" => () => _logger.Info("m"),
                "Warning" => () => _logger.Warning("m"),
                "Error" => () => _logger.Error("m"),
                "TraceF" => () => _logger.Trace("m {0}", 1.5),
                "DebugF" => () => _logger.Debug("m {0}", 1.5),
                "InfoF" => () => _logger.Info("m {0}", 1.5),
                "WarningF" => () => _logger.Warning("m {0}", 1.5),
                _ => () => _logger.Error("m {0}", 1.5),
            };
            write();
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
        }
        // Single fails on two entries as well as on none, so a call that logs twice is caught.
        var entry = Assert.Single(capture.Entries);
        Assert.Equal(kind, entry.Kind);
        Assert.Equal(text, entry.Message);
        // Error texts come from Log with the caller's stack already in them: the console adds none.
        Assert.Equal("", entry.StackTrace);
    }

    [Fact]
    public void An_exception_becomes_an_exception_entry()
    {
        using var capture = EngineConsole.Capture();
        var error = new InvalidOperationException("boom");
        _logger.Error(error);
        var entry = Assert.Single(capture.Entries);
        Assert.Equal(ConsoleEntryKind.Exception, entry.Kind);
        Assert.Equal(error.ToString(), entry.Message);
    }

    [Fact]
    public void ErrorNoTrace_writes_one_error_without_a_stack_and_leaves_the_stack_modes_alone()
    {
        // Taken before the call so that the same check at the end proves the mode was left as it
        // was.
        Assert.Equal(StackTraceMode.Full, EngineConsole.GetStackTraceMode(ConsoleEntryKind.Error));
        using var capture = EngineConsole.Capture();
        // The argument writes an error of its own while it is formatted, as another thread could at that moment.
        _logger.ErrorNoTrace("lost {0}", new WritesAnError());
        EngineConsole.Error("later");
        var entries = capture.Entries;
        Assert.Equal(3, entries.Count);
        // "meanwhile" comes first because the argument is formatted before the outer entry is
        // written. Its stack shows that traces were not switched off globally during the call,
        // which would have robbed unrelated errors of theirs.
        Assert.Equal(("meanwhile", true), (entries[0].Message, entries[0].StackTrace.Length > 0));
        Assert.Equal((ConsoleEntryKind.Error, "lost x", ""), (entries[1].Kind, entries[1].Message, entries[1].StackTrace));
        Assert.NotEmpty(entries[2].StackTrace);
        Assert.Equal(StackTraceMode.Full, EngineConsole.GetStackTraceMode(ConsoleEntryKind.Error));
        // A placeholder without a matching argument throws to the caller; the logger does not
        // swallow it.
        Assert.Throws<FormatException>(() => _logger.ErrorNoTrace("{2}", 1));
    }

    [Fact]
    public void An_error_through_the_front_carries_one_stack_and_none_without_a_sink_is_lost()
    {
        using var state = new LogStateScope();
        using var capture = EngineConsole.Capture();
        // With no sink set, the front has to send alerts to the console itself.
        Novaro.Log.SetLog(null);

        Novaro.Log.Error("broken");
        Novaro.Log.Error("broken {0}", 2);
        Novaro.Log.Error(new InvalidOperationException("thrown"));
        Novaro.Log.Warning("careful");
        Novaro.Log.Warning("careful {0}", 2);
        Novaro.Log.ErrorNoTrace("plain {0}", 3);
        Novaro.Log.Info("not an alert");

        var entries = capture.Entries;
        // Six of the seven calls appear, as Info is no alert. Only the first line of each message
        // is compared, because error texts carry their stack on the lines after it.
        Assert.Equal(
            [(ConsoleEntryKind.Error, "broken"), (ConsoleEntryKind.Error, "broken 2"), (ConsoleEntryKind.Error, "System.InvalidOperationException: thrown"),
             (ConsoleEntryKind.Warning, "careful"), (ConsoleEntryKind.Warning, "careful 2"), (ConsoleEntryKind.Error, "plain 3")],
            entries.Select(e => (e.Kind, e.Message.Split('\n')[0])));
        Assert.All(entries, e => Assert.Equal("", e.StackTrace));
        var stackLines = entries[0].Message.Split('\n').Skip(1).ToArray();
        // The first stack line must be the calling test, not a frame from inside the logging code.
        Assert.Contains(nameof(An_error_through_the_front_carries_one_stack_and_none_without_a_sink_is_lost), stackLines[0], StringComparison.Ordinal);
        // The test's name occurs once in the lines below the message, so the stack was not
        // appended twice.
        Assert.Single(stackLines, l => l.Contains(nameof(An_error_through_the_front_carries_one_stack_and_none_without_a_sink_is_lost), StringComparison.Ordinal));
    }

    [Fact]
    public void Through_the_front_a_warning_reaches_the_console()
    {
        using var state = new LogStateScope();
        using var capture = EngineConsole.Capture();
        Novaro.Log.SetLog(_logger);
        Novaro.Log.Warning("[UI] careful");
        // ConsoleLogger would write an entry for Trace, as the mapping above shows, so the single
        // entry counted below proves that the front held this one back.
        Novaro.Log.Trace("dropped");
        Assert.Equal("[UI] careful", Assert.Single(capture.OfKind(ConsoleEntryKind.Warning)).Message);
        Assert.Single(capture.Entries);
    }
}

internal sealed class WritesAnError
{
    /// <summary>
    /// Runs while the logger formats its arguments, which puts a second console write in the middle
    /// of an ErrorNoTrace call.
    /// </summary>
    public override string ToString()
    {
        EngineConsole.Error("meanwhile");
        return "x";
    }
}
