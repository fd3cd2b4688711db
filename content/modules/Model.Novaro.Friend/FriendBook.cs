using Corvane.Config;

namespace Corvane.Friend;

/// <summary>A friend as the game shows it.</summary>
public sealed record FriendInfo(int Id, string Name, int Level, bool Online, string TitleKey);

/// <summary>The player's friends: online first, then by level (highest first), then by name.</summary>
public sealed class FriendBook
{
    private readonly List<FriendInfo> _friends = [];

    public IReadOnlyList<FriendInfo> Friends => _friends;

    public int OnlineCount => _friends.Count(f => f.Online);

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
    }
}
