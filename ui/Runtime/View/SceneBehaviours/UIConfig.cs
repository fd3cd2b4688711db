using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>The authored settings of a UI asset, on its root scene object. Read-only to code.</summary>
public sealed class UIConfig : Behaviour
{
    [TemplateField]
    public UIProperty property { get; private set; } = new();

    /// <summary>After showing, wait for the intro; before hiding, play and wait for the outro.</summary>
    [TemplateField]
    public bool waitAnim { get; private set; } = true;
}
