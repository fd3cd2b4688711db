/*
 * Pins how RuntimeVersion reads a parsed config, how VersionInfo splits a three-part version, and
 * how UtilsMemSize words byte counts and speeds. The config cases go through ConfigTree.Parse and
 * then LoadConfig, which also fills the nested VersionInfo; the others call the version parser or
 * the formatters directly.
 */
namespace Corvane.Tests;

public sealed class VersionRecordTests
{
    [Fact]
    public void LoadConfig_reads_base_and_data_skipping_empty_names()
    {
        var tree = ConfigTree.Parse("""
            [Base]
            CacheAddress=http://127.0.0.1/cache
            Version=2.3.45
            ForceUpdateGameAppCode=not a number
            # a comment
            [Data]
            Count=4
            Data0=Hot.dll
            Md50=aa
            Data1=
            Data2=Model.dll
            Data3=Hot.dll
            Md53=bb
            """);
        var version = new RuntimeVersion();
        version.LoadConfig(tree);

        Assert.Equal("http://127.0.0.1/cache", version.CacheAddress);
        // Text that is no number reads as 0 instead of failing the load.
        Assert.Equal(0, version.ForceUpdateGameAppCode);
        Assert.Equal((2, 3, 45), (version.VersionInfo.AppVersion, version.VersionInfo.DllVersion, version.VersionInfo.ResVersion));
        Assert.Equal(["Hot.dll", "Model.dll", "Hot.dll"], version.ListDlls);
        // Count=4 covers indexes 0 to 3. Data1 is empty and drops out of both lists; Data2 has no
        // Md52, so it keeps an empty checksum and the lists stay aligned.
        Assert.Equal(["aa", "", "bb"], version.ListUpdateFiles.Select(f => f.FileContentMd5));
        Assert.Equal("bb", version.DictUpdateFile["Hot.dll"]); // a later duplicate replaces the earlier one
        Assert.Equal(2, version.DictUpdateFile.Count);
    }

    [Theory]
    [InlineData("1.1")]
    [InlineData("1.2.3.4")]
    [InlineData("")]
    public void A_version_without_three_parts_throws_the_version_text(string text)
    {
        var info = new VersionInfo();
        Assert.Equal(VersionInfo.k_BadVersion, Assert.Throws<FormatException>(() => info.LoadVersion(text)).Message);
    }

    [Fact]
    public void The_default_version_reads_as_its_three_numbers_and_reset_clears_them()
    {
        var info = new VersionInfo();
        info.LoadVersion(new UpdateInfo().Version);
        Assert.Equal((1, 1, 1001), (info.AppVersion, info.DllVersion, info.ResVersion));
        Assert.Throws<FormatException>(() => info.LoadVersion("1.x.3"));
        info.Reset();
        Assert.Equal((0, 0, 0), (info.AppVersion, info.DllVersion, info.ResVersion));
    }

    [Fact]
    public void A_bad_version_stops_the_read_before_the_data_section()
    {
        var tree = ConfigTree.Parse("[Base]\nVersion=1.2\n[Data]\nCount=1\nData0=a.dll\n");
        var version = new RuntimeVersion();
        Assert.Throws<FormatException>(() => version.LoadConfig(tree));
        // The data section does name a.dll, so an empty list shows that the version is parsed
        // before any entry is added.
        Assert.Empty(version.ListDlls);
    }

    /// <summary>
    /// The unit is picked before rounding: 1048575 is one byte short of a megabyte, so it stays in
    /// KB, and 1048575 / 1024 = 1023.999 prints as 1024.00.
    /// </summary>
    [Theory]
    [InlineData(0L, "0B")]
    [InlineData(1023L, "1023B")]
    [InlineData(1024L, "1.00KB")]
    [InlineData(1536L, "1.50KB")]
    [InlineData(1048575L, "1024.00KB")]
    [InlineData(1048576L, "1.00MB")]
    [InlineData(5L * 1048576 + 524288, "5.50MB")]
    public void Byte_counts_read_in_the_largest_unit_below_them(long bytes, string expected) =>
        Assert.Equal(expected, UtilsMemSize.TransBytes(bytes));

    /// <summary>
    /// The gain is divided by the elapsed seconds before the unit is picked: (3072 - 1024) / 0.5 =
    /// 4096 bytes per second, hence 4.00KB/s.
    /// </summary>
    [Theory]
    [InlineData(101L, 100L, 1f, "")]
    [InlineData(102L, 100L, 1f, "2B/s")]
    [InlineData(3072L, 1024L, 0.5f, "4.00KB/s")]
    public void Speed_is_the_gain_per_second_and_empty_below_two_bytes(long now, long before, float dt, string expected) =>
        Assert.Equal(expected, UtilsMemSize.Trans2Speed(now, before, dt));

    [Fact]
    public void Megabytes_have_two_decimals_and_no_unit() => Assert.Equal("1.50", UtilsMemSize.Trans2MB(1572864));
}
