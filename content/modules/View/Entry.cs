using Corvane.Friend.View;
using Novaro;
using Novaro.Engine.Tasks;

namespace Corvane;

/// <summary>
/// The sample game's entry point, called by the boot hand-over: it loads the game's language table and the friend
/// table from the content package, puts the friend list on screen and closes the boot screen.
/// </summary>
public static class Entry
{
    /// <summary>The screen shown once <see cref="Run"/> has loaded what it needs; none before.</summary>
    public static FriendListScreen? Screen { get; private set; }

    public static void Run()
    {
        Log.Info("[Entry] the sample game starts");
        ShowAsync().Forget(e => Log.Error("[Entry] the friend list could not be shown: " + e));
    }

    private static async Task ShowAsync()
    {
        // The game owns the asset service; its loads and the language tables go through it.
        if (Game.Scene.GetComponent<AssetPackageComponent>() is null)
            Game.Scene.AddComponent<AssetPackageComponent, AssetPackageComponentConfig>(new AssetPackageComponentConfig(null, null));
        if (LocalizeComponent.Instance is { } localize)
            await localize.Load();
        await GameModel.LoadAsync();
        var screen = Screen ??= new FriendListScreen(Text);
        screen.Show(GameModel.Friends);
        InitUI.Instance?.Close();
        Log.Info($"[Entry] the friend list screen shows {screen.Rows.Count} friends, {GameModel.Friends.OnlineCount} online: \"{screen.Title.Text}\"");
    }

    private static string Text(string key) => LocalizeComponent.Instance?.GetText(key) ?? key;
}
