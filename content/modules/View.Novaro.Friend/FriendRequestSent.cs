using Novaro;

namespace Corvane.Friend.View;

/// <summary>A friend request went out to a player.</summary>
public readonly record struct FriendRequestSent(int Id, string Name);

/// <summary>Every open friend page counts the requests sent and shows the count in its header.</summary>
public sealed class FriendPageHearsRequests : AUIEvent<FriendPage, FriendRequestSent>
{
    protected override Task Run(FriendPage ui, FriendRequestSent args)
    {
        ui.requestsSent++;
        FriendPageLifecycle.ShowRequests(ui);
        return Task.CompletedTask;
    }
}
