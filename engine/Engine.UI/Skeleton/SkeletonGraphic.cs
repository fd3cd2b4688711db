using System.Drawing;
using Novaro.Engine.Animation;
using Novaro.Engine.Graphics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>
/// A UI graphic that draws a skeleton: the desktop stand-in draws the skeleton's art (<see cref="Art"/>; none: its
/// colour) over the setup pose's bounds (skeleton units about the object's pivot, so the object's scale sizes it),
/// or over its rectangle when the data gives no bounds. While an animation plays on track 0 the art breathes with
/// the animation's cycle (<see cref="Breath"/>) and turns <see cref="Spin"/> times clockwise about the object's pivot.
/// Its <see cref="AnimationState"/> moves on by the scaled frame time at every update.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    private SkeletonData? _data;
    private Sprite? _art;
    private float _breath = 0.06f;
    private float _spin;
    private bool _premultipliedAlpha;
    // Whether the last drawing showed an animation: its end (or a cleared track) changes the drawing too.
    private bool _drewAnimated;

    /// <summary>The skeleton data asset.</summary>
    [TemplateField]
    public SkeletonData? SkeletonData
    {
        get => _data;
        set
        {
            _data = value;
            AnimationState.Data = value;
            AnimationState.ClearTracks();
            SetDrawingDirty();
        }
    }

    /// <summary>The picture the stand-in draws for the skeleton's attachments.</summary>
    [TemplateField]
    public Sprite? Art
    {
        get => _art;
        set => SetDrawn(ref _art, value);
    }

    /// <summary>How far the art swells at the middle of a cycle (0.06: six percent).</summary>
    [TemplateField]
    public float Breath
    {
        get => _breath;
        set => SetDrawn(ref _breath, value);
    }

    /// <summary>Clockwise turns of the art per cycle of the animation on track 0 (0: it does not turn).</summary>
    [TemplateField]
    public float Spin
    {
        get => _spin;
        set => SetDrawn(ref _spin, value);
    }

    /// <summary>Whether the vertex colours are premultiplied by alpha (kept for the content; the stand-in draws straight alpha).</summary>
    [TemplateField]
    public bool PremultipliedAlpha
    {
        get => _premultipliedAlpha;
        set => SetDrawn(ref _premultipliedAlpha, value);
    }

    public AnimationState AnimationState { get; } = new();

    /// <summary>Makes a skeleton graphic of <paramref name="data"/> on a new object under <paramref name="parent"/>, its rectangle the data's bounds.</summary>
    public static SkeletonGraphic Create(SkeletonData data, Transform parent, string name = "SkeletonGraphic")
    {
        ArgumentNullException.ThrowIfNull(data);
        var rect = RectTransform.Create(name, parent);
        var graphic = rect.SceneObject.AddComponent<SkeletonGraphic>();
        graphic.SkeletonData = data;
        if (!data.Bounds.IsEmpty)
            rect.SizeDelta = new System.Numerics.Vector2(data.Bounds.Width, data.Bounds.Height);
        return graphic;
    }

    /// <summary>Puts the skeleton in its setup pose: every track is cleared.</summary>
    public void SetToSetupPose() => AnimationState.ClearTracks();

    /// <summary>The setup pose's bounds (x, y, width, height); all 0 without data or bounds.</summary>
    public SkeletonBounds GetBounds() => _data?.Bounds ?? default;

    /// <summary>The animation moves the art every frame, and its tracks change without a property.</summary>
    protected internal override bool HasLiveDrawing => true;

    protected internal override bool IsDrawingOutdated() => _drewAnimated || AnimationState.GetCurrent(0) is not null;

    protected override void OnUpdate()
    {
        AnimationState.Update((float)EngineContext.Current.Loop.Clock.DeltaTime);
        if (Spin != 0 && AnimationState.GetCurrent(0) is { } entry)
            Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -2 * MathF.PI * Spin * entry.Progress);
    }

    protected internal override void Populate(GraphicDrawer drawer)
    {
        var bounds = GetBounds();
        var area = bounds.IsEmpty ? drawer.LocalRect : new Rect(bounds.X, bounds.Y, bounds.Width, bounds.Height);
        var current = AnimationState.GetCurrent(0);
        _drewAnimated = current is not null;
        if (current is { } entry)
        {
            var swell = 1 + Breath * MathF.Sin(MathF.PI * entry.Progress);
            var w = area.Width * swell;
            var h = area.Height * swell;
            area = new Rect(area.X - (w - area.Width) / 2, area.Y - (h - area.Height) / 2, w, h);
        }
        drawer.Quad(area, Art?.Texture, Art?.Uv ?? new RectangleF(0, 0, 1, 1), Color);
    }
}
