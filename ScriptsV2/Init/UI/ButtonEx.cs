using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// A button with the click event under its UI-framework name <see cref="onClick"/>; listeners run in the order
/// they were added, and a hidden button takes no clicks.
/// </summary>
public class ButtonEx : Button
{
    public UIEvent onClick => OnClick;
}
