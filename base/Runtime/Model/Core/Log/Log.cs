using System.Globalization;
using System.Runtime.CompilerServices;
using Novaro.Engine.Diagnostics;

namespace Novaro;

/// <summary>
/// The one static logging front of the framework, the boot code and the logic modules. Each operation
/// first tests <see cref="log_level"/> (the error operations never do), then calls its callback, then hands
/// the message to the installed sink <see cref="ILog"/>. With no sink installed, warnings and errors go to
/// the engine console (as <see cref="ConsoleLogger"/> writes them), so a failure is never silent; trace,
/// debug and info messages reach only the callbacks.
/// </summary>
/// <remarks>
/// A filtered-out call returns after one comparison and allocates nothing; the formatted forms'
/// argument array is built by the caller, so hot paths use the single-message forms. Trace and error
/// texts carry the call stack (file names and line numbers where symbols allow) as "{0}\n{1}", starting
/// at the caller of the logging operation. Nothing is caught: a callback, sink or format failure goes
/// to the caller. No lock is taken; the sink runs on the caller's thread.
/// </remarks>
public static class Log
{
    /// <summary>The lowest level that passes; <see cref="LogLevel.Debug"/> until someone changes it. Writable by anyone.</summary>
    public static LogLevel log_level = LogLevel.Debug;

    /// <summary>The installed sink, or null: then warnings and errors go to the engine console, the rest only to the callbacks.</summary>
    public static ILog? ILog { get; set; }

    /// <summary>Where warnings and errors go while no sink is installed.</summary>
    private static readonly ConsoleLogger s_console = new();

    private static ILog Alerts => ILog ?? s_console;

    /// <summary>Sees trace and debug messages before the sink: the unformatted text and its arguments (null for single messages).</summary>
    public static Action<string, object?[]?>? DebugCallback { get; set; }

    /// <summary>Sees the finished text of every error message (stack included) before the sink.</summary>
    public static Action<string>? ErrorCallback { get; set; }

    /// <summary>Installs <paramref name="sink"/>, replacing any earlier one; null removes it.</summary>
    public static void SetLog(ILog? sink) => ILog = sink;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Trace(string message)
    {
        if (log_level > LogLevel.Trace)
            return;
        DebugCallback?.Invoke(message, null);
        ILog?.Trace(WithStack(message, EngineConsole.CurrentStack(1)));
    }

    /// <summary>As <see cref="Trace(string)"/>, without calling <see cref="DebugCallback"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void TraceInfo(string message)
    {
        if (log_level > LogLevel.Trace)
            return;
        ILog?.Trace(WithStack(message, EngineConsole.CurrentStack(1)));
    }

    public static void Debug(string message)
    {
        if (log_level > LogLevel.Debug)
            return;
        DebugCallback?.Invoke(message, null);
        ILog?.Debug(message);
    }

    public static void Info(string message)
    {
        if (log_level > LogLevel.Info)
            return;
        ILog?.Info(message);
    }

    /// <summary>An info message wrapped in a purple rich-text colour tag.</summary>
    public static void InfoPurple(string message)
    {
        if (log_level > LogLevel.Info)
            return;
        ILog?.Info("<color=purple>" + message + "</color>");
    }

    public static void Warning(string message)
    {
        if (log_level > LogLevel.Waring)
            return;
        Alerts.Warning(message);
    }

    /// <summary>Never filtered. The callback and the sink get the same text: the message, a line feed, the stack.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(string message)
    {
        var text = WithStack(message, EngineConsole.CurrentStack(1));
        ErrorCallback?.Invoke(text);
        Alerts.Error(text);
    }

    /// <summary>Never filtered. Logs the exception's full text (type, message and its own stack).</summary>
    public static void Error(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = exception.ToString();
        ErrorCallback?.Invoke(text);
        Alerts.Error(text);
    }

    /// <summary>Never filtered; no callback. The sink gets the format and arguments unformatted.</summary>
    public static void ErrorNoTrace(string format, params object?[] args) => Alerts.ErrorNoTrace(format, args);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Trace(string format, params object?[] args)
    {
        if (log_level > LogLevel.Trace)
            return;
        DebugCallback?.Invoke(format, args);
        var sink = ILog;
        if (sink is null)
            return;
        sink.Trace(WithStack(Fill(format, args), EngineConsole.CurrentStack(1)));
    }

    public static void Debug(string format, params object?[] args)
    {
        if (log_level > LogLevel.Debug)
            return;
        DebugCallback?.Invoke(format, args);
        var sink = ILog;
        if (sink is not null)
            sink.Debug(Fill(format, args));
    }

    public static void Info(string format, params object?[] args)
    {
        if (log_level > LogLevel.Info)
            return;
        var sink = ILog;
        if (sink is not null)
            sink.Info(Fill(format, args));
    }

    public static void Warning(string format, params object?[] args)
    {
        if (log_level > LogLevel.Waring)
            return;
        Alerts.Warning(Fill(format, args));
    }

    /// <summary>Never filtered. The callback and the sink get the formatted message, a line feed and the stack.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(string format, params object?[] args)
    {
        var text = WithStack(Fill(format, args), EngineConsole.CurrentStack(1));
        ErrorCallback?.Invoke(text);
        Alerts.Error(text);
    }

    private static string Fill(string format, object?[] args) => string.Format(CultureInfo.CurrentCulture, format, args);

    private static string WithStack(string message, string stack) => message + "\n" + stack;
}
