using Novaro.Engine.Tasks;

namespace Novaro;

/// <summary>
/// Opens the named UI: a page by <see cref="_openType"/> on the page stack (unless it is already the top), any
/// other UI beside it. The step waits one frame first (resuming at the Update stage), then opens, awaited, or
/// started in the background with <see cref="_asyncDelayOpen"/>. Answers Success or Failure, never Running.
/// </summary>
/// <remarks>
/// <para>A page-stack operation that the stack drops because another one is running answers Failure: nothing was
/// opened. Failures of an awaited opening end the step and reach the caller of the step.</para>
/// <para>A background opening outlives the step: stopping or aborting the node does not cancel it, and the node
/// answers Success before it is known how the opening ends. Its failures go to the task library's unobserved-failure
/// hook; a cancellation on its way ends it quietly.</para>
/// <para>Pages with rules of their own: <see cref="SandboxPage"/> is opened with <c>OpenParamInt(1)</c> and is
/// pushed instead of resetting the stack when <see cref="MainPage"/> is the top; <see cref="DrawCardPage"/> gets
/// <c>OpenParamInt(_gachaId)</c> when <see cref="_gachaId"/> is above 0. Off the page layer, <see cref="MaskTop"/>
/// is not opened again while it is open; every other UI is opened again at every step.</para>
/// </remarks>
public sealed class OpenUINode : SelectUINode
{
    /// <summary>How a page is opened.</summary>
    public enum OpenType
    {
        ResetStack = 0,
        Open = 1,
        Push = 2,
    }

    public const string SandboxPage = "UISandboxPage";
    public const string MainPage = "UIMainPage";
    public const string DrawCardPage = "UIDrawCardPage";
    public const string MaskTop = "UIMaskTop";

    public OpenType _openType = OpenType.ResetStack;

    /// <summary>Start the opening without awaiting it.</summary>
    public bool _asyncDelayOpen;

    /// <summary>With <see cref="_asyncDelayOpen"/>: ms of scaled game time before the opening; below 1, none.</summary>
    public int _asyncDelayMs;

    /// <summary>The draw page's parameter, passed when above 0.</summary>
    public int _gachaId;

    protected override async ValueTask<State> _OnNext()
    {
        await FrameTasks.NextFrame();
        if (_asyncDelayOpen)
        {
            DelayedOpening().Forget();
            return State.Success;
        }
        return await Opening() ? State.Success : State.Failure;
    }

    private async Task DelayedOpening()
    {
        try
        {
            if (_asyncDelayMs >= 1)
                await FrameTasks.Delay(_asyncDelayMs, DelayClock.Scaled);
            await Opening();
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Opens the UI as the node's fields say; false when the page stack dropped the operation.</summary>
    private async Task<bool> Opening()
    {
        var ui = Registry;
        if (_layer != UILayer.Page)
        {
            if (_ui_name == MaskTop && ui.IsOpening(MaskTop))
                return true;
            await ui.Open(_ui_name, null);
            return true;
        }
        var top = ui.Peak();
        if (top.Length > 0 && top == _ui_name)
            return true;
        var kind = _openType;
        if (kind == OpenType.ResetStack && _ui_name == SandboxPage && top == MainPage)
            kind = OpenType.Push;
        var param = PageParam();
        switch (kind)
        {
            case OpenType.Push:
                // A stack operation already running makes the stack drop this one: it answers no page.
                return await ui.Push(_ui_name, param, false) is not null;
            case OpenType.Open:
                await ui.Open(_ui_name, param);
                return true;
            case OpenType.ResetStack:
                return await ui.ResetStack(_ui_name, param) is not null;
            default:
                return true;
        }
    }

    private IUIParam? PageParam() => _ui_name switch
    {
        SandboxPage => new OpenParamInt(1),
        DrawCardPage when _gachaId > 0 => new OpenParamInt(_gachaId),
        _ => null,
    };
}
