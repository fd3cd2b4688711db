/*
 * Checks what Log's calls leave on the engine console and, once a file writer has been opened, in
 * the log file. A new instance is made for each test, so each one gets its own LayerHost and its
 * own uniquely named temp folder. The console checks read captured entries, while the file check
 * writes from several threads, stops the engine and then reads the file back.
 */
using Novaro.Engine.Diagnostics;

namespace Corvane.Tests;

public sealed class LogTests : IDisposable
{
    private readonly LayerHost _host = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "corvane-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Log's writer is closed first because the file it holds lies inside the folder deleted
        // below, and an open file can block that delete. The folder exists only if a test opened
        // the writer.
        Log.CloseFileWriter();
        _host.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Each_level_reaches_the_engine_console_with_its_kind()
    {
        using var console = EngineConsole.Capture();
        Log.Warning("w");
        Log.Error("e");
        Log.Error(new InvalidOperationException("x"));
        Log.Info("i");
        Assert.Equal(ConsoleEntryKind.Warning, console.Entries[0].Kind);
        Assert.Equal(ConsoleEntryKind.Error, console.Entries[1].Kind);
        Assert.Equal(ConsoleEntryKind.Exception, console.Entries[2].Kind);
        Assert.Contains("InvalidOperationException: x", console.Entries[2].Message, StringComparison.Ordinal);
        // Info and DBPrint calls are compiled only into assemblies that define LOG_INFO or LOG_Debug; this one defines neither.
        Assert.Equal(3, console.Entries.Count);
    }

    [Fact]
    public void The_file_writer_stays_off_unless_opened()
    {
        Log.InstallFileWriter();
        Assert.False(Log.IsFileWriterOpen);
    }

    [Fact]
    public void An_opened_file_writer_takes_entries_from_every_thread_and_closes_at_quit()
    {
        var path = Log.OpenFileWriter(_folder);
        Assert.StartsWith(Path.Combine(_folder, "Logs", "UniLog"), path, StringComparison.Ordinal);
        using (EngineConsole.Capture())
        {
            Parallel.For(0, 4, t =>
            {
                for (var i = 0; i < 25; i++)
                    Log.Warning($"thread {t} line {i}");
            });
            // The stop must come before the file is read, since closing the writer is what
            // completes it.
            _host.Engine.Loop.RequestStop(); // quit closes the writer
        }
        Assert.False(Log.IsFileWriterOpen);

        var lines = File.ReadAllLines(path).Where(l => l.StartsWith('[')).ToArray();
        // Four parallel bodies of 25 warnings each give 100 lines, so one lost or torn entry
        // breaks the count.
        Assert.Equal(100, lines.Count(l => l.Contains(" line ", StringComparison.Ordinal)));
        // The pattern includes the space that ends each written line.
        Assert.All(lines.Where(l => l.Contains(" line ", StringComparison.Ordinal)),
            l => Assert.Matches(@"^\[War\] \[\d\d:\d\d:\d\d\] thread \d line \d+ $", l));
    }
}
