using Novaro;
using Novaro.Engine.UI;

namespace Corvane.Friend.View;

/// <summary>The open parameter of a friend row: the friend and its place in the list shown.</summary>
public sealed record FriendItemParam(FriendInfo Friend, int Index) : IUIParam;

/// <summary>One row of the friend list: a template of the friend page, reused for whichever friend scrolls into view.</summary>
[UIAlias("")]
public sealed class FriendItem : Entity
{
    public FriendInfo? friend;

    public Image status = null!;

    public Image avatar = null!;

    public Label initials = null!;

    public Label name = null!;

    public Label line = null!;

    public Label rank = null!;

    public Label level = null!;
}

[UILifeCycle(nameof(FriendItem))]
public sealed class FriendItemLifecycle : AuiBaseLifecycle<FriendItem, FriendItemParam>
{
    public override void Awake4Gen(UIBase self)
    {
        var item = self.GetComponent<FriendItem>()!;
        // A row's domain is the page that owns it.
        UIButtons.Add(self, "profile", () => FriendDetailPageLifecycle.ShowProfile((self.Domain as UIBase)?.GetComponent<FriendPage>(), item.friend));
    }

    public override Task AwakeAfterBinding(FriendItem self)
    {
        var container = self.GetParent<UIBase>()!;
        self.status = UIButtons.Ref<Image>(container, "status");
        self.avatar = UIButtons.Ref<Image>(container, "avatar");
        self.initials = UIButtons.Ref<Label>(container, "initials");
        self.name = UIButtons.Ref<Label>(container, "name");
        self.line = UIButtons.Ref<Label>(container, "line");
        self.rank = UIButtons.Ref<Label>(container, "rank");
        self.level = UIButtons.Ref<Label>(container, "level");
        self.friend = null;
        return Task.CompletedTask;
    }

    public override Task BeforeShow(FriendItem self, FriendItemParam? param)
    {
        if (param is not null)
            Fill(self, param);
        return Task.CompletedTask;
    }

    /// <summary>Shows <paramref name="param"/>'s friend in the row.</summary>
    public static void Fill(FriendItem self, FriendItemParam param)
    {
        var friend = param.Friend;
        self.friend = friend;
        self.status.Color = friend.Online ? FriendLook.OnlineColor : FriendLook.OfflineColor;
        self.avatar.Color = FriendLook.AvatarColor(friend.Id);
        self.initials.Text = FriendLook.Initials(friend.Name);
        self.name.Text = friend.Name;
        self.line.Text = FriendLook.Line(friend);
        self.rank.Text = "#" + FriendLook.Number(param.Index + 1);
        self.level.Text = FriendLook.Format("friend/level", friend.Level);
    }
}
