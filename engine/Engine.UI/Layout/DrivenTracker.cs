namespace Novaro.Engine.UI;

/// <summary>The rectangles one driver owns values of; cleared and refilled each time the driver lays out.</summary>
internal sealed class DrivenTracker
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
