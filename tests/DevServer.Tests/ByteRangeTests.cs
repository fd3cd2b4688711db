namespace Novaro.DevServer.Tests;

public sealed class ByteRangeTests
{
    [Theory]
    [InlineData("bytes=0-3", 10, 0L, 3L, true)]
    [InlineData("bytes=4-", 10, 4L, 9L, true)]
    [InlineData("bytes=-3", 10, 7L, 9L, true)]
    [InlineData("bytes=-30", 10, 0L, 9L, true)]
    [InlineData("bytes=5-100", 10, 5L, 9L, true)] // the last byte is clamped to the end
    [InlineData("bytes=9-9", 10, 9L, 9L, true)]
    [InlineData("bytes=10-", 10, 0L, 0L, false)] // starts past the end
    [InlineData("bytes=-0", 10, 0L, 0L, false)]
    [InlineData("bytes=0-", 0, 0L, 0L, false)] // nothing to send from an empty file
    public void Ranges_resolve_against_the_length(string header, long length, long first, long last, bool satisfiable)
    {
        Assert.Equal(new ByteRange(first, last, satisfiable), ByteRange.Parse(header, length));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("items=0-3")]
    [InlineData("bytes=3-1")]
    [InlineData("bytes=a-b")]
    [InlineData("bytes=0-1,4-5")]
    [InlineData("bytes=+1-2")]
    public void Headers_that_name_no_single_range_are_ignored(string? header)
    {
        Assert.Null(ByteRange.Parse(header, 10));
    }
}
