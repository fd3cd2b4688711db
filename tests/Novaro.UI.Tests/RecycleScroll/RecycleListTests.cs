/*
 * Checks which items a recycling list holds as it is filled, scrolled, refreshed and cleared, and
 * how many objects it makes for them. Each test builds a ListScene, which supplies the objects,
 * records the indices requested and can fail or wait on demand. Window is the range of item
 * indices, end exclusive, and must match the indices Shown reads from the objects. Retired objects
 * can stay among the content's children for a while, counted by DeletedItemTypeStart and
 * DeletedItemTypeEnd, so a settled list has both at zero.
 */
using Novaro.Engine.Diagnostics;

namespace Novaro.UI.Tests.RecycleScroll;

public sealed class RecycleListTests
{
    /// <summary>
    /// The window is the view's length over 50 units, capped by the total: 300 gives 6 lines, 200
    /// gives 4, and three columns turn 6 lines into 18 items, or 10 when there are no more.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, 0)]
    [InlineData(true, 1, 0, 1)]
    [InlineData(true, 3, 0, 3)]
    [InlineData(true, 100, 0, 6)]
    [InlineData(false, 0, 0, 0)]
    [InlineData(false, 3, 0, 3)]
    [InlineData(false, 100, 0, 4)]
    [InlineData(true, 10, 3, 10)]
    [InlineData(true, 100, 3, 18)]
    public void A_refill_makes_objects_for_the_visible_window_only(bool vertical, int total, int columns, int expected)
    {
        using var scene = new ListScene(vertical, columns, total);
        scene.Await(scene.List.RefillCells());
        scene.Host.Step();

        Assert.Equal((0, expected), scene.Window);
        Assert.Equal(Enumerable.Range(0, expected), scene.Shown());
        Assert.Equal(expected, scene.Made);
        // An empty list has no item 0 to measure.
        if (expected > 0)
            Assert.Equal(0, scene.EdgeFromViewStart(0), 2);
        // A sum of zero means that no retired object is still waiting among the children.
        Assert.Equal(0, scene.List.DeletedItemTypeStart + scene.List.DeletedItemTypeEnd);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Scrolling_retires_lines_at_one_end_and_reuses_them_at_the_other_keeping_the_items_in_place(bool vertical)
    {
        using var scene = new ListScene(vertical);
        scene.Await(scene.List.RefillCells());
        var made = scene.Made;

        // 100 units towards the end: line 0 retires, lines at the end come in; item 2 now starts at the view's edge.
        scene.Wheel(-100); // the wheel moves the content and runs the item update
        Assert.Equal(0, scene.EdgeFromViewStart(2), 2);
        var (start, end) = scene.Window;
        Assert.Equal(1, start);
        Assert.Equal(Enumerable.Range(start, end - start), scene.Shown());
        Assert.True(scene.Made <= made + 2, $"made {scene.Made} objects for a move of two items");

        // Far along and back: the window moves, objects are reused, never more than the view needs.
        for (var i = 0; i < 40; i++)
            scene.Wheel(-150);
        (start, end) = scene.Window;
        Assert.True(start > 20, $"window at {start}");
        Assert.Equal(Enumerable.Range(start, end - start), scene.Shown());
        // Twice as many turns as on the way out, so the list surely reaches its start and is
        // pulled past it.
        for (var i = 0; i < 80; i++)
            scene.Wheel(150);
        scene.Host.Step(180); // the spring brings the start back to the view's edge
        Assert.Equal(0, scene.Window.Start);
        Assert.InRange(scene.EdgeFromViewStart(0), -0.2f, 0.2f); // moves below 0.03 units are not made
        Assert.Equal(Enumerable.Range(0, scene.Window.End), scene.Shown());
        Assert.True(scene.Made <= 9, $"made {scene.Made} objects for a view of {(vertical ? 6 : 4)} items");
    }

    [Fact]
    public void A_grid_of_three_columns_ends_with_its_partial_line_alone()
    {
        using var scene = new ListScene(columns: 3, totalCount: 10);
        // Forty items in lines of three leave item 39 alone on the last line, so the window must
        // end at 40 and still start on a multiple of three.
        scene.List.totalCount = 40;
        scene.Await(scene.List.RefillCellsFromEnd());
        Assert.Equal(40, scene.Window.End);
        Assert.Equal(0, scene.Window.Start % 3);

        scene.List.totalCount = 10;
        scene.Await(scene.List.RefillCellsFromEnd(1)); // window ends at 9: starts on the line of 9, which holds it alone
        var (start, end) = scene.Window;
        // A start inside a line would shift the items into the wrong columns.
        Assert.Equal(0, start % 3);
        Assert.Equal(Enumerable.Range(start, end - start), scene.Shown());
        Assert.Equal(10, end);
    }

    [Fact]
    public void Out_of_range_starts_are_clamped_and_an_endless_list_goes_below_zero()
    {
        using var scene = new ListScene(totalCount: 20);
        scene.Await(scene.List.RefillCells(500));
        // The provider may never be asked for an index outside 0 to 19, even while a start of 500
        // is being brought into range.
        Assert.All(scene.Requests.SelectMany(r => r), i => Assert.InRange(i, 0, 19));
        Assert.Equal(20, scene.Window.End);
        scene.Await(scene.List.RefillCellsFromEnd(500)); // ends 500 items before the end: at the start
        Assert.All(scene.Requests.SelectMany(r => r), i => Assert.InRange(i, 0, 19));
        Assert.Equal(0, scene.Window.Start);

        // A negative total lifts both limits, so the same wheel turn that a finite list would
        // resist now brings in items below zero.
        scene.List.totalCount = -1;
        scene.Await(scene.List.RefillCells(0));
        scene.Wheel(120); // towards the start, past item 0
        Assert.True(scene.Window.Start < 0, $"window at {scene.Window.Start}");
        Assert.Equal(Enumerable.Range(scene.Window.Start, scene.Window.End - scene.Window.Start), scene.Shown());
    }

    /// <summary>
    /// Covers both ends and both ways of giving nothing: an outright failure, and a provider that
    /// quietly hands over less than was asked.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_provider_that_fails_or_hands_over_less_leaves_no_indices_without_objects(bool towardsEnd, bool quietly)
    {
        using var scene = new ListScene();
        // Starting at 40 leaves items before the window, so that scrolling towards the start has
        // lines to request.
        scene.Await(scene.List.RefillCells(towardsEnd ? 0 : 40));
        scene.FailAfter = 0;
        scene.QuitQuietly = quietly;
        var requests = scene.Requests.Count;
        using (EngineConsole.Capture())
        {
            scene.Wheel(towardsEnd ? -170 : 170); // lines must be made at that end, and the provider gives none
            scene.Host.Step(3);
        }
        // Guards against an empty pass: without a request the checks below would hold for an
        // untouched list.
        Assert.True(scene.Requests.Count > requests, "the provider was not asked");
        var (start, end) = scene.Window;
        // Retired objects are still children, so they are subtracted before the count is compared
        // with the window; below they are skipped in the same way.
        Assert.Equal(end - start, scene.Content.SceneObject.ChildCount - scene.List.DeletedItemTypeStart - scene.List.DeletedItemTypeEnd);
        Assert.Equal(Enumerable.Range(start, end - start), scene.Shown().Skip(scene.List.DeletedItemTypeStart).Take(end - start));
    }

    /// <summary>
    /// Items without length never fill the view and an endless list never runs out, so the fill has
    /// to stop by itself after one or two objects.
    /// </summary>
    [Fact]
    public void Zero_size_items_on_an_endless_list_stop_the_fill()
    {
        using var scene = new ListScene(totalCount: -1, itemSize: 0);
        scene.Await(scene.List.RefillCells());
        Assert.InRange(scene.Made, 1, 2);
    }

    [Fact]
    public void Refresh_re_indexes_from_zero_and_returns_the_surplus()
    {
        using var scene = new ListScene(totalCount: 100);
        scene.Await(scene.List.RefillCells(40));
        scene.List.totalCount = 4;
        scene.Await(scene.List.RefreshCells());
        Assert.Equal([0, 1, 2, 3], scene.Shown());
        Assert.Equal(0, scene.Content.AnchoredPosition.Y);
        // Six objects were shown and four items remain, so two go back to the provider.
        Assert.Equal(2, scene.Parked.Count);

        scene.List.totalCount = 50;
        scene.Await(scene.List.RefreshCells());
        Assert.Equal(Enumerable.Range(0, 6), scene.Shown()); // the item update added the missing ones
    }

    [Fact]
    public void Clearing_while_a_line_is_being_made_hands_the_late_objects_back()
    {
        using var scene = new ListScene();
        scene.Await(scene.List.RefillCells());
        // The gate holds the provider's answer back, which lets the test act while the item update
        // is halfway.
        var gate = new TaskCompletionSource();
        scene.Gate = gate;
        scene.Wheel(-120); // the item update waits on the provider
        scene.List.ClearCells();
        Assert.Empty(scene.Content.SceneObject.Children);
        // The held objects arrive only now, after the clear. They must not join the content or
        // move the window from (0, 0).
        gate.SetResult();
        scene.Host.Step(3);
        Assert.Empty(scene.Content.SceneObject.Children);
        Assert.Equal((0, 0), scene.Window);
        Assert.Equal(0, scene.List.DeletedItemTypeStart + scene.List.DeletedItemTypeEnd);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refill_while_an_item_update_waits_on_the_provider_owns_the_window(bool fromEnd)
    {
        using var scene = new ListScene();
        scene.Await(scene.List.RefillCells());
        var gate = new TaskCompletionSource();
        scene.Gate = gate;
        scene.Wheel(-180); // lines retire at the start, and the item update waits on the provider for the end
        Assert.True(scene.List.DeletedItemTypeStart > 0, "no line retired while the update waits");
        // The refill completes while the gate is still closed, so the older update resumes
        // afterwards, into a window it no longer owns.
        scene.Await(fromEnd ? scene.List.RefillCellsFromEnd(10) : scene.List.RefillCells(50));
        gate.SetResult();
        scene.Host.Step(3);

        var (start, end) = scene.Window;
        // Ten items before the end of 100 puts the window's end at 90; a refill from 50 fixes its
        // start instead.
        Assert.Equal(fromEnd ? 90 : 50, fromEnd ? end : start);
        Assert.Equal(Enumerable.Range(start, end - start), scene.Shown());
        // Lines the interrupted update had retired must not stay counted, or later index
        // arithmetic would be off by them.
        Assert.Equal(0, scene.List.DeletedItemTypeStart + scene.List.DeletedItemTypeEnd);
        if (!fromEnd)
            Assert.Equal(0, scene.EdgeFromViewStart(start), 1);
    }
}
