using System.Globalization;
using System.Numerics;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;
using static Novaro.UIPlacement;

namespace Corvane.Friend.View;

/// <summary>
/// The sample game's first screen: a titled panel listing the player's friends (online first), each row with a
/// status dot, the name, the title line and the level. Texts come through the game's language
/// lookup handed to the constructor, so the screen follows the chosen language.
/// </summary>
public sealed class FriendListScreen
{
    /// <summary>The reference layout size; the canvas scaler fits it to the window.</summary>
    public static readonly Vector2 Reference = new(1280, 720);

    /// <summary>The name of the screen's root object.</summary>
    public const string RootName = "FriendListScreen";

    public const int RowHeight = 56;
    public const int MaxRows = 9;

    private static readonly ColorRgba Backdrop = new(16, 24, 38);
    private static readonly ColorRgba PanelColor = new(30, 42, 62);
    private static readonly ColorRgba RowColor = new(40, 56, 82);
    private static readonly ColorRgba Ink = new(236, 240, 248);
    private static readonly ColorRgba Muted = new(150, 166, 190);
    private static readonly ColorRgba OnlineColor = new(84, 214, 120);
    private static readonly ColorRgba OfflineColor = new(110, 116, 130);

    private readonly Func<string, string> _text;
    private readonly RectTransform _list;
    private readonly Label _summary;
    private readonly List<SceneObject> _rows = [];

    /// <summary>Builds the screen (empty until <see cref="Show"/>); <paramref name="text"/> answers a language key's text.</summary>
    public FriendListScreen(Func<string, string> text, int sortingOrder = 100)
    {
        _text = text ?? throw new ArgumentNullException(nameof(text));
        var rect = RectTransform.Create(RootName);
        Root = rect.SceneObject;
        var canvas = Root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        var scaler = Root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = 0.5f;

        Fill(Stretch("Backdrop", rect), Backdrop);
        var panel = Place("Panel", rect, 290, 40, 700, 640);
        Fill(panel, PanelColor);
        Title = Label(Place("Title", panel, 28, 20, 644, 48), _text("friend/title"), 32, TextAnchor.MiddleLeft, Ink, bold: true);
        _summary = Label(Place("Summary", panel, 28, 68, 644, 28), "", 18, TextAnchor.MiddleLeft, Muted);
        _list = Place("List", panel, 20, 110, 660, 510);
    }

    public SceneObject Root { get; }

    public Label Title { get; }

    /// <summary>The rows shown, top to bottom.</summary>
    public IReadOnlyList<SceneObject> Rows => _rows;

    /// <summary>Shows <paramref name="book"/>'s friends (at most <see cref="MaxRows"/>), replacing the rows shown.</summary>
    public void Show(FriendBook book)
    {
        ArgumentNullException.ThrowIfNull(book);
        foreach (var row in _rows)
            row.DestroyNow();
        _rows.Clear();
        _summary.Text = string.Format(CultureInfo.InvariantCulture, _text("friend/summary"), book.OnlineCount, book.Friends.Count);
        var y = 0f;
        foreach (var friend in book.Friends.Take(MaxRows))
        {
            _rows.Add(MakeRow(friend, y));
            y += RowHeight;
        }
    }

    private SceneObject MakeRow(FriendInfo friend, float y)
    {
        var row = Place("Friend " + friend.Id, _list, 0, y, 660, RowHeight - 6);
        Fill(row, RowColor);
        Fill(Place("Status", row, 16, 17, 16, 16), friend.Online ? OnlineColor : OfflineColor);
        Label(Place("Name", row, 48, 4, 360, 26), friend.Name, 20, TextAnchor.MiddleLeft, Ink, bold: true);
        Label(Place("Line", row, 48, 27, 420, 20), _text(friend.TitleKey) + " · " + _text(friend.Online ? "friend/online" : "friend/offline"), 15,
            TextAnchor.MiddleLeft, Muted);
        Label(Place("Level", row, 500, 0, 140, RowHeight - 6), string.Format(CultureInfo.InvariantCulture, _text("friend/level"), friend.Level), 20,
            TextAnchor.MiddleRight, Ink);
        return row.SceneObject;
    }

    private static Label Label(RectTransform rect, string text, float size, TextAnchor alignment, ColorRgba color, bool bold = false) =>
        Text(rect, bold ? "<b>" + text + "</b>" : text, size, alignment, color);
}
