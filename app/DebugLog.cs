using System.Text;
using Novaro.Engine.Diagnostics;

namespace Novaro.App;

/// <summary>
/// The run's debug log: every console entry in full, its stack included, in <see cref="FileName"/> under the data
/// folder, emptied at each start. The standard streams show warnings and errors without their stacks meanwhile, so
/// an expected failure reads as one line there and its stack is kept here.
/// </summary>
/// <remarks>
/// Entries arrive on any thread; writes are serialised. A write that fails (a full disk) closes the log and says so
/// once on standard error: the log never takes down the code that logged. Dispose restores the stacks on the
/// standard streams.
/// </remarks>
public sealed class DebugLog : IDisposable
{
    /// <summary>The log's path under the data folder.</summary>
    public static readonly string FileName = System.IO.Path.Combine("Logs", "debug.log");

    private readonly object _gate = new();
    private StreamWriter? _writer;

    private DebugLog(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
        EngineConsole.EntryWritten += OnEntry;
        EngineConsole.StacksOnStandardStreams = false;
    }

    public string Path { get; }

    /// <summary>Opens the log in <paramref name="dataFolder"/>; none (and the stacks stay on the standard streams) when it cannot be made.</summary>
    public static DebugLog? Open(string dataFolder)
    {
        var path = System.IO.Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { NewLine = "\n" };
            return new DebugLog(path, writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[App] no debug log ({e.Message}); stacks stay on standard error");
            return null;
        }
    }

    public void Dispose()
    {
        EngineConsole.EntryWritten -= OnEntry;
        EngineConsole.StacksOnStandardStreams = true;
        lock (_gate)
            Close(null);
    }

    private void OnEntry(ConsoleEntry entry)
    {
        lock (_gate)
        {
            if (_writer is not { } writer)
                return;
            try
            {
                writer.WriteLine(entry.ToString());
                if (entry.Kind != ConsoleEntryKind.Log)
                    writer.Flush();
            }
            catch (IOException e)
            {
                Close(e.Message);
            }
        }
    }

    // Under the gate.
    private void Close(string? why)
    {
        if (_writer is not { } writer)
            return;
        _writer = null;
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            // The log is being given up already; the line below says so.
        }
        if (why is not null)
        {
            // Straight to the stream: a console entry would come back here.
            EngineConsole.StacksOnStandardStreams = true;
            Console.Error.WriteLine($"[App] the debug log {Path} stopped ({why}); stacks go to standard error again");
        }
    }
}
