using Corvane.Friend.View;
using Novaro;
using Novaro.Engine.Tasks;

namespace Corvane;

/// <summary>
/// The sample game's entry point, called by the boot hand-over: it loads the language table and the friend table,
/// adds the UI services, opens the friend page through the UI framework and closes the boot screen; then the guided
/// flow runs, unless a tour was asked for (<see cref="SampleTour"/>).
/// </summary>
public static class Entry
{
    public static void Run()
    {
        Log.Info("[Entry] the sample game starts");
        StartAsync().Forget(e => Log.Error("[Entry] the sample game could not start: " + e));
    }

    private static async Task StartAsync()
    {
        // The game owns the asset service; its loads, the language tables and the UI instances go through it.
        if (Game.Scene.GetComponent<AssetPackageComponent>() is null)
            Game.Scene.AddComponent<AssetPackageComponent, AssetPackageComponentConfig>(new AssetPackageComponentConfig(
                new Dictionary<string, int> { [GameUI.UILru] = 8, [GameUI.TemplateLru] = 64 }, null));
        if (LocalizeComponent.Instance is { } localize)
            await localize.Load();
        await GameModel.LoadAsync();
        await GameUI.StartAsync();
        var page = await UIComponent.Instance!.Open<FriendPage>(null);
        InitUI.Instance?.Close();
        var rows = page.list.content!.SceneObject.Children.Count(c => c.ActiveSelf);
        Log.Info($"[Entry] the friend page is open through the UI framework ({UIComponent.Instance!.IsOpening<FriendPage>()}): " +
                 $"the friend list shows {page.list.totalCount} friends, {rows} rows have objects");
        // A tour (for unattended runs) walks the screens itself; otherwise the guided flow takes the player on.
        if (!await SampleTour.RunIfAsked())
            GuidedFlow.Start();
    }
}
