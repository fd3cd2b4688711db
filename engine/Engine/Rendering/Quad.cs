using System.Drawing;
using System.Numerics;

namespace Novaro.Engine.Rendering;

/// <summary>Four corners in surface pixels (origin top left, y down), clockwise on screen from the top left.</summary>
public readonly record struct Quad(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft)
{
    public static Quad FromRectangle(RectangleF r) =>
        new(new Vector2(r.Left, r.Top), new Vector2(r.Right, r.Top), new Vector2(r.Right, r.Bottom), new Vector2(r.Left, r.Bottom));

    /// <summary>The smallest axis-aligned rectangle holding the four corners.</summary>
    public RectangleF Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(TopLeft, TopRight), Vector2.Min(BottomRight, BottomLeft));
            var max = Vector2.Max(Vector2.Max(TopLeft, TopRight), Vector2.Max(BottomRight, BottomLeft));
            return new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>True when the edges run along the axes (no rotation or skew).</summary>
    public bool IsAxisAligned => TopLeft.Y == TopRight.Y && BottomLeft.Y == BottomRight.Y && TopLeft.X == BottomLeft.X && TopRight.X == BottomRight.X;
}
