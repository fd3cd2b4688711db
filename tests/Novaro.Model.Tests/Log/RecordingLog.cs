/*
 * Gives the logging tests a sink that turns each call into one string in a list, and a scope that
 * resets the static logging state. Plain overloads record the text as it comes, while the format
 * overloads go through Add, which keeps format and arguments apart, so a test can tell whether
 * text was formatted before it reached the sink. The scope resets both when made and when
 * disposed, so it has to be made before a test installs its sink.
 */
namespace Novaro.Model.Tests.Log;

/// <summary>A sink that records each call as "Operation:text" (formatted calls as "Operation:format|arg,arg").</summary>
internal sealed class RecordingLog(List<string> calls) : ILog
{
    public RecordingLog()
        : this([])
    {
    }

    /// <summary>
    /// The list passed in is used directly, so a test can mix entries of its own with the records
    /// and check their order.
    /// </summary>
    public List<string> Calls { get; } = calls;

    public void Trace(string message) => Calls.Add("Trace:" + message);

    public void Warning(string message) => Calls.Add("Warning:" + message);

    public void Info(string message) => Calls.Add("Info:" + message);

    public void Debug(string message) => Calls.Add("Debug:" + message);

    public void Error(string message) => Calls.Add("Error:" + message);

    /// <summary>
    /// The F suffix marks the format overloads, so a comparison with a plain record such as
    /// "Trace:tf1" fails if the unformatted overload was called.
    /// </summary>
    public void Trace(string format, params object?[] args) => Add("TraceF", format, args);

    public void Warning(string format, params object?[] args) => Add("WarningF", format, args);

    public void Info(string format, params object?[] args) => Add("InfoF", format, args);

    public void Debug(string format, params object?[] args) => Add("DebugF", format, args);

    public void Error(string format, params object?[] args) => Add("ErrorF", format, args);

    public void ErrorNoTrace(string format, params object?[] args) => Add("ErrorNoTrace", format, args);

    /// <summary>
    /// Arguments 1 and 2 with the format "x{0}" are recorded as "x{0}|1,2" after the operation. A
    /// null argument becomes empty text, and without arguments the record ends in "|".
    /// </summary>
    private void Add(string op, string format, object?[] args) => Calls.Add(op + ":" + format + "|" + string.Join(",", args));
}

/// <summary>Puts the logging front's process-wide state back as a fresh process has it.</summary>
internal sealed class LogStateScope : IDisposable
{
    public LogStateScope() => Reset();

    public void Dispose() => Reset();

    private static void Reset()
    {
        Novaro.Log.log_level = LogLevel.Debug;
        Novaro.Log.SetLog(null);
        Novaro.Log.DebugCallback = null;
        Novaro.Log.ErrorCallback = null;
    }
}
