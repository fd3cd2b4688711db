/*
 * Pins how strictly a Content-Range header is read, and when a partial reply may be added to a
 * file already begun. TryParse accepts a single well-formed byte range and turns down stray
 * spaces, signs, other digits and trailing text. Continues then needs the range to start at the
 * byte asked for and to agree with the expected size, where that is known.
 */
using Novaro.Engine.Net;

namespace Novaro.Engine.Tests.Net;

/// <summary>
/// Positions count from zero and the last one is included, so "1000-1999/2000" is valid while
/// "1000-2000/2000" reaches one byte past the end. Eighteen nines fit in a signed 64-bit number,
/// nineteen do not. With an unknown total ("*"), Continues still checks the last byte: 1000-2999
/// cannot belong to a resource of 2000 bytes.
/// </summary>
public sealed class ContentRangeTests
{
    // Each row: the header, and the range it reads as ("" when it is no range).
    [Theory]
    [InlineData("bytes 0-99/100", "0-99/100")]
    [InlineData("bytes 1000-1999/2000", "1000-1999/2000")]
    [InlineData("BYTES 5-5/6", "5-5/6")]
    [InlineData("bytes 0-0/*", "0-0/*")]
    [InlineData("bytes 1000-1999/*", "1000-1999/*")]
    [InlineData("bytes 999999999999999999-999999999999999999/*", "999999999999999999-999999999999999999/*")]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("bytes", "")]
    [InlineData("bytes ", "")]
    [InlineData("bytes 1000-", "")]
    [InlineData("bytes 1000-1999", "")]
    [InlineData("bytes 1000-1999/", "")]
    [InlineData("bytes -1999/2000", "")]
    [InlineData("bytes 1000-/2000", "")]
    [InlineData("bytes */2000", "")]
    [InlineData("bytes 1999-1000/2000", "")]
    [InlineData("bytes 1000-2000/2000", "")]
    [InlineData("bytes +1000-1999/2000", "")]
    [InlineData("bytes -1-1999/2000", "")]
    [InlineData("bytes  1000-1999/2000", "")]
    [InlineData("bytes 1000 -1999/2000", "")]
    [InlineData("bytes 1000-1999 /2000", "")]
    [InlineData("bytes 1000-1999/2000 ", "")]
    [InlineData("bytes 1000-1999/2000\0", "")]
    [InlineData("bytes 1000\0-1999/2000", "")]
    [InlineData("bytes 1000-1999/2000, bytes 0-9/2000", "")]
    [InlineData("bytes 0x10-0x20/2000", "")]
    [InlineData("bytes 1e3-1999/2000", "")]
    [InlineData("bytes 1000-1999/2000/3000", "")]
    [InlineData("bytes \u0661-\u0662/\u0663", "")]
    [InlineData("bytes 9999999999999999999-9999999999999999999/*", "")]
    [InlineData("items 1000-1999/2000", "")]
    [InlineData("bytes=1000-1999/2000", "")]
    [InlineData("1000-1999/2000", "")]
    public void A_header_reads_only_in_its_exact_form(string? header, string expected)
    {
        var read = ContentRange.TryParse(header, out var range);

        // An empty expectation doubles as the sign that the header must be refused.
        Assert.Equal(expected.Length > 0, read);
        if (read)
            Assert.Equal(expected, $"{range.First}-{range.Last}/{range.CompleteLength?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "*"}");
    }

    // Each row: the header, the first byte asked for, the size the caller expects (-1: unknown), and whether the reply continues the file.
    [Theory]
    [InlineData("bytes 1000-1999/2000", 1000, 2000, true)]
    [InlineData("bytes 1000-1999/2000", 1000, -1, true)]
    [InlineData("bytes 1000-1499/2000", 1000, 2000, true)]
    [InlineData("bytes 1000-1999/*", 1000, 2000, true)]
    [InlineData("bytes 0-1999/2000", 0, 2000, true)]
    [InlineData("bytes 0-1999/2000", 1000, 2000, false)]
    [InlineData("bytes 1001-1999/2000", 1000, 2000, false)]
    [InlineData("bytes 1000-2999/3000", 1000, 2000, false)]
    [InlineData("bytes 1000-2999/3000", 1000, -1, true)]
    [InlineData("bytes 1000-2999/*", 1000, 2000, false)]
    [InlineData("bytes 1000-1999", 1000, 2000, false)]
    [InlineData(null, 1000, 2000, false)]
    public void A_reply_continues_a_file_only_from_the_asked_byte_of_a_resource_of_the_expected_size(string? header, long offset, long expected, bool continues) =>
        Assert.Equal(continues, ContentRange.Continues(header, offset, expected < 0 ? null : expected));
}
