namespace Novaro;

/// <summary>The authored properties of a UI asset.</summary>
public sealed class UIProperty
{
    public UILayer ui_layer;
}
