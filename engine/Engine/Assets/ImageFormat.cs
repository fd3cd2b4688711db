namespace Novaro.Engine.Assets;

/// <summary>The encodings a <see cref="Texture"/> can carry.</summary>
public enum ImageFormat
{
    Png = 0,
    Jpeg = 1,
}
