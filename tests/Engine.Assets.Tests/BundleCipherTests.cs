/*
 * Checks the XOR keystream that scrambles bundle files and the stream that undoes it on reading.
 * The constructor scrambles random bytes with BundleCipher.Apply into a temp file, and the stream
 * tests read that file back and compare it with the plain bytes. The keystream tests compare Apply
 * with ScalarKey, a plain one-byte-at-a-time calculation kept here so that the two can disagree.
 * Seeds come from the bundle name, so writer and reader must use the same name.
 */
using Corvane;

namespace Novaro.Engine.Assets.Tests;

/// <summary>The bundle keystream and the unscrambling stream: every read path, size, order and offset gives the same bytes.</summary>
public sealed class BundleCipherTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "novaro-cipher-" + Guid.NewGuid().ToString("N"));
    private readonly byte[] _plain = new byte[10_000];
    private const string Name = "assets_res_ui.bundle";

    public BundleCipherTests()
    {
        // The fixed seed gives the same content on each run, so a failure can be repeated.
        new Random(7).NextBytes(_plain);
        var scrambled = (byte[])_plain.Clone();
        // Scrambling starts at position 0 because the key of a byte depends on its offset in the
        // file; the stream has to count from the same origin.
        BundleCipher.Apply(BundleCipher.Seed(Name), 0, scrambled);
        File.WriteAllBytes(_file, scrambled);
    }

    public void Dispose() => File.Delete(_file);

    /// <summary>
    /// The reference for one key byte: mix the position into the seed, spread the bits by shift and
    /// multiply, and keep the lowest 8. Changing it together with BundleCipher would let the stored
    /// format drift unnoticed by the tests that rely on it.
    /// </summary>
    private static byte ScalarKey(uint seed, long position)
    {
        // The cast keeps the low 32 bits of the position, so the keystream repeats every 4 GiB:
        // position 4_294_967_296 has the key of position 0.
        var x = seed ^ unchecked((uint)position * 2654435761u);
        x ^= x >> 15;
        x = unchecked(x * 2246822519u);
        x ^= x >> 13;
        return (byte)x;
    }

    /// <summary>
    /// Each code unit is XORed in and the result multiplied by 16777619, wrapping at 32 bits: "a"
    /// gives (2166136261 ^ 0x61) * 16777619 = 0xE40C292C. A null name is accepted and leaves the
    /// start value.
    /// </summary>
    [Theory]
    [InlineData(null, 2166136261u)]
    [InlineData("", 2166136261u)]
    [InlineData("a", 0xE40C292Cu)]
    public void The_seed_is_fnv1a_over_utf16_code_units(string? name, uint expected) => Assert.Equal(expected, BundleCipher.Seed(name));

    [Fact]
    public void A_character_outside_one_byte_is_mixed_in_whole()
    {
        // The character is the single code unit 0x4E2D, so there is one round. Hashing its UTF-8
        // form would take three rounds, one per byte, and give another seed.
        var expected = unchecked((2166136261u ^ 0x4E2Du) * 16777619u);
        Assert.Equal(expected, BundleCipher.Seed("中"));
    }

    [Fact]
    public void The_first_key_byte_is_the_avalanche_of_the_seed()
    {
        var seed = BundleCipher.Seed(Name);
        Assert.Equal(ScalarKey(seed, 0), BundleCipher.KeyByte(seed, 0));
        // The low 32 bits of 1L << 33 are zero, so this is the same key byte as at position 0; a
        // position carried in 64 bits would differ.
        Assert.Equal(ScalarKey(seed, 1L << 33), BundleCipher.KeyByte(seed, 1L << 33));
    }

    /// <summary>
    /// Lengths just below, at and above 16 and 32, from odd starts, reach both whole blocks and
    /// leftover tails. The last row crosses the 4 GiB wrap after 6 bytes.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(3, 15)]
    [InlineData(5, 16)]
    [InlineData(1, 31)]
    [InlineData(7, 33)]
    [InlineData(100, 257)]
    [InlineData(4_294_967_290, 77)]
    public void The_vector_keystream_matches_the_byte_by_byte_one(long position, int length)
    {
        var seed = BundleCipher.Seed(Name);
        var data = new byte[length];
        // The buffer is all zeros, and XOR with zero leaves the key, so data now holds the bare
        // keystream.
        BundleCipher.Apply(seed, position, data);
        for (var i = 0; i < length; i++)
            Assert.Equal(ScalarKey(seed, position + i), data[i]);
    }

    /// <summary>
    /// The second row starts 16 bytes before the 4 GiB wrap, so its last 16 bytes are the first 16
    /// of the row above.
    /// </summary>
    [Theory]
    [InlineData(0L, "187712e26353e7bda70f03945c484b3c028b3bdf201889de3e5ae262fd2c5734")]
    [InlineData(4_294_967_280L, "0f95b3c1791c1ba5675727fe4ecf3422187712e26353e7bda70f03945c484b3c")]
    public void The_keystream_is_the_stored_format(long position, string hex)
    {
        // Bundles already on devices were scrambled with exactly these bytes.
        Assert.Equal(0xCFEF2C1Eu, BundleCipher.Seed(Name));
        var data = new byte[32];
        BundleCipher.Apply(BundleCipher.Seed(Name), position, data);
        Assert.Equal(hex, Convert.ToHexStringLower(data));
    }

    /// <summary>
    /// Pairs each available path with seven position and length pairs, so the number of cases
    /// depends on the machine. The path travels as an int and is cast back in the test.
    /// </summary>
    public static TheoryData<int, long, int> PathCases()
    {
        var cases = new TheoryData<int, long, int>();
        foreach (var path in Enum.GetValues<BundleCipher.Path>())
        {
            // A machine runs only the ways it has; this one has every way up to its widest.
            if (path > BundleCipher.Widest)
                continue;
            foreach (var (position, length) in new[] { (0L, 15), (0L, 16), (3L, 31), (1L, 32), (7L, 48), (100L, 1000), (4_294_967_290L, 77) })
                cases.Add((int)path, position, length);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(PathCases))]
    public void Every_way_of_computing_the_keystream_gives_the_same_bytes(int path, long position, int length)
    {
        var seed = BundleCipher.Seed(Name);
        var data = new byte[length];
        BundleCipher.Apply(seed, position, data, (BundleCipher.Path)path);
        for (var i = 0; i < length; i++)
            Assert.Equal(ScalarKey(seed, position + i), data[i]);
    }

    public static TheoryData<string> ReadPaths => ["array", "span", "byte", "async", "begin-end", "copy", "copy-async", "halves-reversed"];

    [Theory]
    [MemberData(nameof(ReadPaths))]
    public async Task Every_read_path_unscrambles(string path)
    {
        using var stream = new XorBundleStream(_file, BundleCipher.Seed(Name));
        var output = new byte[_plain.Length];
        switch (path)
        {
            case "array":
                // Read may return less than was asked for, so the position moves by what it
                // returned. With full reads, 30 steps of 333 leave a last one of 10 bytes.
                for (var at = 0; at < output.Length;)
                    at += stream.Read(output, at, Math.Min(333, output.Length - at));
                break;
            case "span":
                stream.ReadExactly(output.AsSpan());
                break;
            case "byte":
                for (var i = 0; i < output.Length; i++)
                    output[i] = (byte)stream.ReadByte();
                break;
            case "async":
                await stream.ReadExactlyAsync(output);
                break;
            case "begin-end":
                for (var at = 0; at < output.Length;)
                    at += stream.EndRead(stream.BeginRead(output, at, Math.Min(4096, output.Length - at), null, null));
                break;
            case "copy":
                using (var target = new MemoryStream())
                {
                    stream.CopyTo(target, 1000);
                    // The array is replaced by what was copied, so the final comparison checks the
                    // length as well as the bytes.
                    output = target.ToArray();
                }
                break;
            case "copy-async":
                using (var target = new MemoryStream())
                {
                    await stream.CopyToAsync(target, 1000);
                    output = target.ToArray();
                }
                break;
            default:
                // The second half is read first, so the key must follow the stream's position and
                // not a count of the bytes read so far.
                stream.Position = output.Length / 2;
                stream.ReadExactly(output.AsSpan(output.Length / 2));
                stream.Seek(0, SeekOrigin.Begin);
                stream.ReadExactly(output.AsSpan(0, output.Length / 2));
                break;
        }
        Assert.Equal(_plain, output);
    }

    [Fact]
    public void Long_reads_in_32_KiB_steps_give_the_same_bytes_around_seeks()
    {
        // The length is no multiple of 32 KiB: after 96 full buffers a short one of 12,345 bytes
        // is left.
        var plain = new byte[3 * 1024 * 1024 + 12345];
        new Random(11).NextBytes(plain);
        var scrambled = (byte[])plain.Clone();
        BundleCipher.Apply(BundleCipher.Seed(Name), 0, scrambled);
        var file = _file + ".large";
        File.WriteAllBytes(file, scrambled);
        try
        {
            using var stream = new XorBundleStream(file, BundleCipher.Seed(Name));
            var output = new byte[plain.Length];
            var buffer = new byte[32 * 1024];
            var at = 0;
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                buffer.AsSpan(0, n).CopyTo(output.AsSpan(at));
                at += n;
                // Full reads land exactly on 1 MiB after 32 rounds, and the detour runs only then.
                // A buffer size that does not divide 1 MiB would skip it.
                if (at == 1024 * 1024)
                {
                    // A step back, a single byte, and a jump far ahead and back.
                    stream.Position = at - 100_000;
                    stream.ReadExactly(output.AsSpan(at - 100_000, 100_000));
                    // Rereading the 100,000 bytes brought the position back to at, so this is the
                    // byte the loop reads next.
                    Assert.Equal(plain[at], (byte)stream.ReadByte());
                    stream.Position = plain.Length - 10;
                    stream.ReadExactly(output.AsSpan(plain.Length - 10, 10));
                    // Without going back here the loop would find the end of the file at once, and
                    // at would stop at 1 MiB.
                    stream.Position = at;
                }
            }
            Assert.Equal(plain.Length, at);
            Assert.Equal(plain, output);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_read_at_the_end_answers_zero_and_leaves_the_buffer_alone()
    {
        using var stream = new XorBundleStream(_file, BundleCipher.Seed(Name));
        // At the end no bytes arrive, so none may be unscrambled: XOR over the whole buffer
        // instead of the count read would change 1, 2, 3.
        stream.Seek(0, SeekOrigin.End);
        var buffer = new byte[] { 1, 2, 3 };
        Assert.Equal(0, stream.Read(buffer, 0, 3));
        Assert.Equal(-1, stream.ReadByte());
        Assert.Equal(new byte[] { 1, 2, 3 }, buffer);
        Assert.Throws<NotSupportedException>(() => stream.Write([1], 0, 1));
    }

    [Fact]
    public void The_decryption_service_opens_the_stream_by_bundle_name()
    {
        var service = new BundleDecryption();
        // The name gives the seed and the path gives the file, so a wrong name would open the file
        // but yield garbage.
        var info = new DecryptFileInfo(Name, _file);
        Assert.Equal(0, service.LoadFromFileOffset(info));
        Assert.Equal(32768, service.GetManagedReadBufferSize());
        Assert.Throws<NotImplementedException>(() => service.LoadFromMemory(info));
        using var stream = service.LoadFromStream(info);
        var output = new byte[_plain.Length];
        stream.ReadExactly(output);
        Assert.Equal(_plain, output);
        // A missing file is reported when the stream is opened, not at the first read.
        Assert.Throws<FileNotFoundException>(() => service.LoadFromStream(new DecryptFileInfo(Name, _file + ".missing")));
    }
}
