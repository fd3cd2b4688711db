/*
 * Plays pointer drags, wheel turns, scrollbar moves and scroll requests against a recycling list
 * and checks where its items come to rest. The tests build a ListScene, or a bare host for the
 * grid check, and wait for a refill so that a window of items exists before any input; stepping
 * the host then lets the list act on it frame by frame. Places are mostly read as an item's edge
 * from the view's start, since the content's own position does not tell which items are shown.
 * Items are 50 units long in a view of 300 by 200 units, so six fit upright and four sideways.
 */
using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Input;
using Novaro.Engine.UI;

namespace Novaro.UI.Tests.RecycleScroll;

public sealed class ListScrollingTests
{
    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames, one step per frame.</summary>
    private static void DragFrames(ListScene scene, Vector2 from, Vector2 to, int frames, int button = PointerInput.LeftButton, bool release = true)
    {
        // The pointer moves before it presses, so the drag begins at the given point and the way
        // there is not part of it.
        var pointer = scene.Host.Context.Pointer;
        pointer.Move(from);
        pointer.Press(button);
        scene.Host.Step();
        for (var i = 1; i <= frames; i++)
        {
            // Counting from 1 makes the last move land exactly on the target: from 300 to 200 in 5
            // frames gives 280, 260, 240, 220, 200.
            pointer.Move(Vector2.Lerp(from, to, (float)i / frames));
            scene.Host.Step();
        }
        // Without the release the button stays down, so a caller can measure the list in mid-drag
        // and must release it itself.
        if (release)
        {
            pointer.Release(button);
            scene.Host.Step();
        }
    }

    /// <summary>
    /// The drag alone covers 200 units, four items; whatever lies beyond that comes from the
    /// velocity left at release.
    /// </summary>
    [Fact]
    public void A_fling_keeps_moving_slows_down_and_the_window_follows()
    {
        using var scene = new ListScene();
        scene.Await(scene.List.RefillCells());
        DragFrames(scene, new Vector2(200, 150), new Vector2(200, 350), 6); // upwards: towards the end
        var released = scene.Content.AnchoredPosition.Y;
        Assert.True(scene.List.velocity.Y > 100, $"velocity {scene.List.velocity} at {released} window {scene.Window}");
        scene.Host.Step(10);
        // Retiring lines at the start may shift the content's position, so a window that has left
        // item 0 counts as movement too.
        Assert.True(scene.Content.AnchoredPosition.Y > released || scene.Window.Start > 0);
        // Long enough for the velocity to reach exactly zero, so the window is read at rest.
        scene.Host.Step(400);
        Assert.Equal(Vector2.Zero, scene.List.velocity);
        var (start, end) = scene.Window;
        Assert.True(start > 3, $"window at {start}");
        Assert.Equal(Enumerable.Range(start, end - start), scene.Shown());
        // Objects must be reused on the way: nine may be made at most, however far the fling went.
        Assert.True(scene.Made <= 9, $"made {scene.Made}");
    }

    [Fact]
    public void Pulling_past_the_start_resists_and_springs_back_but_a_pull_in_the_middle_does_not()
    {
        using var scene = new ListScene();
        scene.Await(scene.List.RefillCells());
        var pointer = scene.Host.Context.Pointer;
        DragFrames(scene, new Vector2(200, 300), new Vector2(200, 200), 5, release: false); // down by 100 at the start
        var pulled = -scene.Content.AnchoredPosition.Y;
        Assert.InRange(pulled, 5, 90); // rubber: less than the pointer moved
        // Only after the release may the spring act; 120 frames bring item 0 back to the view's
        // edge within 0.2 units.
        pointer.Release();
        scene.Host.Step(120);
        Assert.InRange(scene.EdgeFromViewStart(0), -0.2f, 0.2f);

        // Without inertia the release adds no glide, so the 40 units dragged are the whole
        // expected move.
        scene.List.inertia = false;
        scene.Await(scene.List.RefillCells(50));
        var before = scene.EdgeFromViewStart(50);
        DragFrames(scene, new Vector2(200, 300), new Vector2(200, 260), 4);
        scene.Host.Step(120);
        Assert.Equal(before + 40, scene.EdgeFromViewStart(50), 1); // items lie before the window: no spring
    }

