using System.Numerics;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>Small builders for screens laid out in code, in reference pixels from the parent's top left (x right, y down).</summary>
public static class UIPlacement
{
    /// <summary>A rectangle of <paramref name="w"/> × <paramref name="h"/> at (<paramref name="x"/>, <paramref name="y"/>) from the parent's top left.</summary>
    public static RectTransform Place(string name, Transform parent, float x, float y, float w, float h)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, -y);
        return rect;
    }

    /// <summary>A rectangle filling its parent, <paramref name="inset"/> pixels in from every edge.</summary>
    public static RectTransform Stretch(string name, Transform parent, float inset = 0)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(inset);
        rect.OffsetMax = new Vector2(-inset);
        return rect;
    }

    /// <summary>A plain colour over the rectangle that takes no pointer hits.</summary>
    public static Image Fill(RectTransform rect, ColorRgba color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A line of text over the rectangle that takes no pointer hits.</summary>
    public static Label Text(RectTransform rect, string text, float size, TextAnchor alignment, ColorRgba color)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }
}
