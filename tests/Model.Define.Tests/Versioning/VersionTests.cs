/*
 * Pins the parsing, ordering and equality of Novaro.Version, a mutable class of three numbers.
 * Texts go through its constructors, and the results are read back through the fields, ToString
 * and the operators. The alias is needed because System also has a type named Version.
 */
using Version = Novaro.Version;

namespace Corvane.Model.Define.Tests.Versioning;

public sealed class VersionTests
{
    /// <summary>
    /// A fourth piece is dropped without an error, and a leading minus sign belongs to its number.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 1, 2, 3)]
    [InlineData("1.2.3.4", 1, 2, 3)]
    [InlineData("0.0.0", 0, 0, 0)]
    [InlineData("-1.20.300", -1, 20, 300)]
    [InlineData("2147483647.0.1", int.MaxValue, 0, 1)]
    public void Parses_the_first_three_pieces(string text, int major, int minor, int patch)
    {
        var v = new Version(text);
        Assert.Equal((major, minor, patch), (v.major, v.miner, v.patch));
    }

    /// <summary>
    /// Too few pieces raise a different exception type from a bad piece, which is a
    /// FormatException. Empty text lands here because it holds fewer than three pieces.
    /// </summary>
    [Theory]
    [InlineData("1.2")]
    [InlineData("1")]
    [InlineData("")]
    public void Fewer_than_three_pieces_fail_with_the_format_text(string text)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new Version(text));
        Assert.Contains("[Version] string must be in format of 'major.minor.patch'", e.Message);
    }

    /// <summary>
    /// These texts have enough pieces, but one is not a plain integer. A number too large for int
    /// also ends as FormatException, not OverflowException. The NUL rows matter because int.Parse
    /// alone tolerates trailing NUL characters.
    /// </summary>
    [Theory]
    [InlineData("1..3")]
    [InlineData("1.x.3")]
    [InlineData("1.2. 3")]
    [InlineData("1.2.3a")]
    [InlineData("1.2.99999999999")]
    [InlineData("1,5.2.3")]
    [InlineData("1.2.3\0")]
    [InlineData("1.2\0.3")]
    [InlineData("\01.2.3")]
    [InlineData("1.2.\u0663")]
    [InlineData("1.2.-")]
    [InlineData("1.2.+-3")]
    public void A_piece_that_is_not_a_number_fails(string text) =>
        Assert.Throws<FormatException>(() => new Version(text));

    [Fact]
    public void Pieces_given_as_three_texts_are_parsed_like_the_whole()
    {
        var v = new Version("4", "05", "-6");
        // The numbers are kept, not the texts, so "05" comes back as 5.
        Assert.Equal("4.5.-6", v.ToString());
        Assert.Throws<FormatException>(() => new Version("4", "", "6"));
    }

    [Fact]
    public void Default_copy_and_text()
    {
        var v = new Version();
        Assert.Equal("0.0.0", v.ToString());
        v.Copy(new Version(7, 8, 9));
        Assert.Equal("7.8.9", v.ToString());
    }

    // Each row: a, b, and the expected sign of a compared with b (rank order: major, minor, patch).
    [Theory]
    [InlineData("2.0.0", "1.5.0", 1)]
    [InlineData("1.5.0", "2.0.0", -1)]
    [InlineData("1.2.3", "1.2.3", 0)]
    [InlineData("1.2.4", "1.2.3", 1)]
    [InlineData("1.3.0", "1.2.9", 1)]
    [InlineData("1.0.10", "1.0.9", 1)]
    [InlineData("0.9.9", "1.0.0", -1)]
    [InlineData("10.0.0", "9.99.99", 1)]
    [InlineData("-1.0.0", "0.0.0", -1)]
    public void Ordering_follows_rank(string left, string right, int sign)
    {
        var a = new Version(left);
        var b = new Version(right);
        Assert.Equal(sign > 0, a > b);
        Assert.Equal(sign < 0, a < b);
        Assert.Equal(sign >= 0, a >= b);
        Assert.Equal(sign <= 0, a <= b);
        Assert.Equal(sign == 0, a == b);
        Assert.Equal(sign != 0, a != b);
        // CompareTo promises only a sign, so its size is normalised before comparing.
        Assert.Equal(sign, Math.Sign(a.CompareTo(b)));
        // The relation is antisymmetric: never both a > b and b > a.
        Assert.False(a > b && b > a);
    }

    [Fact]
    public void Equal_numbers_are_equal_and_hash_alike()
    {
        var a = new Version(1, 2, 3);
        var b = new Version("1.2.3");
        Assert.True(a == b);
        Assert.True(a.Equals(b));
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // The set keeps one element only if Equals and GetHashCode agree.
        Assert.Single(new HashSet<Version> { a, b });
        Assert.False(a.Equals("1.2.3"));
    }

    [Fact]
    public void None_operands()
    {
        Version? none = null;
        var v = new Version(1, 0, 0);
        Assert.True(none == null);
        Assert.False(v == none);
        Assert.True(v != none);
        // Two nulls compare as equal, so >= and <= hold. With just one null operand the ordering
        // operators throw, on either side, while == and != still answer.
        Assert.True(none >= null);
        Assert.True(none <= null);
        Assert.Throws<ArgumentNullException>(() => v > none!);
        Assert.Throws<ArgumentNullException>(() => none! < v);
        Assert.Throws<ArgumentNullException>(() => v >= none);
        Assert.Throws<ArgumentNullException>(() => none <= v);
    }
}
