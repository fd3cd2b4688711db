using System.Buffers.Binary;

namespace Novaro.Engine.Assets;

/// <summary>
/// A sound: its encoded bytes and what its header tells. For WAV files the channel count, sample rate and
/// length are read from the header; for OGG and MP3 they stay 0 until a player decodes the clip.
/// </summary>
public sealed class AudioClip : AssetObject
{
    private byte[] _encoded;

    private AudioClip(string name, byte[] encoded, AudioFormat format, int channels, int frequency, double length) : base(name)
    {
        _encoded = encoded;
        Format = format;
        Channels = channels;
        Frequency = frequency;
        LengthSeconds = length;
    }

    public AudioFormat Format { get; }

    public int Channels { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in seconds; 0 when the header does not tell.</summary>
    public double LengthSeconds { get; }

    public byte[] EncodedBytes => _encoded;

    public override long RuntimeMemorySize => 64 + _encoded.LongLength;

    /// <summary>Recognises WAV (RIFF/WAVE), OGG and MP3 data; fails with <see cref="InvalidDataException"/> naming the clip otherwise.</summary>
    public static AudioClip FromEncoded(string name, byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        ReadOnlySpan<byte> data = encoded;
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            ReadWav(data, out var channels, out var frequency, out var length);
            return new AudioClip(name, encoded, AudioFormat.Wav, channels, frequency, length);
        }
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8))
            return new AudioClip(name, encoded, AudioFormat.Ogg, 0, 0, 0);
        if (data.Length >= 3 && (data[..3].SequenceEqual("ID3"u8) || (data[0] == 0xFF && (data[1] & 0xE0) == 0xE0)))
            return new AudioClip(name, encoded, AudioFormat.Mp3, 0, 0, 0);
        throw new InvalidDataException($"audio clip \"{name}\" is not a WAV, OGG or MP3 file");
    }

    protected override void OnDestroyed() => _encoded = [];

    private static void ReadWav(ReadOnlySpan<byte> data, out int channels, out int frequency, out double length)
    {
        channels = frequency = 0;
        length = 0;
        var byteRate = 0;
        var i = 12;
        while (i + 8 <= data.Length)
        {
            var id = data.Slice(i, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(i + 4, 4));
            if (size < 0)
                break;
            if (id.SequenceEqual("fmt "u8) && i + 8 + 16 <= data.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(i + 10, 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(i + 12, 4));
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(i + 16, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                var available = Math.Min(size, data.Length - i - 8);
                if (byteRate > 0)
                    length = (double)available / byteRate;
                return;
            }
            i += 8 + size + (size & 1);
        }
    }
}
