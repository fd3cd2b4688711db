namespace Novaro;

/// <summary>The layer a UI lives on; <see cref="Template"/> marks child templates, which are never opened on their own.</summary>
public enum UILayer
{
    Template = 0,
    Page = 1,
    Window = 2,
    Widget = 3,
    Top = 4,
}
