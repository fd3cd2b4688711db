/*
 * Runs small files built in memory through the WAV decoder and the Ogg header reader. WAV cases
 * compare the decoded 16-bit samples or the text of the refusal. The length tests go through audio
 * clips, where a damaged Ogg gives a warning and a length of 0 instead of the exception that
 * reading its header directly throws.
 */
using Novaro.Engine.Assets;
using Novaro.Engine.Audio;

namespace Novaro.Engine.Tests.Audio;

public sealed class DecoderTests
{
    /// <summary>
    /// Input bytes are little-endian and wider samples keep their top 16 bits: FF 00 80 is
    /// 0x8000FF, which gives 0x8000, or -32768. 8-bit samples are unsigned around 128, so 255 gives
    /// 127 × 256 = 32512. Float 0.5 gives 16383 (16383.5 cut down) and -2 is clamped. In the
    /// cut-short case 6 bytes hold one whole 4-byte stereo frame, so the lone third sample is
    /// dropped.
    /// </summary>
    public static TheoryData<string, byte[], short[]> Encodings() => new()
    {
        { "8-bit", SoundFiles.Wav(1, 8000, 8, [0, 128, 255]), [-32768, 0, 32512] },
        { "16-bit", SoundFiles.Wav(1, 8000, 16, [0x00, 0x80, 0xFF, 0x7F, 0x01, 0x00]), [-32768, 32767, 1] },
        { "24-bit", SoundFiles.Wav(1, 8000, 24, [0xFF, 0x00, 0x80, 0x00, 0x34, 0x12]), [-32768, 0x1234] },
        { "32-bit", SoundFiles.Wav(1, 8000, 32, [0, 0, 0x34, 0x12, 0, 0, 0, 0x80]), [0x1234, -32768] },
        { "float", SoundFiles.Wav(1, 8000, 32, [.. BitConverter.GetBytes(0.5f), .. BitConverter.GetBytes(-2f)], format: 3), [16383, -32768] },
        { "extensible 16-bit stereo", SoundFiles.Wav(2, 8000, 16, [1, 0, 2, 0, 3, 0, 4, 0], extensible: true), [1, 2, 3, 4] },
        { "cut short", SoundFiles.Wav(2, 8000, 16, [1, 0, 2, 0, 3, 0], declaredDataSize: 100), [1, 2] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_wav_file_decodes_to_16_bit_samples(string encoding, byte[] file, short[] expected)
    {
        var pcm = WavDecoder.Decode(file);
        Assert.True(expected.SequenceEqual(pcm.Samples), encoding + ": " + string.Join(",", pcm.Samples));
        Assert.Equal(8000, pcm.SampleRate);
    }

    [Theory]
    [InlineData("not a WAV", "no RIFF/WAVE header")]
    [InlineData("12-bit", "not supported")]
    [InlineData("no channels", "0 channels")]
    [InlineData("no data", "no data chunk")]
    public void A_file_that_is_not_a_usable_wav_is_refused_with_the_reason(string kind, string reason)
    {
        // Dropping the last 8 bytes removes the empty data chunk's id and size, leaving a valid
        // header and format with no data chunk.
        var file = kind switch
        {
            "not a WAV" => "OggS and more bytes"u8.ToArray(),
            "12-bit" => SoundFiles.Wav(1, 8000, 12, [0, 0]),
            "no channels" => SoundFiles.Wav(0, 8000, 16, [0, 0]),
            _ => SoundFiles.Wav(1, 8000, 16, [])[..^8],
        };
        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => WavDecoder.Decode(file)).Message);
    }

    [Fact]
    public void The_length_of_a_wav_and_an_ogg_clip_comes_from_their_headers()
    {
        var wav = AudioClip.FromEncoded("beep", SoundFiles.Silence(0.75));
        // The last page carries 132300 samples, and 132300 / 44100 = 3 s; the middle page carries
        // half that, so reading the wrong page would give 1.5 s.
        var ogg = AudioClip.FromEncoded("music", SoundFiles.Ogg(2, 44100, 44100 * 3));

        Assert.Equal(0.75, AudioClipLength.Of(wav), 6);
        Assert.Equal(3.0, AudioClipLength.Of(ogg), 6);
        Assert.Equal((2, 44100, 3.0), OggHeader.Read(ogg.EncodedBytes));
        Assert.Throws<InvalidDataException>(() => OggHeader.Read(SoundFiles.Silence(0.1)));
    }

    [Fact]
    public void A_damaged_ogg_clip_is_0_s_long_and_says_so_once()
    {
        var clip = AudioClip.FromEncoded("broken", [.. "OggS"u8, .. new byte[40]]);
        using var console = Novaro.Engine.Diagnostics.EngineConsole.Capture();
        Assert.Equal(0, AudioClipLength.Of(clip));
        // The second call must return 0 again without adding a second warning, which the single
        // console entry below confirms.
        Assert.Equal(0, AudioClipLength.Of(clip));
        var warning = Assert.Single(console.Entries);
        Assert.Equal(Novaro.Engine.Diagnostics.ConsoleEntryKind.Warning, warning.Kind);
        Assert.StartsWith("[Audio] the clip \"broken\" is damaged", warning.Message, StringComparison.Ordinal);
    }
}
