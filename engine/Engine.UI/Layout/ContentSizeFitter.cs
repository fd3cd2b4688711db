using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>How a <see cref="ContentSizeFitter"/> sizes one axis.</summary>
public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}

/// <summary>
/// Sizes its own rectangle to its layout size (from the layout elements on the same object, such as a layout
/// group or a label) along each axis that is not <see cref="FitMode.Unconstrained"/>; it owns that axis's size.
/// </summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    private readonly DrivenTracker _tracker = new();
    private FitMode _horizontal;
    private FitMode _vertical;

    [TemplateField]
    public FitMode HorizontalFit
    {
        get => _horizontal;
        set
        {
            _horizontal = value;
            SetDirty();
        }
    }

    [TemplateField]
    public FitMode VerticalFit
    {
        get => _vertical;
        set
        {
            _vertical = value;
            SetDirty();
        }
    }

    public void SetLayoutHorizontal()
    {
        _tracker.Clear(this);
        Fit(0);
    }

    public void SetLayoutVertical() => Fit(1);

    public void SetDirty()
    {
        if (IsActiveAndEnabled && Transform is RectTransform rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    protected override void OnEnabled() => SetDirty();

    protected override void OnDisabled()
    {
        _tracker.Clear(this);
        if (Transform is RectTransform rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    private void Fit(int axis)
    {
        var mode = axis == 0 ? _horizontal : _vertical;
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rect)
            return;
        _tracker.Add(this, rect, axis == 0 ? DrivenProperties.SizeDeltaX : DrivenProperties.SizeDeltaY);
        rect.SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis));
    }
}
