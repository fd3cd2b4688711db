/*
 * Answers size queries either by name or by axis, where 0 is horizontal and any other value
 * vertical. They all end in Get, which scans the object's components on each call and caches
 * nothing. A layout group's sizes are therefore only as fresh as its last input calculation for
 * that axis, which has to run before its parent asks.
 */
namespace Novaro.Engine.UI;

/// <summary>
/// Reads the layout sizes of a rectangle from its enabled <see cref="ILayoutElement"/>s: the highest priority
/// with an opinion (a value ≥ 0) wins, the largest value within one priority. Preferred sizes are at least the
/// minimum. Without any opinion the size is 0.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, Property.MinWidth);

    public static float GetMinHeight(RectTransform rect) => Get(rect, Property.MinHeight);

    /// <summary>
    /// The two scans resolve priority separately, so the minimum may come from a different element
    /// than the preferred width. A minimum of 80 with a preferred width of 50 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, Property.MinWidth), Get(rect, Property.PreferredWidth));

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, Property.MinHeight), Get(rect, Property.PreferredHeight));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Property.FlexibleWidth);

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Property.FlexibleHeight);

    private enum Property
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }

    private static float Get(RectTransform rect, Property property)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var elements = ListPool<ILayoutElement>.Get();
        rect.SceneObject.GetComponents(elements);
        var best = 0f;
        // Starts at the lowest int so that elements with negative priorities can still win.
        var bestPriority = int.MinValue;
        foreach (var e in elements)
        {
            if (e is Scene.Behaviour { IsActiveAndEnabled: false })
                continue;
            var value = property switch
            {
                Property.MinWidth => e.MinWidth,
                Property.PreferredWidth => e.PreferredWidth,
                Property.FlexibleWidth => e.FlexibleWidth,
                Property.MinHeight => e.MinHeight,
                Property.PreferredHeight => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Skipping before the priority test keeps a −1 at priority 1 from hiding a 40 at
            // priority 0.
            if (value < 0)
                continue;
            // A higher priority replaces even a larger value: 30 at priority 1 beats 100 at
            // priority 0, whatever order the components come in.
            if (e.LayoutPriority > bestPriority)
            {
                bestPriority = e.LayoutPriority;
                best = value;
            }
            else if (e.LayoutPriority == bestPriority && value > best)
                best = value;
        }
        ListPool<ILayoutElement>.Release(elements);
        return best;
    }
}
