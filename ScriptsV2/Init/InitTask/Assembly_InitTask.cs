using Novaro;
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;

namespace Corvane;

/// <summary>The first step: the logos, the log sink, the device tier, a screen that never sleeps, the framework modules.</summary>
public sealed class Assembly_InitTask : AInitTask
{
    public override async Task<bool> Run(InitUI initUI)
    {
        await initUI.WaitLogoComplete();
        BootHooks.Track(100001);
        Log.SetLog(new ConsoleLogger());
        DeviceTierSystem.InitializeAndApply();
        EngineContext.Current.Screen.SleepTimeout = Screen.NeverSleep;
        initUI.ShowTips("Game Init...", 0, 0);
        Game.EventSystem.Add([
            typeof(Novaro.AssemblyMarker).Assembly,
            typeof(Novaro.View.AssemblyMarker).Assembly,
            typeof(Novaro.UI.View.AssemblyMarker).Assembly,
            typeof(Corvane.Model.Define.AssemblyMarker).Assembly,
        ]);
        return true;
    }
}
