/*
 * Turns registered sprite renderers into textured quads in the context's draw list, once per
 * camera. Renderers add themselves when enabled and leave when disabled, so the registration list
 * holds enable order. Each draw sorts a scratch copy, leaving that order intact for later cameras.
 */
using System.Drawing;
using System.Numerics;

namespace Novaro.Engine.Rendering;

/// <summary>Draws the enabled sprite renderers for each camera.</summary>
internal sealed class SpriteDrawer : ICameraDrawer
{
    private readonly List<SpriteRenderer> _renderers = [];
    private readonly List<SpriteRenderer> _sorted = [];

    public int DrawOrder => -1000;

    public void Add(SpriteRenderer renderer)
    {
        if (!_renderers.Contains(renderer))
            _renderers.Add(renderer);
    }

    public void Remove(SpriteRenderer renderer) => _renderers.Remove(renderer);

    public void DrawForCamera(RenderContext context, in CameraData camera)
    {
        if (_renderers.Count == 0)
            return;
        _sorted.Clear();
        _sorted.AddRange(_renderers);
        for (var i = 1; i < _sorted.Count; i++)
        {
            var r = _sorted[i];
            var j = i - 1;
            // Strict comparison keeps ties in enable order; moving equal entries would reorder
            // overlapping sprites.
            while (j >= 0 && _sorted[j].SortingOrder > r.SortingOrder)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = r;
        }
        var height = camera.PixelHeight;
        var cam = camera.Camera;
        foreach (var r in _sorted)
        {
            if (r.Sprite is not { } sprite)
                continue;
            var size = sprite.Size / sprite.PixelsPerUnit;
            // Pivot acts as a fraction of size: 200 pixels at 100 per unit span 2 units, so pivot
            // 0.5 gives -1 to 1.
            var min = -sprite.Pivot * size;
            var max = min + size;
            var m = r.Transform.LocalToWorld;
            Vector2 Corner(float x, float y)
            {
                var s = cam.WorldToScreenPoint(Vector3.Transform(new Vector3(x, y, 0), m));
                // Flips y against the camera height: at 600, y 100 becomes 500.
                return new Vector2(s.X, height - s.Y);
            }
            var quad = new Quad(Corner(min.X, max.Y), Corner(max.X, max.Y), Corner(max.X, min.Y), Corner(min.X, min.Y));
            var uv = sprite.Uv;
            // Negative extents mirror the picture without moving the quad: X 0.25, width 0.5
            // becomes X 0.75, width -0.5.
            if (r.FlipX)
                uv = new RectangleF(uv.Right, uv.Y, -uv.Width, uv.Height);
            if (r.FlipY)
                uv = new RectangleF(uv.X, uv.Bottom, uv.Width, -uv.Height);
            context.DrawList.DrawQuad(quad, sprite.Texture, uv, r.Color);
        }
    }

    public void DrawOverlay(RenderContext context)
    {
    }
}
