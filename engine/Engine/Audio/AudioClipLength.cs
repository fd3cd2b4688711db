using System.Runtime.CompilerServices;
using Novaro.Engine.Assets;
using Novaro.Engine.Diagnostics;

namespace Novaro.Engine.Audio;

/// <summary>A clip's length in seconds as its headers tell it: the WAV header, or an Ogg Vorbis stream's last
/// granule position; 0 when the headers do not tell (MP3, damaged data; damaged data is also logged as a
/// warning). Read once per clip.</summary>
public static class AudioClipLength
{
    private static readonly ConditionalWeakTable<AudioClip, StrongBox<double>> s_lengths = new();

    public static double Of(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.LengthSeconds > 0 || clip.Format != AudioFormat.Ogg)
            return clip.LengthSeconds;
        return s_lengths.GetValue(clip, static c =>
        {
            try
            {
                return new StrongBox<double>(OggHeader.Read(c.EncodedBytes).LengthSeconds);
            }
            catch (InvalidDataException e)
            {
                EngineConsole.Warning($"[Audio] the clip \"{c.Name}\" is damaged, so its length is taken as 0 s: {e.Message}");
                return new StrongBox<double>(0);
            }
        }).Value;
    }
}
