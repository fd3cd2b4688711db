namespace Novaro.Engine.Assets;

/// <summary>The encodings an <see cref="AudioClip"/> can carry.</summary>
public enum AudioFormat
{
    Wav = 0,
    Ogg = 1,
    Mp3 = 2,
}