    [Theory]
    [InlineData(120f, 380f, 5_006)] // towards the end: item 5,006 comes in where it was 260 units below
    [InlineData(380f, 120f, 5_000)]
    public void A_drag_in_the_middle_of_a_long_list_follows_the_pointer_in_full(float fromY, float toY, int item)
    {
        using var scene = new ListScene(totalCount: 10_000);
        scene.List.inertia = false;
        scene.Await(scene.List.RefillCells(5_000));
        // The expected item may lie outside the window before the drag, so its edge is worked out
        // from item 5,000: six items further on is 300 units, and a drag of 260 leaves it at 40.
        // Dragging the other way moves item 5,000 itself from 0 to 260.
        var before = scene.EdgeFromViewStart(5_000) + (item - 5_000) * ListScene.ItemSize;
        DragFrames(scene, new Vector2(200, fromY), new Vector2(200, toY), 4);
        scene.Host.Step(30);
        // Items lie beyond the window on both sides: the ends stay open, no rubber band, no spring.
        Assert.Equal(before - (toY - fromY), scene.EdgeFromViewStart(item), 1);
    }

    [Fact]
    public void An_endless_list_never_springs_back_and_a_right_button_drag_does_nothing()
    {
        // A total of -1 makes the list endless, so there is no first item for a spring to return
        // to.
        using var scene = new ListScene(totalCount: -1);
        scene.Await(scene.List.RefillCells());
        DragFrames(scene, new Vector2(200, 300), new Vector2(200, 200), 5, button: PointerInput.RightButton);
        Assert.Equal(0, scene.Content.AnchoredPosition.Y);

        DragFrames(scene, new Vector2(200, 300), new Vector2(200, 200), 5);
        // Clearing the velocity removes the fling, so any further movement in the next 60 frames
        // could only come from a spring. The drag of 100 units is two items, which puts item -2 at
        // the view's edge.
        scene.List.velocity = Vector2.Zero;
        scene.Host.Step(60);
        Assert.True(scene.Window.Start < 0);
        Assert.InRange(scene.EdgeFromViewStart(-2), -0.5f, 0.5f); // exactly where the drag left it
    }

