namespace Novaro.Engine.UI;

/// <summary>A component told when its object's rectangle changed size (its own values, its parent's, or a layout's).</summary>
public interface IRectSizeListener
{
    void OnRectSizeChanged();
}
