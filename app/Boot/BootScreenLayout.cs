using System.Drawing;

namespace Novaro.App.Boot;

/// <summary>Where the boot screen puts its parts on a surface of a given size, in pixels.</summary>
public readonly record struct BootScreenLayout(float TitleTop, float TitleFontSize, RectangleF Bar, float StatusFontSize)
{
    public static BootScreenLayout For(float width, float height)
    {
        var barWidth = width * 0.5f;
        var barHeight = MathF.Max(8, height * 0.025f);
        return new BootScreenLayout(
            TitleTop: height * 0.30f,
            TitleFontSize: MathF.Max(16, height * 0.12f),
            Bar: new RectangleF((width - barWidth) / 2, height * 0.62f, barWidth, barHeight),
            StatusFontSize: MathF.Max(12, height * 0.035f));
    }

    /// <summary>The full-width band the title's line of text lies in.</summary>
    public RectangleF TitleBand(float width) => new(0, TitleTop, width, TitleFontSize);
}
