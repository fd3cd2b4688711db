using System.Globalization;
using System.Text;

namespace Novaro;

/// <summary>
/// A sink that writes each message as one line ("\n"-terminated, UTF-8 without a byte-order mark, no
/// prefix) to a text file and flushes it at once. The file is opened for reading and writing, shared
/// with other readers and writers, created when missing and emptied when it exists, so an earlier,
/// longer log never leaves its tail behind the new lines.
/// </summary>
/// <remarks>No lock is taken: one logger is written from one thread at a time. Dispose closes the file.</remarks>
public sealed class FileLogger : ILog, IDisposable
{
    private readonly TextWriter stream;

    /// <summary>Opens the file at <paramref name="path"/>; fails with the file system's error when it cannot.</summary>
    public FileLogger(string path)
    {
        var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        try
        {
            file.SetLength(0);
        }
        catch
        {
            file.Dispose();
            throw;
        }
        stream = new StreamWriter(file, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true, NewLine = "\n" };
    }

    public void Trace(string message) => stream.WriteLine(message);

    public void Warning(string message) => stream.WriteLine(message);

    public void Info(string message) => stream.WriteLine(message);

    public void Debug(string message) => stream.WriteLine(message);

    public void Error(string message) => stream.WriteLine(message);

    public void Trace(string format, params object?[] args) => WriteFormatted(format, args);

    public void Warning(string format, params object?[] args) => WriteFormatted(format, args);

    public void Info(string format, params object?[] args) => WriteFormatted(format, args);

    public void Debug(string format, params object?[] args) => WriteFormatted(format, args);

    public void Error(string format, params object?[] args) => WriteFormatted(format, args);

    public void ErrorNoTrace(string format, params object?[] args) => WriteFormatted(format, args);

    public void Fatal(string format, params object?[] args) => WriteFormatted(format, args);

    public void Dispose() => stream.Dispose();

    private void WriteFormatted(string format, object?[] args) =>
        stream.WriteLine(string.Format(CultureInfo.CurrentCulture, format, args));
}
