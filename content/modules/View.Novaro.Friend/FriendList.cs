using Novaro;

namespace Corvane.Friend.View;

/// <summary>
/// The friend page's recycling list bound to the UI framework: its rows are <see cref="FriendItem"/> templates of
/// the page, made only for the friends in view and reused as the list scrolls.
/// </summary>
internal static class FriendList
{
    public static void Bind(FriendPage page, UIBase container) =>
        RecycleScrollComponentSystem.Init(page.list, container, index => new FriendItemParam(page.shown[index], index), Refresh, typeof(FriendItem));

    /// <summary>Shows the friends of <paramref name="filter"/> from the first one.</summary>
    public static async Task Show(FriendPage page, FriendFilter filter)
    {
        page.shown = GameModel.Friends.Filtered(filter);
        page.list.totalCount = page.shown.Count;
        await RecycleScrollComponentSystem.RefillFromStart(page.list);
    }

    private static Task Refresh(Entity ui, IUIParam? param)
    {
        FriendItemLifecycle.Fill((FriendItem)ui, (FriendItemParam)param!);
        return Task.CompletedTask;
    }
}
