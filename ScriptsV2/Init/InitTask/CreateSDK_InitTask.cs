using Novaro.EventTypes;
using Novaro;

namespace Corvane;

/// <summary>The last step: the end-of-boot event, with all its handlers awaited.</summary>
public sealed class CreateSDK_InitTask : AInitTask
{
    public override async Task<bool> Run(InitUI initUI)
    {
        initUI.ShowTips("Loaded Dlls finished ...", 4, 0);
        await Game.EventSystem.Publish(new OnAppFinish_Start());
        return true;
    }
}
