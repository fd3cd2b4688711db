using System.Buffers.Binary;

namespace Novaro.Engine.Audio;

/// <summary>Decoded PCM: interleaved signed 16-bit samples, <see cref="Channels"/> per frame.</summary>
public sealed record PcmSound(int Channels, int SampleRate, short[] Samples)
{
    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int FrameCount => Samples.Length / Channels;

    public double LengthSeconds => (double)FrameCount / SampleRate;
}

/// <summary>
/// Reads WAV (RIFF/WAVE) files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, plain or in the extensible
/// format, any channel count, converted to 16-bit samples. Chunks other than "fmt " and "data" are skipped. A file
/// that is not such a WAV fails with <see cref="InvalidDataException"/> saying why; a data chunk cut short is read
/// as far as it goes (whole frames only).
/// </summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static PcmSound Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file: no RIFF/WAVE header");
        int channels = 0, rate = 0, bits = 0;
        ushort format = 0;
        var haveFormat = false;
        var i = 12;
        while (i + 8 <= file.Length)
        {
            var id = file.Slice(i, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(i + 4, 4));
            var body = file[(i + 8)..];
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body.Length < 16)
                    throw new InvalidDataException("WAV format chunk is too short");
                haveFormat = true;
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 40 || body.Length < 26)
                        throw new InvalidDataException("WAV extensible format chunk is too short");
                    // The sub-format GUID starts with the plain format code.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    throw new InvalidDataException("WAV data chunk comes before its format chunk");
                var length = (int)Math.Min(size, (uint)body.Length);
                return new PcmSound(channels, rate, Convert(body[..length], format, channels, rate, bits));
            }
            // Chunks are padded to an even size.
            var next = (long)i + 8 + size + (size & 1);
            if (next > file.Length)
                break;
            i = (int)next;
        }
        throw new InvalidDataException("WAV file has no data chunk");
    }

    private static short[] Convert(ReadOnlySpan<byte> data, ushort format, int channels, int rate, int bits)
    {
        if (channels is < 1 or > 8)
            throw new InvalidDataException($"WAV file has {channels} channels; 1 to 8 are supported");
        if (rate <= 0)
            throw new InvalidDataException($"WAV file has a sample rate of {rate}");
        var isFloat = format == FormatFloat;
        if (!(format == FormatPcm && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            throw new InvalidDataException($"WAV encoding {format} with {bits} bits per sample is not supported (PCM 8/16/24/32 or float 32)");
        var width = bits / 8;
        var frames = data.Length / (width * channels);
        var samples = new short[frames * channels];
        for (var s = 0; s < samples.Length; s++)
        {
            var at = data.Slice(s * width, width);
            samples[s] = bits switch
            {
                8 => (short)((at[0] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(at),
                24 => (short)(at[1] | (at[2] << 8)),
                _ when isFloat => (short)Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(at) * 32767f, -32768f, 32767f),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(at) >> 16),
            };
        }
        return samples;
    }
}
