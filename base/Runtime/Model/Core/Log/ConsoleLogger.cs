using System.Globalization;
using Novaro.Engine.Diagnostics;

namespace Novaro;

/// <summary>
/// The sink the app installs at start: writes every message to the <see cref="EngineConsole"/> by level.
/// Trace, debug and info become plain log entries, warnings warning entries, errors error entries. Holds no
/// state. It is also what <see cref="Log"/> writes warnings and errors with while no sink is installed.
/// </summary>
/// <remarks>
/// Error texts from <see cref="Log"/> already end in the caller's stack, so error entries are written
/// without the console's own stack: one stack per entry, and one stack walk per error.
/// </remarks>
public sealed class ConsoleLogger : ILog
{
    public void Trace(string message) => EngineConsole.Log(message);

    public void Warning(string message) => EngineConsole.Warning(message);

    public void Info(string message) => EngineConsole.Log(message);

    public void Debug(string message) => EngineConsole.Log(message);

    public void Error(string message) => EngineConsole.Write(ConsoleEntryKind.Error, message, stackTrace: string.Empty);

    /// <summary>Writes an exception entry carrying the exception's full text.</summary>
    public void Error(Exception exception) => EngineConsole.Exception(exception);

    public void Trace(string format, params object?[] args) => EngineConsole.LogFormat(format, args);

    public void Warning(string format, params object?[] args) => EngineConsole.WarningFormat(format, args);

    public void Info(string format, params object?[] args) => EngineConsole.LogFormat(format, args);

    public void Debug(string format, params object?[] args) => EngineConsole.LogFormat(format, args);

    public void Error(string format, params object?[] args) => Error(Fill(format, args));

    /// <summary>Writes one formatted error entry without a stack; the console's stack modes are left alone,
    /// so an error another thread writes meanwhile keeps its own.</summary>
    public void ErrorNoTrace(string format, params object?[] args) => Error(Fill(format, args));

    private static string Fill(string format, object?[] args) => string.Format(CultureInfo.CurrentCulture, format, args);
}
