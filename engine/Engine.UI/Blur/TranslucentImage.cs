using System.Drawing;
using System.Numerics;
using Novaro.Engine.Graphics;
using Novaro.Engine.Rendering;

namespace Novaro.Engine.UI.Blur;

/// <summary>
/// Shows, over its rectangle, the part of <see cref="source"/>'s blurred picture that lies under it (the source
/// camera's picture as the camera of this image's canvas sees it), tinted by its colour. Without a source, or
/// before the source's first render, it draws its colour alone. The picture is the one of the source's
/// latest render: a source rendered by a camera of lower depth than this image's is this frame's.
/// </summary>
public sealed class TranslucentImage : Graphic
{
    public TranslucentBlurSource? source;

    private RectangleF _uv = new(0, 0, 1, 1);
    private Texture? _drawnTexture;

    /// <summary>The texture drawn now: the source's output, or null.</summary>
    public Texture? Texture => source is { IsAlive: true } ? source.Output : null;

    /// <summary>The source's picture appears, goes and moves under the image without a property of its own changing.</summary>
    protected internal override bool HasLiveDrawing => true;

    protected internal override bool IsDrawingOutdated()
    {
        var texture = Texture;
        return !ReferenceEquals(texture, _drawnTexture) || (texture is not null && UvUnder(source!.Camera) != _uv);
    }

    protected internal override void Populate(GraphicDrawer drawer)
    {
        var texture = Texture;
        _drawnTexture = texture;
        if (texture is not null)
            _uv = UvUnder(source!.Camera);
        drawer.Quad(drawer.LocalRect, texture, _uv, Color);
    }

    private RectangleF UvUnder(Camera? sourceCamera)
    {
        var view = Canvas?.RootCanvas.WorldCamera ?? sourceCamera;
        if (view is null)
            return new RectangleF(0, 0, 1, 1);
        Span<Vector3> corners = stackalloc Vector3[4];
        Rect.GetWorldCorners(corners);
        var size = view.PixelSize;
        if (size.X <= 0 || size.Y <= 0)
            return new RectangleF(0, 0, 1, 1);
        var min = view.WorldToScreenPoint(corners[0]);
        var max = view.WorldToScreenPoint(corners[2]);
        return new RectangleF(min.X / size.X, 1 - max.Y / size.Y, (max.X - min.X) / size.X, (max.Y - min.Y) / size.Y);
    }
}
