namespace Corvane;

/// <summary>
/// The layer a legacy UI class is shown on. Attributes compare by class and field values, so two layer attributes of
/// the same class are one layer (one root under the UI root).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public abstract class UILayer : Attribute, IComparable<UILayer>
{
    public abstract string GetName();

    public abstract int GetOrder();

    public int CompareTo(UILayer? other) => GetOrder().CompareTo(other?.GetOrder() ?? int.MinValue);
}

/// <summary>Panels: stacked, auto-hiding the panels under them. Order 100.</summary>
public sealed class PanelLayer : UILayer
{
    public override string GetName() => "PanelLayer";

    public override int GetOrder() => 100;
}

/// <summary>Windows: shown over the panels and released whenever hidden. Order 200.</summary>
public sealed class WindowLayer : UILayer
{
    public override string GetName() => "WindowLayer";

    public override int GetOrder() => 200;
}

/// <summary>The folder of a legacy UI class's template under "Assets/Res/Arts/Global/UI/".</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class UIPathAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}
