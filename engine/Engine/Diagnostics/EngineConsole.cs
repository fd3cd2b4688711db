using System.Diagnostics;
using System.Globalization;

namespace Novaro.Engine.Diagnostics;

/// <summary>
/// The engine's console. Log entries go to standard output; warning, error and exception entries go to
/// standard error. Each entry kind has its own <see cref="StackTraceMode"/>: by default only error and
/// exception entries carry a stack.
/// </summary>
/// <remarks>
/// The console is process-wide, like the process's standard streams. It may be written from any thread;
/// writes are serialised. Tests observe it with <see cref="Capture"/>, which also keeps the entries
/// off the standard streams while the capture lasts.
/// </remarks>
public static class EngineConsole
{
    private static readonly object s_gate = new();
    private static readonly StackTraceMode[] s_modes =
        [StackTraceMode.None, StackTraceMode.None, StackTraceMode.Full, StackTraceMode.Full];
    private static readonly List<ConsoleCapture> s_captures = [];

    /// <summary>
    /// Raised after every entry, on the writing thread. A handler that throws does not reach the writer (the
    /// console is where every guard reports): its failure is kept as an exception entry that is not raised again.
    /// </summary>
    public static event Action<ConsoleEntry>? EntryWritten;

    /// <summary>When false, entries reach only captures and <see cref="EntryWritten"/>, not the standard streams.</summary>
    public static bool EchoToStandardStreams { get; set; } = true;

    public static StackTraceMode GetStackTraceMode(ConsoleEntryKind kind)
    {
        lock (s_gate)
            return s_modes[(int)kind];
    }

    public static void SetStackTraceMode(ConsoleEntryKind kind, StackTraceMode mode)
    {
        lock (s_gate)
            s_modes[(int)kind] = mode;
    }

    public static void Log(string message) => Write(ConsoleEntryKind.Log, message, skipFrames: 1);

    public static void Warning(string message) => Write(ConsoleEntryKind.Warning, message, skipFrames: 1);

    public static void Error(string message) => Write(ConsoleEntryKind.Error, message, skipFrames: 1);

    /// <summary>Writes an exception entry: the exception's full text, its own stack included.</summary>
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(ConsoleEntryKind.Exception, exception.ToString(), skipFrames: 1, stackOverride: string.Empty);
    }

    /// <summary>Composite-formats <paramref name="format"/> in the current culture.</summary>
    public static void LogFormat(string format, params object?[] args) =>
        Write(ConsoleEntryKind.Log, string.Format(CultureInfo.CurrentCulture, format, args), skipFrames: 1);

    public static void WarningFormat(string format, params object?[] args) =>
        Write(ConsoleEntryKind.Warning, string.Format(CultureInfo.CurrentCulture, format, args), skipFrames: 1);

    public static void ErrorFormat(string format, params object?[] args) =>
        Write(ConsoleEntryKind.Error, string.Format(CultureInfo.CurrentCulture, format, args), skipFrames: 1);

    /// <summary>The current call stack as text with file names and line numbers, starting <paramref name="skipFrames"/> above the caller.</summary>
    public static string CurrentStack(int skipFrames = 0) =>
        new StackTrace(skipFrames + 1, fNeedFileInfo: true).ToString().TrimEnd();

    /// <summary>Starts capturing entries; dispose the capture to stop. Captured entries are not echoed.</summary>
    public static ConsoleCapture Capture()
    {
        var capture = new ConsoleCapture();
        lock (s_gate)
            s_captures.Add(capture);
        return capture;
    }

    internal static void EndCapture(ConsoleCapture capture)
    {
        lock (s_gate)
            s_captures.Remove(capture);
    }

    private static void Write(ConsoleEntryKind kind, string message, int skipFrames, string? stackOverride = null)
    {
        var stack = stackOverride ?? (GetStackTraceMode(kind) == StackTraceMode.Full ? CurrentStack(skipFrames + 1) : string.Empty);
        var entry = new ConsoleEntry(kind, message ?? string.Empty, stack);
        Keep(entry);
        if (EntryWritten is not { } handlers)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<ConsoleEntry>)handler)(entry);
            }
            catch (Exception ex)
            {
                // Kept but not raised: a handler that fails on every entry would otherwise never stop.
                Keep(new ConsoleEntry(ConsoleEntryKind.Exception, ex.ToString(), string.Empty));
            }
        }
    }

    /// <summary>Hands <paramref name="entry"/> to the captures, or else to the standard streams.</summary>
    private static void Keep(ConsoleEntry entry)
    {
        lock (s_gate)
        {
            foreach (var capture in s_captures)
                capture.Add(entry);
            if (s_captures.Count == 0 && EchoToStandardStreams)
            {
                var writer = entry.Kind == ConsoleEntryKind.Log ? System.Console.Out : System.Console.Error;
                writer.WriteLine(entry.StackTrace.Length == 0 ? entry.Message : entry.Message + "\n" + entry.StackTrace);
            }
        }
    }
}
