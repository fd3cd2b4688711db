using System.Diagnostics;
using System.Globalization;
using System.Text;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;

namespace Corvane;

/// <summary>
/// The older layer's log front. Every call writes to the engine console; <see cref="Info"/> and
/// <see cref="DBPrint"/> are compiled only into builds that define their symbols.
/// </summary>
/// <remarks>
/// The file writer exists but is never switched on: <see cref="InstallFileWriter"/>, the step run at load, does
/// nothing, and only <see cref="OpenFileWriter"/> opens the file. Once open, every console entry of any thread is
/// written under <see cref="s_LogLock"/>, and the writer is flushed and closed on application quit under the same
/// lock. A failure while writing is swallowed: the log must never take down the code that logged.
/// </remarks>
public static class Log
{
    public const string TimeFormat = "HH:mm:ss";
    public const string TimeFormat2 = "yyyyMMddHHmmss";

    private static readonly object s_LogLock = new();
    private static FileStream? s_FileStream;
    private static StreamWriter? s_StreamWriter;
    private static readonly StringBuilder s_Sbuilder = new();
    private static Novaro.Engine.Platform.Application? s_QuitSource;

    [Conditional("LOG_Debug")]
    public static void DBPrint(string message) => EngineConsole.Log(message);

    [Conditional("LOG_Debug"), Conditional("LOG_INFO")]
    public static void Info(string message) => EngineConsole.Log(message);

    public static void Warning(string message) => EngineConsole.Warning(message);

    public static void Error(string message) => EngineConsole.Error(message);

    public static void Error(Exception exception) => EngineConsole.Exception(exception);

    /// <summary>The step the engine runs at load. The file writer stays off, so this does nothing.</summary>
    public static void InstallFileWriter()
    {
    }

    /// <summary>True while the file writer holds its file open.</summary>
    public static bool IsFileWriterOpen
    {
        get
        {
            lock (s_LogLock)
                return s_StreamWriter is not null;
        }
    }

    /// <summary>
    /// Opens (or creates) <paramref name="dataFolder"/>/Logs/UniLog/&lt;local time&gt;.log and writes every later console
    /// entry to it; answers the file's path. Nothing in the layer calls this.
    /// </summary>
    public static string OpenFileWriter(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, "Logs", "UniLog");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, DateTime.Now.ToString(TimeFormat2, CultureInfo.InvariantCulture) + ".log");
        lock (s_LogLock)
        {
            if (s_StreamWriter is not null)
                return path;
            s_FileStream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            s_FileStream.Seek(0, SeekOrigin.End);
            s_StreamWriter = new StreamWriter(s_FileStream, new UTF8Encoding(false));
        }
        EngineConsole.EntryWritten += OnEntryWritten;
        if (EngineContext.CurrentOrNull is { } engine)
        {
            s_QuitSource = engine.Application;
            s_QuitSource.Quitting += CloseFileWriter;
        }
        return path;
    }

    /// <summary>Unsubscribes, flushes and closes the writer and the file.</summary>
    public static void CloseFileWriter()
    {
        EngineConsole.EntryWritten -= OnEntryWritten;
        if (s_QuitSource is { } source)
        {
            source.Quitting -= CloseFileWriter;
            s_QuitSource = null;
        }
        lock (s_LogLock)
        {
            try
            {
                s_StreamWriter?.Flush();
                s_StreamWriter?.Dispose();
                s_FileStream?.Dispose();
            }
            catch (IOException)
            {
                // Closing at quit: nothing left to tell.
            }
            s_StreamWriter = null;
            s_FileStream = null;
        }
    }

    private static void OnEntryWritten(ConsoleEntry entry)
    {
        lock (s_LogLock)
        {
            if (s_StreamWriter is null)
                return;
            try
            {
                s_Sbuilder.Clear()
                    .Append('[').Append(KindTag(entry.Kind)).Append("] [")
                    .Append(DateTime.Now.ToString(TimeFormat, CultureInfo.InvariantCulture)).Append("] ")
                    .Append(entry.Message).Append(" \n\t ").Append(entry.StackTrace);
                s_StreamWriter.WriteLine(s_Sbuilder.ToString());
                if (entry.Kind != ConsoleEntryKind.Log)
                    s_StreamWriter.Flush();
            }
            catch (IOException)
            {
                // A full disk must not fail the code that logged.
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    private static string KindTag(ConsoleEntryKind kind) => kind switch
    {
        ConsoleEntryKind.Error => "Err",
        ConsoleEntryKind.Warning => "War",
        ConsoleEntryKind.Exception => "Exc",
        _ => "Log",
    };
}
