namespace Novaro;

/// <summary>Whether <paramref name="opening"/> may open given <paramref name="forCheck"/>; kept for the logic modules.</summary>
public delegate bool UIOpenRules(UIBase opening, UIBase forCheck);

/// <summary>The awake argument of <see cref="UIComponent"/>.</summary>
public sealed class UIComponentConfig(UIOpenRules openRules)
{
    /// <summary>The LRU group of every UI without a group of its own.</summary>
    public string? uiLru;

    /// <summary>The LRU group of templates without a group of their own.</summary>
    public string? uiTplLru;

    public UIOpenRules openRules { get; } = openRules;
}
