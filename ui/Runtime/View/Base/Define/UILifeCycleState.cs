namespace Novaro;

/// <summary>
/// Where a UI container is in its life. The steps compare these as plain numbers (a step runs only while the
/// state is below its own value), so the order of the values matters.
/// </summary>
public enum UILifeCycleState
{
    Deactive = 1,
    BeforeShow = 2,
    AfterShow = 4,
    Active = 8,
    BeforeHide = 16,
    AfterHide = 32,
}
