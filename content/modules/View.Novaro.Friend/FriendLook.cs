using System.Globalization;
using Novaro;
using Novaro.Engine.Rendering;

namespace Corvane.Friend.View;

/// <summary>How the friend screens draw a player: the avatar colour and initials, the status colours and the texts.</summary>
public static class FriendLook
{
    public static readonly ColorRgba OnlineColor = new(45, 212, 163);
    public static readonly ColorRgba OfflineColor = new(89, 100, 122);
    public static readonly ColorRgba VictoryColor = new(45, 212, 163);
    public static readonly ColorRgba DefeatColor = new(240, 82, 82);

    private static readonly ColorRgba[] s_avatars =
    [
        new(108, 92, 231), new(0, 148, 198), new(232, 115, 52), new(214, 64, 120),
        new(38, 166, 91), new(196, 150, 34), new(84, 110, 200), new(160, 82, 200),
    ];

    /// <summary>The avatar colour of player <paramref name="id"/>: fixed per player.</summary>
    public static ColorRgba AvatarColor(int id) => s_avatars[(int)((uint)id * 2654435761u >> 29)];

    /// <summary>One or two letters for the avatar: the initials of a Latin name, the first character of a Chinese one.</summary>
    public static string Initials(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return "?";
        var parts = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts[0][0] > 0x2E7F)
            return parts[0][..1];
        return parts.Length > 1 ? string.Concat(parts[0][..1], parts[^1][..1]).ToUpperInvariant() : parts[0][..1].ToUpperInvariant();
    }

    /// <summary>The text of a language key in the language shown; the key itself without a table.</summary>
    public static string Text(string key) => LocalizeComponent.Instance?.GetText(key) ?? key;

    public static string Format(string key, params object[] values) => string.Format(CultureInfo.InvariantCulture, Text(key), values);

    public static string Number(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>"Guild officer · Online".</summary>
    public static string Line(FriendInfo friend) => Text(friend.TitleKey) + " · " + Text(friend.Online ? "friend/online" : "friend/offline");
}
