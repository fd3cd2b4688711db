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
    private static readonly List<FailureWatch> s_failureWatches = [];

    /// <summary>
    /// Raised after every entry, on the writing thread. A handler that throws does not reach the writer (the
    /// console is where every guard reports): its failure is kept as an exception entry that is not raised again.
    /// </summary>
    public static event Action<ConsoleEntry>? EntryWritten;

    /// <summary>When false, entries reach only captures and <see cref="EntryWritten"/>, not the standard streams.</summary>
    internal static bool EchoToStandardStreams { get; set; } = true;

    /// <summary>
    /// When false, warning and error entries reach the standard streams without their stack: the entry's own stack is
    /// left out and the message ends before its first stack-frame line (indented "at …"), so an expected failure reads as
    /// the lines that explain it. Captures and <see cref="EntryWritten"/> still get the whole entry. Exception entries
    /// (failures nobody expected) always keep their stack.
    /// </summary>
    public static bool StacksOnStandardStreams { get; set; } = true;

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

    /// <summary>
    /// Writes one entry of <paramref name="kind"/> carrying <paramref name="stackTrace"/> (empty for none) instead
    /// of the stack the kind's mode would append: for texts that carry their stack already, or none.
    /// </summary>
    public static void Write(ConsoleEntryKind kind, string message, string stackTrace)
    {
        if (!Enum.IsDefined(kind))
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown console entry kind");
        ArgumentNullException.ThrowIfNull(stackTrace);
        Write(kind, message, skipFrames: 1, stackOverride: stackTrace);
    }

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
    public static ConsoleCapture Capture() => Join(s_captures, new ConsoleCapture());

    internal static void EndCapture(ConsoleCapture capture) => Leave(s_captures, capture);

    /// <summary>
    /// Starts collecting the error and exception entries that no capture takes: failures nobody said they
    /// expect. The headless host fails its frames with them.
    /// </summary>
    internal static FailureWatch WatchFailures() => Join(s_failureWatches, new FailureWatch());

    private static T Join<T>(List<T> listeners, T listener)
    {
        lock (s_gate)
            listeners.Add(listener);
        return listener;
    }

    private static void Leave<T>(List<T> listeners, T listener)
    {
        lock (s_gate)
            listeners.Remove(listener);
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
            if (s_captures.Count == 0 && entry.Kind is ConsoleEntryKind.Error or ConsoleEntryKind.Exception)
                foreach (var watch in s_failureWatches)
                    watch.Add(entry);
            if (s_captures.Count == 0 && EchoToStandardStreams)
            {
                var writer = entry.Kind == ConsoleEntryKind.Log ? System.Console.Out : System.Console.Error;
                if (!StacksOnStandardStreams && entry.Kind is ConsoleEntryKind.Warning or ConsoleEntryKind.Error)
                    writer.WriteLine(WithoutStack(entry.Message));
                else
                    writer.WriteLine(entry.StackTrace.Length == 0 ? entry.Message : entry.Message + "\n" + entry.StackTrace);
            }
        }
    }

    /// <summary><paramref name="message"/> up to (not including) its first stack-frame line, trailing blanks removed.</summary>
    public static string WithoutStack(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var lines = message.Split('\n');
        var kept = lines.TakeWhile(l => !IsStackFrame(l)).ToArray();
        return kept.Length == lines.Length ? message : string.Join('\n', kept).TrimEnd();
    }

    // A frame of a .NET stack text: indented, then "at ".
    private static bool IsStackFrame(string line) =>
        line.Length > 0 && char.IsWhiteSpace(line[0]) && line.TrimStart().StartsWith("at ", StringComparison.Ordinal);

    /// <summary>Failure entries written while no capture was active, since the last <see cref="Take"/>.</summary>
    internal sealed class FailureWatch : IDisposable
    {
        private readonly List<ConsoleEntry> _entries = [];

        /// <summary>Answers the entries collected so far and starts afresh; empty when there were none.</summary>
        public ConsoleEntry[] Take()
        {
            lock (s_gate)
            {
                if (_entries.Count == 0)
                    return [];
                var taken = _entries.ToArray();
                _entries.Clear();
                return taken;
            }
        }

        public void Dispose() => Leave(s_failureWatches, this);

        // Called under the console's lock.
        internal void Add(ConsoleEntry entry) => _entries.Add(entry);
    }
}
