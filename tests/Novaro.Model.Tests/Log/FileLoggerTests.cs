/*
 * Checks the exact bytes FileLogger leaves on disk: one bare line per message, UTF-8 without a
 * byte order mark, ending in a line feed. Each test uses its own file in a temp folder that is
 * deleted afterwards.
 */
using System.Text;

namespace Novaro.Model.Tests.Log;

public sealed class FileLoggerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("novaro-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PathOf(string name) => Path.Combine(_dir, name);

    [Fact]
    public void Messages_are_written_as_plain_lines_and_flushed_at_once()
    {
        var path = PathOf("a.log");
        using var logger = new FileLogger(path);
        logger.Warning("careful");
        logger.Info("{0} of {1}", 2, "three");
        logger.ErrorNoTrace("e{0}", 1);
        logger.Fatal("f{0}", 2);

        // Shared for reading while the logger holds it open.
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var text = new StreamReader(reader, Encoding.UTF8);
        // Read while the logger is still open, so text held back in a buffer would be missing
        // here.
        Assert.Equal("careful\n2 of three\ne1\nf2\n", text.ReadToEnd());
    }

    [Fact]
    public void Rewriting_a_longer_existing_file_leaves_no_stale_tail()
    {
        var path = PathOf("b.log");
        // Far longer than the four bytes of "new\n", so opening without truncating would leave old
        // text behind.
        File.WriteAllText(path, new string('x', 500) + "\nold tail that must go\n");
        using (var logger = new FileLogger(path))
            logger.Error("new");
        Assert.Equal("new\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_missing_file_is_created_without_a_byte_order_mark()
    {
        var path = PathOf("c.log");
        using (var logger = new FileLogger(path))
            logger.Debug("é");
        // C3 A9 is "é" and 0A the line feed; a byte order mark would put EF BB BF in front.
        Assert.Equal([0xC3, 0xA9, 0x0A], File.ReadAllBytes(path));
    }

    /// <summary>
    /// The constructor does not create missing folders.
    /// </summary>
    [Fact]
    public void A_file_that_cannot_be_opened_fails_the_constructor() =>
        Assert.Throws<DirectoryNotFoundException>(() => new FileLogger(PathOf("missing/d.log")));
}
