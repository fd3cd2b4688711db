namespace Novaro.Engine.UI;

/// <summary>
/// Something with layout sizes. The rebuilder calls the horizontal input calculation on every element of a
/// layout tree, children first, before it reads the widths, then the vertical one before the heights.
/// A negative size means "no opinion".
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    /// <summary>Among the elements of one object, the highest priority with an opinion decides.</summary>
    int LayoutPriority { get; }
}

/// <summary>Sets rect values during a layout rebuild: all widths top-down, then all heights top-down.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller of its children's rectangles.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller of its own rectangle (runs before the groups of the same object).</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>An element that can ask its layout group to leave it alone.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
