using System.Globalization;
using System.Text.RegularExpressions;

namespace Novaro.EndToEnd.Tests;

/// <summary>
/// The sample game as a player meets it after boot: its first page opened through the UI framework, a recycling
/// friend list of ten thousand friends of which only the rows in view have objects, profiles pushed and popped on the
/// page stack, the add-friend window over the page with the blur cover, a UI event reaching the page, and the
/// scrolled list. The game's own tour (NOVARO_SAMPLE_TOUR) walks the screens with real pointer input.
/// </summary>
public sealed partial class SampleGameTests(SampleFixture sample) : ClientTest, IClassFixture<SampleFixture>
{
    /// <summary>Rows of the sample friend table.</summary>
    public const int Friends = 10_000;

    /// <summary>Bundles of the sample package: tables, language tables, templates, logic modules and their metadata.</summary>
    public const int Bundles = 5;

    /// <summary>The friend page's header band and a friend row's background (0xRRGGBB).</summary>
    public static readonly int HeaderBand = Rgb(17, 26, 46), RowColor = Rgb(30, 42, 71), DialogColor = Rgb(22, 33, 58);

    /// <summary>Rows in view of the list (560 units of 72-unit rows) plus the one partly scrolled in, and the list's margin.</summary>
    private const int MaxRowObjects = 12;

    /// <summary>Frames a window run takes: boot, the page and a tour, with room to spare on a slow machine.</summary>
    private const string WindowFrames = "1000";

    /// <summary>Boots the client with the game's tour <paramref name="tour"/> ("page": the first page, left as it opened).</summary>
    internal static IReadOnlyDictionary<string, string> TourEnvironment(string tour) => new Dictionary<string, string> { ["NOVARO_SAMPLE_TOUR"] = tour };

    private ClientProcess.Result Tour(DevServer.DevServer server, string tour, string[] extra, bool underXvfb = false) =>
        ClientProcess.Run([.. extra, .. Client(server, sample.Content, Path.Combine(Folder, "data-" + tour))], underXvfb,
            TourEnvironment(tour));

    [GeneratedRegex(@"the friend list shows (\d+) friends, (\d+) rows have objects")]
    private static partial Regex OpenedLine();

    [GeneratedRegex(@"scrolled from friend (\d+) to (\d+); (\d+) rows have objects for (\d+) friends")]
    private static partial Regex ScrolledLine();

    private static int[] Numbers(Regex pattern, string output)
    {
        var match = pattern.Match(output);
        Assert.True(match.Success, "no line matches " + pattern + "\n" + output);
        return [.. match.Groups.Values.Skip(1).Select(g => int.Parse(g.Value, NumberStyles.AllowThousands, CultureInfo.InvariantCulture))];
    }

    [Fact]
    public async Task The_tour_pushes_and_pops_profiles_opens_the_blurred_window_and_scrolls_a_list_that_makes_only_the_rows_in_view()
    {
        var server = await Serve(sample.Content);
        var run = Tour(server, "full", ["--headless", "--frames", "1400"]);
        Assert.True(run.ExitCode == 0 && run.EntryShowed(Friends), run.ToString());
        var opened = Numbers(OpenedLine(), run.Output);
        Assert.InRange(opened[1], 1, MaxRowObjects);

        var tour = run.Lines("[Tour]");
        Assert.True(tour.Count == 15 && tour[^1] == "[Tour] done", run.ToString());
        Assert.StartsWith("[Tour] pushed FriendDetailPage: ", tour[1]);
        Assert.StartsWith("[Tour] pushed FriendDetailPage on top: ", tour[2]);
        // Back pops to the profile below, which shows its own friend again.
        Assert.Equal(tour[1]["[Tour] pushed FriendDetailPage: ".Length..], tour[3]["[Tour] popped back to FriendDetailPage: ".Length..]);
        Assert.Equal("[Tour] closed the last profile; the friend page shows again", tour[4]);
        Assert.Equal("[Tour] opened AddFriendWindow over FriendPage: blur cover on", tour[5]);
        // The dialog's "U/Scale" step: the logic module and the window's template both reach the shipped steps.
        Assert.Equal("[Tour] the dialog popped in with U/Scale to scale 1", tour[6]);
        Assert.Equal("[Tour] the friend page heard 1 request: \"Friend requests sent: 1\"", tour[7]);
        Assert.Equal("[Tour] online tab: 3375 friends", tour[9]);
        Assert.True(tour[10].StartsWith("[Tour] jumped to the last friend: Showing 3,3", StringComparison.Ordinal) && tour[10].EndsWith("–3,375 of 3,375", StringComparison.Ordinal), tour[10]);
        var scrolled = Numbers(ScrolledLine(), run.Output);
        Assert.True(scrolled[1] > scrolled[0] && scrolled[3] == Friends, tour[11]);
        Assert.InRange(scrolled[2], 1, MaxRowObjects);
        var dragged = Numbers(DraggedLine(), run.Output);
        Assert.True(dragged[1] > dragged[0], tour[12]);
        // The track pressed three quarters down centres the handle there: the list shows friends near 7,500.
        var pressed = Numbers(PressedLine(), run.Output);
        Assert.True(pressed[0] is > 6_500 and < 8_500 && pressed[2] == Friends, tour[13]);
    }

