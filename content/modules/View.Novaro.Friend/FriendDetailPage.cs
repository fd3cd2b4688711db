using System.Globalization;
using Novaro;
using Novaro.Engine.UI;

namespace Corvane.Friend.View;

/// <summary>The open parameter of a profile page: a friend of a list, and how many profile pages lie on the stack with it.</summary>
public sealed record FriendProfileParam(IReadOnlyList<FriendInfo> List, int Index, int Depth) : IUIParam
{
    public FriendInfo Friend => List[Index];
}

/// <summary>
/// A friend's profile, pushed on the page stack over the friend page. "Next" pushes the next friend's profile on
/// top of it; "Back" pops back to the profile below, or closes the last one.
/// </summary>
[UIAlias("")]
public sealed class FriendDetailPage : Entity
{
    public FriendProfileParam? profile;

    /// <summary>The recent-match rows, made once per page.</summary>
    public bool matchesMade;
}

[UILifeCycle(nameof(FriendDetailPage))]
public sealed class FriendDetailPageLifecycle : AuiBaseLifecycle<FriendDetailPage, FriendProfileParam>
{
    /// <summary>Recent matches shown per friend.</summary>
    public const int Matches = 3;

    private static readonly string[] s_modes = ["friend/mode_arena", "friend/mode_raid", "friend/mode_duel"];

    public override void Awake4Gen(UIBase self)
    {
        var page = self.GetComponent<FriendDetailPage>()!;
        UIButtons.Add(self, "back", () => Back(self));
        UIButtons.Add(self, "next", () => page.profile is { } p
            ? UIComponent.Instance!.Push<FriendDetailPage>(p with { Index = (p.Index + 1) % p.List.Count, Depth = p.Depth + 1 }, false)
            : Task.CompletedTask);
    }

    public override Task AwakeAfterBinding(FriendDetailPage self)
    {
        self.profile = null;
        self.matchesMade = false;
        return Task.CompletedTask;
    }

    /// <summary>Pushes the profile of <paramref name="friend"/> of <paramref name="page"/>'s list.</summary>
    public static Task ShowProfile(FriendPage? page, FriendInfo? friend)
    {
        if (page is null || friend is null)
            return Task.CompletedTask;
        var index = IndexOf(page.shown, friend);
        return index < 0 ? Task.CompletedTask : UIComponent.Instance!.Push<FriendDetailPage>(new FriendProfileParam(page.shown, index, 1), false);
    }

    private static int IndexOf(IReadOnlyList<FriendInfo> list, FriendInfo friend)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], friend))
                return i;
        return -1;
    }

    private static Task Back(UIBase self)
    {
        var depth = self.GetComponent<FriendDetailPage>()?.profile?.Depth ?? 1;
        return depth > 1 ? UIComponent.Instance!.Pop() : UIComponent.Instance!.Close(self);
    }

    public override async Task BeforeShow(FriendDetailPage self, FriendProfileParam? param)
    {
        // Pushed without a friend (a guided flow does so): the first friend of the book.
        param ??= self.profile ?? new FriendProfileParam(GameModel.Friends.Friends, 0, 1);
        if (param.List.Count == 0)
            return;
        self.profile = param;
        var container = self.GetParent<UIBase>()!;
        var friend = param.Friend;
        UIButtons.Ref<Image>(container, "avatar").Color = FriendLook.AvatarColor(friend.Id);
        UIButtons.Ref<Label>(container, "initials").Text = FriendLook.Initials(friend.Name);
        UIButtons.Ref<Label>(container, "name").Text = friend.Name;
        UIButtons.Ref<Label>(container, "line").Text = FriendLook.Text(friend.TitleKey);
        UIButtons.Ref<Image>(container, "status").Color = friend.Online ? FriendLook.OnlineColor : FriendLook.OfflineColor;
        UIButtons.Ref<Label>(container, "status_text").Text = FriendLook.Text(friend.Online ? "friend/online" : "friend/offline");
        UIButtons.Ref<Label>(container, "level").Text = friend.Level.ToString(CultureInfo.InvariantCulture);
        UIButtons.Ref<Label>(container, "wins").Text = FriendLook.Number(Wins(friend));
        UIButtons.Ref<Label>(container, "id").Text = "#" + friend.Id.ToString("D5", CultureInfo.InvariantCulture);
        if (self.matchesMade)
            return;
        self.matchesMade = true;
        var recent = UIButtons.Ref<VerticalLayoutGroup>(container, "recent").Transform;
        await container.CreateTpls<MatchEntry>(recent, RecentMatches(friend), "matches", "");
    }

    public override void Destroy(FriendDetailPage self) => self.profile = null;

    /// <summary>Wins this season: made up from the player's id and level, the same on every run.</summary>
    private static int Wins(FriendInfo friend) => friend.Level * 7 + friend.Id % 97;

    private static IEnumerable<IUIParam> RecentMatches(FriendInfo friend)
    {
        for (var i = 0; i < Matches; i++)
        {
            var seed = (uint)(friend.Id * 31 + i * 7919) * 2654435761u;
            yield return new MatchParam(seed % 3 != 0, s_modes[(seed >> 8) % (uint)s_modes.Length], 800 + (int)(seed >> 12) % 1700, 6 + (int)(seed >> 20) % 34);
        }
    }
}
