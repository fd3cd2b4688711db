using System.Buffers.Binary;

namespace Novaro.Engine.Tests.Audio;

/// <summary>Builds small WAV and Ogg files for the tests.</summary>
internal static class SoundFiles
{
    /// <summary>A WAV file with one "fmt " chunk (extensible when asked) and a data chunk, after an extra chunk to skip.</summary>
    public static byte[] Wav(int channels, int rate, int bits, byte[] data, ushort format = 1, bool extensible = false, uint? declaredDataSize = null)
    {
        var fmtSize = extensible ? 40 : 16;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("LIST"u8);
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        w.Write("fmt "u8);
        w.Write(fmtSize);
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0);
            w.Write(format);
            w.Write(new byte[14]);
        }
        w.Write("data"u8);
        w.Write(declaredDataSize ?? (uint)data.Length);
        w.Write(data);
        w.Flush();
        var file = stream.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        return file;
    }

    /// <summary>A 16-bit mono WAV of <paramref name="seconds"/> of silence.</summary>
    public static byte[] Silence(double seconds, int rate = 8000) => Wav(1, rate, 16, new byte[(int)(seconds * rate) * 2]);

    /// <summary>An Ogg Vorbis stream's first page (identification header) and a last page carrying
    /// <paramref name="samples"/> as its granule position.</summary>
    public static byte[] Ogg(int channels, int rate, long samples)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        Page(w, 0, 2, id);
        Page(w, samples / 2, 0, new byte[20]);
        Page(w, samples, 4, new byte[20]);
        w.Flush();
        return stream.ToArray();
    }

    private static void Page(BinaryWriter w, long granule, byte flags, byte[] packet)
    {
        w.Write("OggS"u8);
        w.Write((byte)0);
        w.Write(flags);
        w.Write(granule);
        w.Write(1234);
        w.Write(0);
        w.Write(0);
        w.Write((byte)1);
        w.Write((byte)packet.Length);
        w.Write(packet);
    }
}
