using Novaro;
using Novaro.Engine.UI;

namespace Corvane.Friend.View;

/// <summary>A suggested player in the add-friend window, a template of the window; its button sends the request once.</summary>
[UIAlias("")]
public sealed class SuggestionItem : Entity
{
    public SuggestionParam? player;
}

[UILifeCycle(nameof(SuggestionItem))]
public sealed class SuggestionItemLifecycle : AuiBaseLifecycle<SuggestionItem, SuggestionParam>
{
    public override void Awake4Gen(UIBase self) =>
        UIButtons.Add(self, "send", () => Send(self));

    public override Task BeforeShow(SuggestionItem self, SuggestionParam? param)
    {
        self.player = param;
        if (param is null)
            return Task.CompletedTask;
        var container = self.GetParent<UIBase>()!;
        UIButtons.Ref<Image>(container, "avatar").Color = FriendLook.AvatarColor(param.Id);
        UIButtons.Ref<Label>(container, "initials").Text = FriendLook.Initials(param.Name);
        UIButtons.Ref<Label>(container, "name").Text = param.Name;
        UIButtons.Ref<Label>(container, "line").Text = FriendLook.Format("friend/level", param.Level) + " · " + FriendLook.Text(param.TitleKey);
        UIButtons.Ref<ButtonEx>(container, "send").State = ButtonExState.ActivateClick;
        return Task.CompletedTask;
    }

    /// <summary>Marks the request sent (the button's inactive look, no longer clickable) and tells the open friend pages.</summary>
    private static async Task Send(UIBase self)
    {
        if (self.GetComponent<SuggestionItem>()?.player is not { } player)
            return;
        UIButtons.Ref<ButtonEx>(self, "send").State = ButtonExState.InActiveNoneClick;
        await Novaro.EventSystem.Instance.Publish(new FriendRequestSent(player.Id, player.Name));
    }
}
