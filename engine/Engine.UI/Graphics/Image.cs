using System.Drawing;
using Novaro.Engine.Graphics;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>
/// Draws a <see cref="Graphics.Sprite"/> (none: a plain colour) over its rectangle, as <see cref="ImageType"/>
/// says. Its preferred size is the sprite's pixel size (divided by <see cref="PixelsPerUnitMultiplier"/>), which
/// <see cref="SetNativeSize"/> applies.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private float _fillAmount = 1;
    private ImageType _type = ImageType.Simple;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private int _fillOrigin;
    private float _pixelsPerUnitMultiplier = 1;

    [TemplateField]
    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value))
                return;
            _sprite = value;
            SetDrawingDirty();
            if (IsAlive && HasAwoken)
                SetLayoutDirty();
        }
    }

    [TemplateField]
    public ImageType Type
    {
        get => _type;
        set => SetDrawn(ref _type, value);
    }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    [TemplateField]
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => SetDrawn(ref _preserveAspect, value);
    }

    /// <summary>Sliced images draw their centre when set.</summary>
    [TemplateField]
    public bool FillCenter
    {
        get => _fillCenter;
        set => SetDrawn(ref _fillCenter, value);
    }

    [TemplateField]
    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => SetDrawn(ref _fillMethod, value);
    }

    /// <summary>0: fill from the left (horizontal) or bottom (vertical); 1: from the right or top.</summary>
    [TemplateField]
    public int FillOrigin
    {
        get => _fillOrigin;
        set => SetDrawn(ref _fillOrigin, value);
    }

    /// <summary>How much of a filled image shows, 0..1.</summary>
    [TemplateField]
    public float FillAmount
    {
        get => _fillAmount;
        set => SetDrawn(ref _fillAmount, Math.Clamp(value, 0, 1));
    }

    /// <summary>Sliced borders are drawn at sprite pixels divided by this.</summary>
    [TemplateField]
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => SetDrawn(ref _pixelsPerUnitMultiplier, value);
    }

    public float MinWidth => 0;

    public float PreferredWidth => _sprite is null ? 0 : _sprite.Size.X / PixelsPerUnitMultiplier;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight => _sprite is null ? 0 : _sprite.Size.Y / PixelsPerUnitMultiplier;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Sets the rectangle's size to the sprite's pixel size; nothing without a sprite.</summary>
    public override void SetNativeSize()
    {
        if (_sprite is null)
            return;
        var rect = Rect;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = _sprite.Size / PixelsPerUnitMultiplier;
    }

    protected internal override void Populate(GraphicDrawer drawer)
    {
        var local = drawer.LocalRect;
        var texture = _sprite?.Texture;
        var uv = _sprite?.Uv ?? new RectangleF(0, 0, 1, 1);
        if (Type == ImageType.Sliced && _sprite is { HasBorder: true })
        {
            drawer.NineSlice(local, _sprite, 1 / PixelsPerUnitMultiplier, Color, FillCenter);
            return;
        }
        if (PreserveAspect && _sprite is not null)
            local = FitAspect(local, _sprite.Size.X / _sprite.Size.Y);
        if (Type == ImageType.Filled)
        {
            if (_fillAmount <= 0)
                return;
            (local, uv) = Fill(local, uv);
        }
        drawer.Quad(local, texture, uv, Color);
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return r with { X = r.X + (r.Width - w) / 2, Width = w };
        }
        var h = r.Width / aspect;
        return r with { Y = r.Y + (r.Height - h) / 2, Height = h };
    }

    private (Rect, RectangleF) Fill(Rect r, RectangleF uv)
    {
        var a = _fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * a;
            var uw = uv.Width * a;
            return FillOrigin == 0
                ? (r with { Width = w }, uv with { Width = uw })
                : (r with { X = r.XMax - w, Width = w }, uv with { X = uv.Right - uw, Width = uw });
        }
        var h = r.Height * a;
        var uh = uv.Height * a;
        // Texture rows run top-down, local y runs up: the bottom of the rectangle is the bottom of the uv rect.
        return FillOrigin == 0
            ? (r with { Height = h }, uv with { Y = uv.Bottom - uh, Height = uh })
            : (r with { Y = r.YMax - h, Height = h }, uv with { Height = uh });
    }
}
