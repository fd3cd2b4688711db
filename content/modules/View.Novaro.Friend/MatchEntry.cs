using Novaro;
using Novaro.Engine.UI;

namespace Corvane.Friend.View;

/// <summary>One recent match of a profile: won or lost, the mode's language key, the points and the minutes played.</summary>
public sealed record MatchParam(bool Won, string ModeKey, int Points, int Minutes) : IUIParam;

/// <summary>A row of a profile's recent matches, a template of the profile page.</summary>
[UIAlias("")]
public sealed class MatchEntry : Entity;

[UILifeCycle(nameof(MatchEntry))]
public sealed class MatchEntryLifecycle : AuiBaseLifecycle<MatchEntry, MatchParam>
{
    public override void Awake4Gen(UIBase self)
    {
    }

    public override Task BeforeShow(MatchEntry self, MatchParam? param)
    {
        if (param is null)
            return Task.CompletedTask;
        var container = self.GetParent<UIBase>()!;
        UIButtons.Ref<Image>(container, "result_bg").Color = param.Won ? FriendLook.VictoryColor : FriendLook.DefeatColor;
        UIButtons.Ref<Label>(container, "result").Text = FriendLook.Text(param.Won ? "friend/victory" : "friend/defeat");
        UIButtons.Ref<Label>(container, "mode").Text = FriendLook.Text(param.ModeKey);
        UIButtons.Ref<Label>(container, "score").Text = FriendLook.Format("friend/score", FriendLook.Number(param.Points), param.Minutes);
        return Task.CompletedTask;
    }
}
