using System.Numerics;
using Novaro.Engine.Hosting;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>One-call edits of rectangle transforms.</summary>
public static class RectTransformEx
{
    /// <summary>
    /// Places <paramref name="rect"/> at the pointer's place on <paramref name="canvas"/> (screen pixels) with its
    /// pivot following the pointer across the screen, so that near the right or top edge it opens to the left or
    /// downwards. The canvas's transform must be a rectangle transform.
    /// </summary>
    public static void KeepInScreen(this RectTransform rect, Vector2 mouse_position, Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(canvas);
        var screen = EngineContext.Current.Screen;
        float w = screen.Width, h = screen.Height;
        var r = canvas.SceneObject.Transform as RectTransform
            ?? throw new InvalidOperationException("the canvas's transform is not a rectangle transform");
        var scale = r.LocalScale;
        var pivot = r.Pivot;
        var size = r.Rect.Size;
        var at = r.Position;
        rect.Pivot = new Vector2(mouse_position.X / w, mouse_position.Y / h);
        rect.Position = new Vector3(
            at.X - scale.X * pivot.X * size.X + scale.X * (mouse_position.X * size.X / w),
            at.Y - scale.Y * pivot.Y * size.Y + scale.Y * (mouse_position.Y * size.Y / h),
            at.Z);
    }

    public static void SetLeft(this RectTransform rect, float left) => rect.OffsetMin = rect.OffsetMin with { X = left };

    public static void SetBottom(this RectTransform rect, float bottom) => rect.OffsetMin = rect.OffsetMin with { Y = bottom };

    /// <summary>Offset maximum x = <paramref name="right"/>, as given (not negated).</summary>
    public static void SetRight(this RectTransform rect, float right) => rect.OffsetMax = rect.OffsetMax with { X = right };

    /// <summary>Offset maximum y = −<paramref name="top"/>.</summary>
    public static void SetTop(this RectTransform rect, float top) => rect.OffsetMax = rect.OffsetMax with { Y = -top };

    public static void SetRightTop(this RectTransform rect, float right, float top) => rect.OffsetMax = new Vector2(right, -top);

    public static void SetLeftBottom(this RectTransform rect, float left, float bottom) => rect.OffsetMin = new Vector2(left, bottom);
}
