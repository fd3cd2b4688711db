using Novaro.Engine.UI;

namespace Novaro;

/// <summary>Clickable lookups for tutorials.</summary>
public static class TutorialEx
{
    public static bool TryGetClickable(UIBase? ui, string clickable_name, out ButtonClickBinder? click_binder, out IClickableEvent? clickable, int depth, GetTplName? getter) =>
        ui.TryGetClickable(clickable_name, out click_binder, out clickable, depth, getter);

    /// <summary>The binder's clickable of that name, or null.</summary>
    public static IClickableEvent? TryGetClickable(ReferenceBinder binder, string clickable_name) =>
        binder.TryGetClickable(clickable_name, out var clickable) ? clickable : null;
}
