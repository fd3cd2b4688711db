/*
 * Runs the folder listing, copying, cleaning and hashing helpers against real files on disk. Tests
 * build their trees through Write, which creates missing parent folders, and name paths through
 * At, so everything lies under one temporary root. xunit makes a new instance for each test case,
 * so no two cases share a root, and Dispose deletes it with whatever the case left behind.
 */
namespace Novaro.Model.Tests.Helper;

public sealed class FileHelperTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("novaro-files-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string At(params string[] parts) => Path.Combine([_root, .. parts]);

    private string Write(string text, params string[] parts)
    {
        var path = At(parts);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void GetAllFiles_lists_a_folders_own_files_before_its_subfolders()
    {
        var f1 = Write("1", "d", "f1");
        var f2 = Write("2", "d", "f2");
        var g = Write("g", "d", "s", "g");
        var files = new List<string> { "kept" };
        FileHelper.GetAllFiles(files, At("d"));
        Assert.Equal("kept", files[0]);
        // The two files may be listed in either order, so both sides are sorted first. What is
        // fixed is their place: after the entry already in the list and before the subfolder's
        // file.
        Assert.Equal(new[] { f1, f2 }.Order(), files.Skip(1).Take(2).Order());
        Assert.Equal(g, files[3]);
    }

    [Fact]
    public void Walks_do_not_follow_folder_links()
    {
        Write("x", "d", "f");
        Write("outside", "elsewhere", "secret");
        // This link points back at its own parent, so a walk that followed it would go round in
        // circles. The next one leads to a file outside the tree, which must be neither listed nor
        // deleted.
        Directory.CreateSymbolicLink(At("d", "loop"), At("d"));
        Directory.CreateSymbolicLink(At("d", "out"), At("elsewhere"));
        var files = new List<string>();
        FileHelper.GetAllFiles(files, At("d"));
        Assert.Equal([At("d", "f")], files);

        FileHelper.CopyDirectory(At("d"), At("copy"));
        // The copy must hold a link with the same target, not a folder filled with the target's
        // files.
        Assert.Equal(At("elsewhere"), new DirectoryInfo(At("copy", "out")).LinkTarget);
        Assert.Equal("x", File.ReadAllText(At("copy", "f")));

        FileHelper.CleanDirectory(At("d"));
        Assert.Empty(Directory.GetFileSystemEntries(At("d")));
        Assert.Equal("outside", File.ReadAllText(At("elsewhere", "secret")));
    }

    [Fact]
    public void CleanDirectory_empties_the_folder_but_keeps_it()
    {
        Write("a", "d", "a");
        Write("b", "d", "s", "t", "b");
        FileHelper.CleanDirectory(At("d"));
        Assert.True(Directory.Exists(At("d")));
        Assert.Empty(Directory.GetFileSystemEntries(At("d")));
    }

    [Fact]
    public void CopyDirectory_copies_the_tree_and_overwrites_files()
    {
        Write("new", "data", "a.txt");
        Write("deep", "data", "s", "t", "b.txt");
        Write("old", "out", "x", "a.txt");
        FileHelper.CopyDirectory(At("data"), At("out", "x"));
        Assert.Equal("new", File.ReadAllText(At("out", "x", "a.txt")));
        Assert.Equal("deep", File.ReadAllText(At("out", "x", "s", "t", "b.txt")));
    }

    /// <summary>
    /// The name data2 starts with data, so comparing paths as plain prefixes, without the separator
    /// after the source name, would wrongly refuse it.
    /// </summary>
    [Theory]
    [InlineData("data2")]
    [InlineData("Data")]
    [InlineData("data.bak")]
    public void A_sibling_whose_name_extends_the_source_is_a_valid_target(string sibling)
    {
        // File names usually ignore case on these systems, so Data would be the source folder
        // itself.
        if (sibling == "Data" && (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()))
            return;
        Write("v", "data", "a");
        FileHelper.CopyDirectory(At("data"), At(sibling));
        Assert.Equal("v", File.ReadAllText(At(sibling, "a")));
    }

    [Theory]
    [InlineData("data")]
    [InlineData("data/")]
    [InlineData("data/inner")]
    [InlineData("data/../data/inner/deeper")]
    public void The_source_itself_or_a_folder_inside_it_is_refused(string target)
    {
        Write("v", "data", "a");
        var error = Assert.Throws<InvalidOperationException>(() => FileHelper.CopyDirectory(At("data"), Path.Combine(_root, target)));
        Assert.Equal("父目录不能拷贝到子目录！", error.Message);
        // The refusal has to come before any target folder is created.
        Assert.False(Directory.Exists(At("data", "inner")));
    }

    [Fact]
    public void A_missing_source_copies_nothing()
    {
        FileHelper.CopyDirectory(At("missing"), At("new"));
        Assert.False(Directory.Exists(At("new")));
    }

    [Fact]
    public void FileMD5_answers_32_lower_case_digits()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", MD5Helper.FileMD5(Write("", "empty")));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MD5Helper.FileMD5(Write("abc", "abc")));
        Assert.Throws<FileNotFoundException>(() => MD5Helper.FileMD5(At("none")));
    }
}