    [GeneratedRegex(@"dragged from friend (\d+) to (\d+)")]
    private static partial Regex DraggedLine();

    [GeneratedRegex(@"scrollbar three quarters down: Showing ([\d,]+)–([\d,]+) of ([\d,]+)")]
    private static partial Regex PressedLine();

    [Novaro.App.Tests.XvfbFact]
    public async Task In_the_window_the_page_the_blurred_window_over_it_and_the_scrolled_list_are_drawn()
    {
        var server = await Serve(sample.Content);
        var shots = new Dictionary<string, Novaro.App.Tests.PngImage>();
        foreach (var tour in new[] { "page", "window", "scroll" })
        {
            var file = Path.Combine(Folder, tour + ".png");
            var run = Tour(server, tour, ["--frames", WindowFrames, "--screenshot", file], underXvfb: true);
            Assert.True(run.ExitCode == 0 && run.EntryShowed(Friends) && run.Lines("[Tour] done").Count == 1, run.ToString());
            shots[tour] = Novaro.App.Tests.PngImage.Read(file);
        }
        var page = shots["page"];
        Assert.Equal(HeaderBand, page.Rgb(4, 4));
        Assert.True(Count(page, 344, 116, 1232, 688, p => p == RowColor) > 200_000, "the friend rows are missing");
        Assert.True(Count(page, 48, 16, 448, 58, p => Bright(p)) > 300, "the title is missing");

        // The window: its dialog in the middle, and the page behind it blurred and dimmed, so the title's sharp
        // white letters are gone while the page's colours still show through.
        var window = shots["window"];
        Assert.True(Count(window, 360, 180, 920, 540, p => p == DialogColor) > 60_000, "the dialog is missing");
        Assert.True(Count(window, 372, 186, 520, 216, p => Bright(p)) > 150, "the dialog's title is missing");
        Assert.Equal(0, Count(window, 48, 16, 448, 58, p => Bright(p)));
        Assert.True(Count(window, 0, 0, 1280, 150, p => p != page.Rgb(0, 0) && p != 0) > 20_000, "nothing of the page shows behind the window");
        Assert.True(Count(window, 0, 0, 1280, 150, p => p == Rgb(0, 0, 0)) < 1000, "the cover is plain black, not the blurred page");

        // The scroll: the list moved, the sidebar and the header did not.
        var scroll = shots["scroll"];
        var moved = Differing(page, scroll, 358, 130, 1200, 674);
        Assert.True(moved > 100_000, $"the list did not move ({moved} pixels changed)");
        Assert.Equal(0, Differing(page, scroll, 0, 0, 1280, 92));
        Assert.Equal(0, Differing(page, scroll, 48, 116, 320, 440));
    }

    private static bool Bright(int rgb) => (rgb >> 16 & 255) > 200 && (rgb >> 8 & 255) > 200 && (rgb & 255) > 200;

    private static int Differing(Novaro.App.Tests.PngImage a, Novaro.App.Tests.PngImage b, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (a.Rgb(x, y) != b.Rgb(x, y))
                    count++;
        return count;
    }
}
