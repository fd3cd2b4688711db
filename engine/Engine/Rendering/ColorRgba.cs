namespace Novaro.Engine.Rendering;

/// <summary>An 8-bit-per-channel colour, straight (not premultiplied) alpha.</summary>
public readonly record struct ColorRgba(byte R, byte G, byte B, byte A = 255)
{
    public static ColorRgba White => new(255, 255, 255);

    public static ColorRgba Black => new(0, 0, 0);

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
