namespace Novaro.UI.Tests.RecycleScroll;

/// <summary>Stepping scrolls across a long list: the window jumps over what lies between, and no more objects are
/// made than the view holds, whatever the distance.</summary>
public sealed class ListJumpTests
{
    [Theory]
    [InlineData(true, 9_994, 0)]
    [InlineData(false, 9_996, 0)]
    [InlineData(true, 0, 9_994)]
    [InlineData(false, 0, 9_996)]
    public void A_stepping_scroll_from_one_end_of_a_long_list_to_the_other_makes_only_what_the_view_holds(bool vertical, int from, int to)
    {
        using var scene = new ListScene(vertical, totalCount: 10_000);
        scene.Await(scene.List.RefillCells());
        var inView = scene.Window.End;
        scene.Await(scene.List.ScrollToCell(from, 0));
        // A provider that takes a frame per request: the content moves on while the window catches up.
        scene.CreateFrames = 1;

        scene.Await(scene.List.ScrollToCellWithinTime(to, 0.45f), 1_000);
        scene.Host.Step(60); // the item update it started ends, and at the list's end the spring settles
        var (start, end) = scene.Window;
        Assert.InRange(to, start, end - 1);
        Assert.Equal(Enumerable.Range(start, end - start), scene.Shown());
        Assert.InRange(scene.EdgeFromViewStart(to), -0.5f, 0.5f);
        Assert.InRange(scene.Made, inView, inView + 3);
    }
}
