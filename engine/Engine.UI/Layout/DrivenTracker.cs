namespace Novaro.Engine.UI;

/// <summary>
/// The rectangles one driver (a layout group, a fitter, a scroll view) owns values of: <see cref="Add"/> records
/// ownership on the rectangle (see <see cref="RectTransform.Driver"/>), <see cref="Clear"/> gives all of it up.
/// Drivers clear and refill it each time they lay out.
/// </summary>
public sealed class DrivenTracker
{
    private readonly HashSet<RectTransform> _rects = [];

    public void Add(object driver, RectTransform rect, DrivenProperties properties)
    {
        rect.SetDriven(driver, properties);
        _rects.Add(rect);
    }

    public void Clear(object driver)
    {
        foreach (var r in _rects)
            r.ClearDriven(driver);
        _rects.Clear();
    }
}