    /// <summary>
    /// The larger wheel component wins and is multiplied by the sensitivity of 10: (3, -4) on a
    /// vertical list uses -4 and moves the items by 40, not 30. A component taken from the other
    /// axis changes its sign, which is why 1 sideways and -4 upright both move the items towards
    /// the start.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0f, -10f)] // sideways wheel on a vertical list scrolls it
    [InlineData(true, 3f, -4f, -40f)]
    [InlineData(false, 0f, 1f, -10f)] // upright wheel on a horizontal list scrolls it
    [InlineData(false, -2f, 0f, -20f)]
    public void The_wheel_of_a_one_axis_list_turns_the_dominant_wheel_axis_into_its_own(bool vertical, float wheelX, float wheelY, float edge)
    {
        using var scene = new ListScene(vertical);
        scene.Await(scene.List.RefillCells(20));
        scene.List.scrollSensitivity = 10;
        // Unrestricted movement keeps a spring from altering the few units being measured.
        scene.List.movementType = RecycleScrollRectBase.MovementType.Unrestricted;
        // The pointer has to be over the list for the wheel to reach it.
        scene.Host.Context.Pointer.Move(new Vector2(200, 250));
        scene.Host.Context.Pointer.ScrollWheel(new Vector2(wheelX, wheelY));
        scene.Host.Step();
        Assert.Equal(edge, scene.EdgeFromViewStart(20), 1);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 99)]
    [InlineData(false, 0)]
    [InlineData(false, 99)]
    public void Scroll_to_cell_at_speed_zero_jumps_through_a_refill_to_either_end(bool vertical, int index)
    {
        using var scene = new ListScene(vertical);
        scene.Await(scene.List.RefillCells(40));
        scene.Await(scene.List.ScrollToCell(index, 0));
        var (start, end) = scene.Window;
        Assert.InRange(index, start, end - 1);
        Assert.Equal(Enumerable.Range(start, end - start), scene.Shown());
        // Item 99 cannot sit at the view's start with nothing after it, so there the window is
        // checked by its end, 100; for item 0 it is checked by its start.
        Assert.Equal(index == 0 ? 0 : 100, index == 0 ? start : end);
    }

    /// <summary>
    /// Edges are measured from the top or left even when the list is reversed, so an item at the
    /// list's own start reads as view length less item length: 300 - 50 = 250 upright, 200 - 50 =
    /// 150 sideways.
    /// </summary>
    [Theory]
    [InlineData(true, false, 250f)] // a reversed list shows the item at its own start: the view's bottom
    [InlineData(true, true, 250f)]
    [InlineData(false, false, 150f)] // ... or its right
    [InlineData(false, true, 150f)]
    public void A_jump_on_a_reversed_list_shows_the_item_asked_for(bool vertical, bool withinTime, float edge)
    {
        using var scene = new ListScene(vertical, totalCount: 200);
        scene.List.reverseDirection = true;
        scene.Await(scene.List.RefillCells());
        scene.Await(withinTime ? scene.List.ScrollToCellWithinTime(60, 0) : scene.List.ScrollToCell(60, 0));
        var (start, end) = scene.Window;
        Assert.InRange(60, start, end - 1);
        Assert.Equal(Enumerable.Range(start, end - start), scene.Shown());
        Assert.Equal(edge, scene.EdgeFromViewStart(60), 1);
    }

    [Fact]
    public void Scroll_to_cell_at_a_speed_moves_a_step_per_frame_and_stops_on_the_item()
    {
        using var scene = new ListScene();
        scene.Await(scene.List.RefillCells());
        var task = scene.List.ScrollToCell(30, 3000);
        scene.Host.Step(2);
        // Two frames are too few to reach item 30, 1,500 units away, which tells stepping from a
        // jump.
        Assert.False(task.IsCompleted);
        scene.Await(task);
        Assert.Equal(0, scene.EdgeFromViewStart(30), 1);

        // Towards the end of the list: stops as soon as the last item shows in full.
        scene.Await(scene.List.ScrollToCell(98, 3000));
        Assert.Equal(100, scene.Window.End);
        // The last item shows in full once its edge is at 250 or less, because its 50 units must
        // fit in the view of 300; the half unit is tolerance.
        Assert.InRange(scene.EdgeFromViewStart(99), 200, 250.5f);
        scene.Host.Step(120); // at the true end the spring lines the last item up with the view's end
        Assert.InRange(scene.EdgeFromViewStart(99), 249.5f, 250.5f);

        // Index 100 is one past the last item. The request must still complete rather than hang,
        // and the capture keeps its console output out of the test run.
        using (EngineConsole.Capture())
            scene.Await(scene.List.ScrollToCell(100, 10));
    }

    [Fact]
    public void Scroll_within_time_arrives_on_time_a_zero_distance_ends_and_a_newer_request_takes_over()
    {
        using var scene = new ListScene();
        scene.Await(scene.List.RefillCells());
        scene.Await(scene.List.ScrollToCellWithinTime(0, 1)); // already there: ends at once
        // Ten seconds keeps this request running when the next one arrives three frames later.
        var far = scene.List.ScrollToCellWithinTime(60, 10);
        scene.Host.Step(3);
        var near = scene.List.ScrollToCellWithinTime(10, 0.5f);
        // The older scroll notices that it was replaced on a following frame, so one step is
        // needed before its task is checked.
        scene.Host.Step();
        Assert.True(far.IsCompleted); // the older request gave way
        scene.Await(near, 120);
        Assert.InRange(scene.EdgeFromViewStart(10), -0.5f, 0.5f);
    }

    /// <summary>
    /// A time scale of zero turns the speed of 3000 into a step of zero, so arrival has to be
    /// judged by distance alone. An offset of 0.004 is close enough to count as there.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)] // a paused clock: the step is zero, but the item is already there
    [InlineData(0.0, 0.004f)]
    public void A_stepping_scroll_with_a_zero_step_ends_once_the_item_is_within_a_hair(double timeScale, float off)
    {
        using var scene = new ListScene();
        scene.Await(scene.List.RefillCells());
        // The nudge comes after the refill, which would otherwise place item 0 at the edge again.
        scene.Content.AnchoredPosition += new Vector2(0, off);
        scene.Host.Context.Loop.Clock.TimeScale = timeScale;
        scene.Await(scene.List.ScrollToCell(0, 3000), maxFrames: 3); // fails when the scroll never arrives
    }

    [Fact]
    public void Centring_puts_the_item_in_the_middle_of_the_view()
    {
        using var scene = new ListScene();
        scene.Await(scene.List.RefillCells());
        scene.Await(scene.List.ScrollToCellVerticalCenter(40));
        // Half of what the item leaves free in the view: (300 - 50) / 2 = 125.
        Assert.Equal(125, scene.EdgeFromViewStart(40), 1);
    }

    /// <summary>
    /// The estimate is 100 items of 50 units, 5,000 in all, so the bar's size is 300 / 5000 = 0.06
    /// upright and 200 / 5000 = 0.04 sideways.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_scrollbar_and_normalised_position_follow_the_estimate_and_move_the_list(bool vertical)
    {
        using var scene = new ListScene(vertical);
        var view = vertical ? 300f : 200f;
        var barRect = RectTransform.Create("bar", scene.List.Transform);
        barRect.SizeDelta = vertical ? new Vector2(10, 300) : new Vector2(200, 10);
        var bar = barRect.SceneObject.AddComponent<Scrollbar>();
        bar.Direction = vertical ? SlideDirection.BottomToTop : SlideDirection.LeftToRight;
        if (vertical)
            scene.List.verticalScrollbar = bar;
        else
            scene.List.horizontalScrollbar = bar;
        float Position() => vertical ? scene.List.verticalNormalizedPosition : scene.List.horizontalNormalizedPosition;
        scene.Await(scene.List.RefillCells());
        scene.Host.Step();
        Assert.Equal(0, Position(), 3);
        Assert.Equal(view / 5000, bar.Size, 3);

        bar.Value = 0.5f; // the bar drives the list
        scene.Host.Step();
        var (start, end) = scene.Window;
        // Half the scrollable length gives the item expected at the view's start: (5000 - 300) / 2
        // / 50 = 47 upright, (5000 - 200) / 2 / 50 = 48 sideways.
        Assert.InRange((int)((5000 - view) / 2 / ListScene.ItemSize), start, end);
        Assert.Equal(0.5f, Position(), 2);

        // With no items there is no length to divide by, and the position must still read as 0.5.
        scene.List.totalCount = 0;
        scene.List.ClearCells();
        scene.Host.Step();
        Assert.Equal(0.5f, Position());
    }

    /// <summary>
    /// After 125 units the view spans 125 to 425 upright, so item 8 (400 to 450) is the last, and
    /// 125 to 325 sideways, so item 6 (300 to 350) is. The overhang is negative before the view and
    /// positive after it.
    /// </summary>
    [Theory]
    [InlineData(true, 8)]
    [InlineData(false, 6)]
    public void The_first_and_last_items_in_view_come_with_how_far_their_lines_stick_out(bool vertical, int last)
    {
        using var scene = new ListScene(vertical);
        scene.List.movementType = RecycleScrollRectBase.MovementType.Unrestricted; // no spring moves it meanwhile
        scene.Await(scene.List.RefillCells());
        // Two and a half items towards the end: item 2 sticks out 25 before the view, the last one 25 after it.
        scene.Wheel(-125);
        scene.Host.Step(2); // the window follows, then the bounds are measured again
        Assert.Equal(2, scene.List.GetFirstItem(out var before));
        Assert.Equal(-25, before, 2);
        Assert.Equal(last, scene.List.GetLastItem(out var after));
        Assert.Equal(25, after, 2);
    }

    [Theory]
    [InlineData(true, GridConstraint.FixedColumnCount, null)]
    [InlineData(true, GridConstraint.FixedRowCount, "[RecycleScrollRect] a vertical list supports only a grid with a fixed column count")]
    [InlineData(false, GridConstraint.FixedRowCount, null)]
    [InlineData(false, GridConstraint.FixedColumnCount, "[RecycleScrollRect] a horizontal list supports only a grid with a fixed row count")]
    public void A_grid_content_must_be_fixed_across_the_list_axis(bool vertical, GridConstraint constraint, string? error)
    {
        using var host = new Novaro.Engine.Hosting.HeadlessHost(new Novaro.Engine.Hosting.EngineSettings { WindowWidth = 800, WindowHeight = 600 });
        var canvas = RectTransform.Create("Canvas").SceneObject.AddComponent<Canvas>();
        // The constraint is set and the console captured before the list is activated, so a
        // complaint made on waking or in the first frame is recorded.
        var (list, content) = ListScene.MakeList(canvas.SceneObject.Transform, vertical, columns: 2);
        content.SceneObject.GetComponent<GridLayoutGroup>()!.Constraint = constraint;
        using var console = EngineConsole.Capture();
        list.SceneObject.SetActive(true);
        host.Step();
        // Compares the whole list of errors: a supported grid logs none, and an unsupported one
        // logs its message exactly once.
        Assert.Equal(error is null ? [] : [error], console.OfKind(ConsoleEntryKind.Error).Select(e => e.Message));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Expanding_bars_span_the_list_leaving_room_for_each_other_while_both_are_needed(bool vertical)
    {
        using var scene = new ListScene(vertical);
        var list = scene.List;
        var viewport = RectTransform.Create("viewport", list.Transform); // the view and both bars are the list's children
        // Anchors at both corners with no size delta make the viewport fill the list until the
        // bars take room from it.
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.SizeDelta = Vector2.Zero;
        list.viewport = viewport;
        RectTransform Bar(string name, Vector2 size)
        {
            var rect = RectTransform.Create(name, list.Transform);
            rect.SizeDelta = size;
            rect.SceneObject.AddComponent<Scrollbar>();
            return rect;
        }
        var h = Bar("h", new Vector2(200, 10));
        var v = Bar("v", new Vector2(20, 300));
        list.horizontalScrollbar = h.SceneObject.GetComponent<Scrollbar>();
        list.verticalScrollbar = v.SceneObject.GetComponent<Scrollbar>();
        list.horizontalScrollbarVisibility = list.verticalScrollbarVisibility = RecycleScrollRectBase.ScrollbarVisibility.AutoHideAndExpandViewport;
        scene.Await(list.RefillCells());
        scene.Wheel(-25); // the window grows past the view: the list's axis needs scrolling
        list.horizontalScrollbarSpacing = 3; // marks the layout dirty
        list.verticalScrollbarSpacing = 5;
        scene.Host.Step(2);
        // A bar anchored from 0 to 1 spans its parent, so its size delta is the room it gives up:
        // 25 units for the horizontal bar and 13 for the vertical one.
        Assert.Equal((0f, 1f, 0f), (h.AnchorMin.X, h.AnchorMax.X, h.AnchoredPosition.X));
        Assert.Equal((0f, 1f, 0f), (v.AnchorMin.Y, v.AnchorMax.Y, v.AnchoredPosition.Y));
        // The scrolling axis needs its bar; the view, narrowed for it, no longer holds the content across, so both bars
        // are needed and each leaves the other's width (or height) and spacing free.
        Assert.Equal(-(20f + 5), h.SizeDelta.X);
        Assert.Equal(-(10f + 3), v.SizeDelta.Y);
    }
}
