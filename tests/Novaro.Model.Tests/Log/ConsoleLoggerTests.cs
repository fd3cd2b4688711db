using Novaro.Engine.Diagnostics;

namespace Novaro.Model.Tests.Log;

public sealed class ConsoleLoggerTests
{
    private readonly ConsoleLogger _logger = new();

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
        var entry = Assert.Single(capture.Entries);
        Assert.Equal(kind, entry.Kind);
        Assert.Equal(text, entry.Message);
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
    public void ErrorNoTrace_writes_one_error_without_a_stack_and_the_next_error_has_one()
    {
        Assert.Equal(StackTraceMode.Full, EngineConsole.GetStackTraceMode(ConsoleEntryKind.Error));
        using var capture = EngineConsole.Capture();
        _logger.ErrorNoTrace("lost {0}", "x");
        EngineConsole.Error("later");
        var entries = capture.Entries;
        Assert.Equal(2, entries.Count);
        Assert.Equal(("lost x", ""), (entries[0].Message, entries[0].StackTrace));
        Assert.Equal(ConsoleEntryKind.Error, entries[0].Kind);
        Assert.NotEmpty(entries[1].StackTrace);
        Assert.Equal(StackTraceMode.Full, EngineConsole.GetStackTraceMode(ConsoleEntryKind.Error));
    }

    [Fact]
    public void ErrorNoTrace_puts_back_the_mode_it_found_even_when_formatting_fails()
    {
        using var capture = EngineConsole.Capture();
        EngineConsole.SetStackTraceMode(ConsoleEntryKind.Error, StackTraceMode.None);
        try
        {
            _logger.ErrorNoTrace("a");
            Assert.Equal(StackTraceMode.None, EngineConsole.GetStackTraceMode(ConsoleEntryKind.Error));
        }
        finally
        {
            EngineConsole.SetStackTraceMode(ConsoleEntryKind.Error, StackTraceMode.Full);
        }
        Assert.Throws<FormatException>(() => _logger.ErrorNoTrace("{2}", 1));
        Assert.Equal(StackTraceMode.Full, EngineConsole.GetStackTraceMode(ConsoleEntryKind.Error));
    }

    [Fact]
    public void Through_the_front_a_warning_reaches_the_console()
    {
        using var state = new LogStateScope();
        using var capture = EngineConsole.Capture();
        Novaro.Log.SetLog(_logger);
        Novaro.Log.Warning("[UI] careful");
        Novaro.Log.Trace("dropped");
        Assert.Equal("[UI] careful", Assert.Single(capture.OfKind(ConsoleEntryKind.Warning)).Message);
        Assert.Single(capture.Entries);
    }
}
