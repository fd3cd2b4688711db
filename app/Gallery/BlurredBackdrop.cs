using System.Drawing;
using System.Numerics;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Novaro.App.Gallery;

/// <summary>
/// Shows, under its rectangle, the blurred picture of what the source camera drew there: each frame it points
/// its raw image at the blur source's output and at the part of it that lies under the rectangle.
/// </summary>
internal sealed class BlurredBackdrop : Behaviour
{
    public BlurSource? Source { get; set; }

    /// <summary>The camera this backdrop's canvas is drawn with.</summary>
    public Camera? ViewCamera { get; set; }

    protected override void OnLateUpdate()
    {
        if (Source?.Output is not { } output || ViewCamera is null || SceneObject.GetComponent<RawImage>() is not { } image)
            return;
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)Transform).GetWorldCorners(corners);
        var size = ViewCamera.PixelSize;
        var min = ViewCamera.WorldToScreenPoint(corners[0]);
        var max = ViewCamera.WorldToScreenPoint(corners[2]);
        image.Texture = output;
        image.UvRect = new RectangleF(min.X / size.X, 1 - max.Y / size.Y, (max.X - min.X) / size.X, (max.Y - min.Y) / size.Y);
    }
}
