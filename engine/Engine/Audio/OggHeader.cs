using System.Buffers.Binary;

namespace Novaro.Engine.Audio;

/// <summary>
/// What the pages of an Ogg Vorbis file tell without decoding: channels and sample rate from the identification
/// header, length from the granule position (the sample count) of the last page.
/// </summary>
public static class OggHeader
{
    /// <summary>Reads the stream's channels, sample rate and length in seconds; fails with
    /// <see cref="InvalidDataException"/> when the data is not an Ogg Vorbis stream.</summary>
    public static (int Channels, int SampleRate, double LengthSeconds) Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 27 || !file[..4].SequenceEqual("OggS"u8))
            throw new InvalidDataException("not an Ogg file: no page header");
        var segments = file[26];
        var packet = 27 + segments;
        // The identification header: packet type 1, "vorbis", version, channels, rate.
        if (file.Length < packet + 16 || file[packet] != 1 || !file.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException("Ogg file does not start with a Vorbis identification header");
        var channels = file[packet + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(packet + 12, 4));
        if (channels == 0 || rate <= 0)
            throw new InvalidDataException($"Ogg Vorbis header has {channels} channels at {rate} Hz");

        long samples = 0;
        for (var i = file.Length - 27; i >= 0; i--)
        {
            if (file.Slice(i, 4).SequenceEqual("OggS"u8))
            {
                samples = BinaryPrimitives.ReadInt64LittleEndian(file.Slice(i + 6, 8));
                break;
            }
        }
        return (channels, rate, samples > 0 ? (double)samples / rate : 0);
    }
}
