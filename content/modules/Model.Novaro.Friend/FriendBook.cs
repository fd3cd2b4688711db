using Corvane.Config;

namespace Corvane.Friend;

/// <summary>A friend as the game shows it.</summary>
public sealed record FriendInfo(int Id, string Name, int Level, bool Online, string TitleKey);

/// <summary>Which friends a list shows.</summary>
public enum FriendFilter
{
    All = 0,
    Online = 1,
    Offline = 2,
}

/// <summary>The player's friends: online first, then by level (highest first), then by name.</summary>
public sealed class FriendBook
{
    private readonly List<FriendInfo> _friends = [];
    private readonly List<FriendInfo> _online = [];
    private readonly List<FriendInfo> _offline = [];

    public IReadOnlyList<FriendInfo> Friends => _friends;

    public int OnlineCount => _online.Count;

    /// <summary>The friends that <paramref name="filter"/> lets through, in the book's order.</summary>
    public IReadOnlyList<FriendInfo> Filtered(FriendFilter filter) => filter switch
    {
        FriendFilter.Online => _online,
        FriendFilter.Offline => _offline,
        _ => _friends,
    };

    /// <summary>Fills the book from the friend table, replacing what it held.</summary>
    public void Fill(FriendConfigTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        _friends.Clear();
        _friends.AddRange(table.rows.Select(r => new FriendInfo(r.id, r.name, r.level, r.online, r.title_key)));
        _friends.Sort(static (a, b) =>
            a.Online != b.Online ? (a.Online ? -1 : 1)
            : a.Level != b.Level ? b.Level.CompareTo(a.Level)
            : string.CompareOrdinal(a.Name, b.Name));
        _online.Clear();
        _offline.Clear();
        foreach (var friend in _friends)
            (friend.Online ? _online : _offline).Add(friend);
    }
}
