using Novaro;
using Novaro.Engine.UI;

namespace Corvane.Friend.View;

/// <summary>
/// The sample game's first page: the player's friends in a recycling list (only the rows in view have objects),
/// filtered by three tabs, with jumps to the first and last friend and the add-friend window.
/// </summary>
[UIAlias("")]
public sealed class FriendPage : Entity
{
    public RecycleVerticalScrollRect list = null!;

    public Label summary = null!;

    public Label requests = null!;

    public Label position = null!;

    public Label empty = null!;

    public ToggleGroupEx tabMarks = null!;

    public readonly Toggle[] tabs = new Toggle[3];

    public readonly Label[] tabCounts = new Label[3];

    /// <summary>The friends the list shows, in order.</summary>
    public IReadOnlyList<FriendInfo> shown = [];

    public FriendFilter filter;

    /// <summary>Friend requests sent from the add-friend window while this page was open.</summary>
    public int requestsSent;
}

[UILifeCycle(nameof(FriendPage))]
public sealed class FriendPageLifecycle : AuiBaseLifecycle<FriendPage>
{
    /// <summary>Seconds a jump to the first or last friend takes.</summary>
    public const float JumpSeconds = 0.45f;

    private static readonly string[] s_tabs = ["tab_all", "tab_online", "tab_offline"];
    private static readonly string[] s_counts = ["count_all", "count_online", "count_offline"];

    public override void Awake4Gen(UIBase self)
    {
        var page = self.GetComponent<FriendPage>()!;
        UIButtons.Add(self, "add", () => UIComponent.Instance!.Open<AddFriendWindow>(null));
        UIButtons.Add(self, "first", () => Jump(page, 0));
        UIButtons.Add(self, "last", () => Jump(page, LastStart(page)));
        for (var i = 0; i < s_tabs.Length; i++)
        {
            var filter = (FriendFilter)i;
            UIButtons.Add(self, s_tabs[i], () => ShowFilter(page, filter));
        }
    }

    public override async Task AwakeAfterBinding(FriendPage self)
    {
        var container = self.GetParent<UIBase>()!;
        self.list = UIButtons.Ref<RecycleVerticalScrollRect>(container, "list");
        self.summary = UIButtons.Ref<Label>(container, "summary");
        self.requests = UIButtons.Ref<Label>(container, "requests");
        self.position = UIButtons.Ref<Label>(container, "position");
        self.empty = UIButtons.Ref<Label>(container, "empty");
        self.tabMarks = UIButtons.Ref<ToggleGroupEx>(container, "tabs");
        for (var i = 0; i < s_tabs.Length; i++)
        {
            self.tabs[i] = UIButtons.Ref<Toggle>(container, s_tabs[i]);
            self.tabCounts[i] = UIButtons.Ref<Label>(container, s_counts[i]);
        }
        self.filter = FriendFilter.All;
        self.requestsSent = 0;
        self.shown = GameModel.Friends.Filtered(FriendFilter.All);
        self.list.onValueChanged.AddListener(_ => ShowPosition(self));
        FriendList.Bind(self, container);
        await Task.CompletedTask;
    }

    public override async Task BeforeShow(FriendPage self, IUIParam? param)
    {
        var book = GameModel.Friends;
        self.summary.Text = FriendLook.Format("friend/summary", FriendLook.Number(book.OnlineCount), FriendLook.Number(book.Friends.Count));
        for (var i = 0; i < self.tabCounts.Length; i++)
            self.tabCounts[i].Text = FriendLook.Number(book.Filtered((FriendFilter)i).Count);
        ShowRequests(self);
        await FriendList.Show(self, self.filter);
        ShowPosition(self);
    }

    public override void Destroy(FriendPage self)
    {
        self.list?.onValueChanged.RemoveAllListeners();
        self.shown = [];
    }

    /// <summary>Shows the friends of <paramref name="filter"/> from the top; the tab's mark follows.</summary>
    public static async Task ShowFilter(FriendPage page, FriendFilter filter)
    {
        page.tabMarks.SetIndex((int)filter, false);
        if (page.filter == filter)
            return;
        page.filter = filter;
        await FriendList.Show(page, filter);
        ShowPosition(page);
    }

    private static async Task Jump(FriendPage page, int index)
    {
        if (index < 0 || index >= page.shown.Count)
            return;
        await page.list.ScrollToCellWithinTime(index, JumpSeconds);
        ShowPosition(page);
    }

    /// <summary>The first friend of the view that ends with the last friend: the view is full at the end of the list.</summary>
    private static int LastStart(FriendPage page)
    {
        var inView = page.list.GetLastItem(out _) - page.list.GetFirstItem(out _);
        return Math.Max(0, page.shown.Count - Math.Max(1, inView));
    }

    internal static void ShowRequests(FriendPage page) =>
        page.requests.Text = page.requestsSent == 0 ? "" : FriendLook.Format("friend/requests", page.requestsSent);

    /// <summary>"Showing 12–19 of 10,000": the friends in view, counted from 1.</summary>
    public static void ShowPosition(FriendPage page)
    {
        var total = page.shown.Count;
        page.empty.SceneObject.SetActive(total == 0);
        if (total == 0)
        {
            page.position.Text = "";
            return;
        }
        var first = Math.Clamp(page.list.GetFirstItem(out _), 0, total - 1);
        var last = Math.Clamp(page.list.GetLastItem(out _), first, total - 1);
        page.position.Text = FriendLook.Format("friend/position", FriendLook.Number(first + 1), FriendLook.Number(last + 1), FriendLook.Number(total));
    }
}
