using Novaro.Engine.Diagnostics;

namespace Novaro;

/// <summary>
/// The sink boot installs: writes every message to the <see cref="EngineConsole"/> by level. Trace, debug
/// and info become plain log entries, warnings warning entries, errors error entries. Holds no state.
/// </summary>
public sealed class ConsoleLogger : ILog
{
    public void Trace(string message) => EngineConsole.Log(message);

    public void Warning(string message) => EngineConsole.Warning(message);

    public void Info(string message) => EngineConsole.Log(message);

    public void Debug(string message) => EngineConsole.Log(message);

    public void Error(string message) => EngineConsole.Error(message);

    /// <summary>Writes an exception entry carrying the exception's full text.</summary>
    public void Error(Exception exception) => EngineConsole.Exception(exception);

    public void Trace(string format, params object?[] args) => EngineConsole.LogFormat(format, args);

    public void Warning(string format, params object?[] args) => EngineConsole.WarningFormat(format, args);

    public void Info(string format, params object?[] args) => EngineConsole.LogFormat(format, args);

    public void Debug(string format, params object?[] args) => EngineConsole.LogFormat(format, args);

    public void Error(string format, params object?[] args) => EngineConsole.ErrorFormat(format, args);

    /// <summary>
    /// Writes one formatted error entry without a stack: the console's error stack mode is switched off
    /// for this entry only and put back to what it was, also when formatting fails.
    /// </summary>
    public void ErrorNoTrace(string format, params object?[] args)
    {
        var previous = EngineConsole.GetStackTraceMode(ConsoleEntryKind.Error);
        EngineConsole.SetStackTraceMode(ConsoleEntryKind.Error, StackTraceMode.None);
        try
        {
            EngineConsole.ErrorFormat(format, args);
        }
        finally
        {
            EngineConsole.SetStackTraceMode(ConsoleEntryKind.Error, previous);
        }
    }
}
