/*
 * Supplies hand-set layout sizes, which LayoutUtility reads when sizes are resolved, and an ignore
 * flag, which LayoutGroup reads while collecting its children. The property setters go through
 * Set, which stores a changed value and queues a rebuild through LayoutRebuilder. Enabling and
 * disabling queue one as well, because both readers skip a disabled element.
 */
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>Overrides the layout sizes of its object (priority 1; −1 keeps another element's value), or takes it out of its group's layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignore;
    /// <summary>
    /// Zero is an opinion, not a blank: a MinWidth of 0 here beats a minimum of 120 from a priority
    /// 0 group on the same object.
    /// </summary>
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    private int _priority = 1;

    [TemplateField]
    public bool IgnoreLayout
    {
        get => _ignore;
        set => Set(ref _ignore, value);
    }

    [TemplateField]
    public float MinWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    [TemplateField]
    public float MinHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    [TemplateField]
    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    [TemplateField]
    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    [TemplateField]
    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    [TemplateField]
    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    [TemplateField]
    public int LayoutPriority
    {
        get => _priority;
        set => Set(ref _priority, value);
    }

    /// <summary>
    /// Nothing to measure, since the sizes are assigned rather than derived from children.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnEnabled() => MarkDirty();

    protected override void OnDisabled() => MarkDirty();

    private void Set<T>(ref T field, T value)
    {
        // Assigning the current value again queues no rebuild.
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        // While CanvasUpdateRegistry.IsRebuildingLayout is true the rebuilder ignores this
        // request, so a change made then is stored but queues nothing.
        if (Transform is RectTransform rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
