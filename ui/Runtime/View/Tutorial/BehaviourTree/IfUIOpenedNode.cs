namespace Novaro;

/// <summary>
/// Answers Success when the named UI is open, Failure otherwise; never Running. The first showing UI of that class
/// (after-show, active or before-hide, in registry order) is visited under its container's lock, and counts as
/// open only when its container is Active: a UI in the middle of its show or hide sequence is not open.
/// </summary>
/// <remarks>Failures of the visit (no UI framework, a lock that cannot be taken) reach the caller of the step.</remarks>
public sealed class IfUIOpenedNode : SelectUINode
{
    protected override async ValueTask<State> _OnNext()
    {
        var open = false;
        await UIVisitor.VisitOne(_ui_name, ui => open = ui.GetParent<UIBase>()?.is_active == true, true);
        return open ? State.Success : State.Failure;
    }
}
