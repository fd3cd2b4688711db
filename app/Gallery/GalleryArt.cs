using System.Drawing;
using System.Numerics;
using Novaro.Engine.Graphics;

namespace Novaro.App.Gallery;

/// <summary>The gallery's pictures, drawn in code into one atlas: a rounded panel (nine-sliced) and a disc.</summary>
internal static class GalleryArt
{
    private const int Cell = 32;

    public static SpriteAtlas Create()
    {
        var width = Cell * 2;
        var pixels = new byte[width * Cell * 4];
        Paint(pixels, width, 0, radius: 10);
        Paint(pixels, width, Cell, radius: Cell / 2f);
        var atlas = new SpriteAtlas(Texture.FromPixels(width, Cell, pixels, "gallery atlas"), "gallery");
        atlas.Add("panel", new RectangleF(0, 0, Cell, Cell), border: new Vector4(12, 12, 12, 12));
        atlas.Add("disc", new RectangleF(Cell, 0, Cell, Cell));
        return atlas;
    }

    /// <summary>A white rounded square in the cell at <paramref name="left"/>, its edge softened over one pixel.</summary>
    private static void Paint(byte[] pixels, int width, int left, float radius)
    {
        for (var y = 0; y < Cell; y++)
            for (var x = 0; x < Cell; x++)
            {
                var cx = Math.Clamp(x + 0.5f, radius, Cell - radius);
                var cy = Math.Clamp(y + 0.5f, radius, Cell - radius);
                var distance = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                var alpha = Math.Clamp(radius - distance + 0.5f, 0, 1);
                var i = (y * width + left + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(alpha * 255);
            }
    }
}
