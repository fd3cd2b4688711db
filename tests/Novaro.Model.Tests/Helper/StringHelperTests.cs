/*
 * Pins down the helpers for formatting and joining text, converting hex and UTF-8, writing numbers
 * into byte arrays, and looking up enum members. The expected values are literal, so a change in
 * layout, byte order or error text shows up directly. The tests keep no shared state, except that
 * one switches the thread's culture and puts it back in a finally block.
 */
using System.Globalization;

namespace Novaro.Model.Tests.Helper;

public sealed class StringHelperTests
{
    [Fact]
    public void Format_fills_numbered_placeholders_in_the_current_culture()
    {
        Assert.Equal("1-a", StringHelper.Format("{0}-{1}", 1, "a"));
        Assert.Equal("{x} 3", StringHelper.Format("{{x}} {0}", 3));
        // The width in {0,3} pads "a" on the left to three characters.
        Assert.Equal("  a|b|c", StringHelper.Format("{0,3}|{1}|{2}", "a", "b", "c"));
        Assert.Equal("1 2 3 4", StringHelper.Format("{0} {1} {2} {3}", 1, 2, 3, 4));
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German number formatting uses a decimal comma, so 1.5 with two decimals becomes
            // "1,50" only if the current culture is respected.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("1,50", StringHelper.Format("{0:F2}", 1.5));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Missing_formats_and_arguments_fail()
    {
        // An empty format counts as missing and throws the same exception as null.
        Assert.Throws<ArgumentNullException>(() => StringHelper.Format("", 1));
        Assert.Throws<ArgumentNullException>(() => StringHelper.Format(null!, 1, 2));
        Assert.Throws<ArgumentNullException>(() => StringHelper.Format("{0}", (object?[])null!));
        Assert.Throws<FormatException>(() => StringHelper.Format("{1}", 1));
        Assert.Equal("ok", StringHelper.Format("{0}", "ok"));
    }

    /// <summary>
    /// Runs a delegate when converted to text, which lets a test start a second helper call while
    /// the outer one is still building its result.
    /// </summary>
    private sealed class Nested(Func<string> text)
    {
        public override string ToString() => text();
    }

    [Fact]
    public void Nested_format_and_join_calls_do_not_corrupt_the_outer_text()
    {
        // The outer call has already written "a " when this runs. If both calls shared one buffer
        // without separating their use, "<in>" would overwrite or be mixed into the outer text.
        var inner = new Nested(() => StringHelper.Format("<{0}>", "in"));
        Assert.Equal("a <in> b", StringHelper.Format("a {0} {1}", inner, "b"));

        var joined = new Nested(() => new List<int> { 1, 2 }.Join(';'));
        Assert.Equal("x,1;2,y", new List<object> { "x", joined, "y" }.Join(','));
        Assert.Equal("[x,1;2]", StringHelper.Format("[{0}]", new Nested(() => new List<object> { "x", joined }.Join(','))));
    }

    /// <summary>
    /// Separators are trimmed from the finished text, not per item. "a", "", "" builds "a,,," and
    /// ends as "a", while a leading null keeps its separator and gives ",b". An item's own trailing
    /// comma goes as well: "a,", "b," builds "a,,b,," and ends as "a,,b".
    /// </summary>
    [Theory]
    [InlineData(new[] { "1", "2", "3" }, "1,2,3")]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "a", "", "" }, "a")]
    [InlineData(new[] { "a,", "b," }, "a,,b")]
    [InlineData(new[] { null, "b", null }, ",b")]
    public void Join_appends_a_separator_after_each_item_and_trims_the_trailing_ones(string?[] items, string expected)
    {
        Assert.Equal(expected, items.ToList().Join(','));
        Assert.Equal(expected, ((IReadOnlyCollection<string?>)items).Join(','));
    }

    [Fact]
    public void Hex_pairs_parse_in_either_case()
    {
        Assert.Equal([0x0A, 0xFF], "0aFF".HexToBytes());
        // The pairs are " a" and "b0", so a blank in the first place of a pair is accepted and
        // reads as 0x0A.
        Assert.Equal([0x0A, 0xB0], " ab0".HexToBytes());
        Assert.Empty("".HexToBytes());
    }

    [Fact]
    public void Hex_failures_do_not_repeat_the_input()
    {
        // The input may be a key, so the message gives just its length, 13.
        var odd = Assert.Throws<ArgumentException>(() => "abcdef1234567".HexToBytes());
        Assert.Equal("The binary key cannot have an odd number of digits: 13", odd.Message);
        // The pair "00" parses and "se" at index 2 fails. The message must give that position
        // without quoting the characters.
        var bad = Assert.Throws<FormatException>(() => "00secret".HexToBytes());
        Assert.DoesNotContain("se", bad.Message, StringComparison.Ordinal);
        Assert.Contains("2", bad.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Text_encodes_to_utf8()
    {
        Assert.Equal([0xC3, 0xA9], "é".ToUtf8());
        Assert.Equal([0xC3, 0xA9], "é".ToByteArray());
        Assert.Equal([0xC3, 0xA9], "é".ToBytes());
    }
}

public sealed class ByteHelperTests
{
    [Fact]
    public void Bytes_print_as_hex()
    {
        byte[] bytes = [0x0A, 0xFF];
        Assert.Equal("0AFF", bytes.ToHex());
        Assert.Equal("0aff", bytes.ToHex("x2"));
        Assert.Equal("0A", ((byte)0x0A).ToHex());
        Assert.Equal("FF", bytes.ToHex(1, 1));
        // A zero count gives empty text even though offset 5 lies beyond the two bytes.
        Assert.Equal("", bytes.ToHex(5, 0));
        Assert.Throws<IndexOutOfRangeException>(() => bytes.ToHex(1, 2));
    }

    /// <summary>
    /// int.MaxValue + 2 wraps to a negative int, so a check that simply added offset and count
    /// would let the first case through.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 2)]
    [InlineData(1, int.MaxValue)]
    [InlineData(-1, 1)]
    public void A_range_outside_the_bytes_fails_however_large_the_numbers(int offset, int count) =>
        Assert.Throws<IndexOutOfRangeException>(() => new byte[] { 0x0A, 0xFF }.ToHex(offset, count));

    [Fact]
    public void Bytes_decode_as_text()
    {
        byte[] bytes = [0x61, 0xC3, 0xA9, 0x62];
        Assert.Equal("aéb", bytes.ToStr());
        // The letter é takes bytes 1 and 2, so offsets and counts are in bytes, not characters.
        Assert.Equal("é", bytes.Utf8ToStr(1, 2));
        Assert.Equal("aéb", bytes.Utf8ToStr());
        Assert.Equal("b", bytes.ToStr(3, 1));
    }

    [Fact]
    public void Numbers_are_written_lowest_byte_first()
    {
        var bytes = new byte[10];
        bytes.WriteTo(0, 0x01020304);
        Assert.Equal([4, 3, 2, 1], bytes[..4]);
        // Eight bytes from index 2 overwrite the last two bytes of the previous write and leave
        // its 4 and 3.
        bytes.WriteTo(2, 0x0102030405060708L);
        Assert.Equal([4, 3, 8, 7, 6, 5, 4, 3, 2, 1], bytes);
        bytes.WriteTo(0, (ushort)0xBEEF);
        // As 16 bits -2 is 0xFFFE, stored as FE FF. Index 9 is not written again and keeps the 1
        // from the long.
        bytes.WriteTo(2, (short)-2);
        bytes.WriteTo(4, 0xFFFFFFFEu);
        bytes.WriteTo(8, (byte)9);
        Assert.Equal([0xEF, 0xBE, 0xFE, 0xFF, 0xFE, 0xFF, 0xFF, 0xFF, 9, 1], bytes);
    }

    [Fact]
    public void A_write_past_the_end_stores_what_fits_then_fails()
    {
        var bytes = new byte[3];
        // The low byte 02 fits at index 2 and the high byte fails at index 3. The byte already
        // stored is not rolled back.
        Assert.Throws<IndexOutOfRangeException>(() => bytes.WriteTo(2, (short)0x0102));
        Assert.Equal([0, 0, 2], bytes);
    }
}

public sealed class EnumHelperTests
{
    public enum Colour
    {
        None = 0,
        Red = 1,
        Green = 2,
        Blue = 4,
        Purple = Red | Blue,
    }

    private enum Small : byte
    {
        A = 1,
    }

    /// <summary>
    /// Read as unsigned, -1 is 0xFFFFFFFF and sorts after int.MaxValue, so Minus is expected at
    /// index 2 rather than 0.
    /// </summary>
    private enum Signed
    {
        Minus = -1,
        Zero = 0,
        Big = int.MaxValue,
    }

    /// <summary>
    /// The index is a place in the sorted values 0, 1, 2, 4, 5. Value 4 is therefore at 3 and value
    /// 5 at 4, while 3 is no member and gives -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    [InlineData(3, -1)]
    public void EnumIndex_counts_members_in_value_order(int value, int index) =>
        Assert.Equal(index, EnumHelper.EnumIndex<Colour>(value));

    [Fact]
    public void EnumIndex_orders_values_as_unsigned_and_needs_a_32_bit_enum()
    {
        Assert.Equal(2, EnumHelper.EnumIndex<Signed>(-1));
        Assert.Throws<InvalidCastException>(() => EnumHelper.EnumIndex<Small>(1));
    }

    /// <summary>
    /// Enum.Parse would take "4" and "Red, Blue", but here both fall back to the default member, as
    /// do a wrong case and empty text.
    /// </summary>
    [Theory]
    [InlineData("Blue", Colour.Blue)]
    [InlineData("blue", Colour.None)]
    [InlineData("4", Colour.None)]
    [InlineData("Red, Blue", Colour.None)]
    [InlineData("", Colour.None)]
    public void FromString_takes_exact_names_only(string text, Colour expected) =>
        Assert.Equal(expected, EnumHelper.FromString<Colour>(text));

    [Fact]
    public void Flags_yields_every_member_whose_bits_are_set_lazily()
    {
        // 5 is binary 101, which contains Red (1), Blue (4) and Purple (5) but not Green (2). None
        // has no bits to miss, so it is part of every result.
        Assert.Equal([Colour.None, Colour.Red, Colour.Blue, Colour.Purple], ((Colour)5).Flags());
        Assert.Equal([Colour.None, Colour.Red], Colour.Red.Flags());
        var sequence = Colour.Green.Flags();
        Assert.Equal(sequence.ToList(), sequence.ToList());
        using var walk = sequence.GetEnumerator();
        walk.MoveNext();
        Assert.Throws<NotSupportedException>(walk.Reset);
    }

    [Fact]
    public void Conversions_fail_out_of_range()
    {
        Assert.Equal(5, ((Colour)5).ToInt32());
        Assert.Equal(5L, ((Colour)5).ToInt64());
        Assert.Equal(-1L, Signed.Minus.ToInt64());
        // A negative value has no unsigned form, so it must throw rather than wrap to a huge
        // number.
        Assert.Throws<OverflowException>(() => Signed.Minus.ToUInt32());
        Assert.Throws<OverflowException>(() => Signed.Minus.ToUInt64());
        Assert.Equal((uint)int.MaxValue, Signed.Big.ToUInt32());
    }
}
