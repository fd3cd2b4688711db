/*
 * Checks the arithmetic of scrolling with plain vectors, with no scene, pointer or clock running.
 * Each test calls static methods of ScrollPhysics and compares the result with a worked number or
 * a range. Y grows upward, so content hanging from the view's top scrolls forward as its Y rises.
 * Velocity is passed to Release by reference, so it carries from one step to the next; only the
 * spring test runs a whole sequence of steps, feeding each position and velocity back in.
 */
using System.Numerics;

namespace Novaro.Engine.UI.Tests;

public sealed class ScrollPhysicsTests
{
    /// <summary>
    /// The view is a 100 × 100 square whose top is Y = 100, so corrections can be read straight off
    /// the content's edges.
    /// </summary>
    private static readonly Vector2 ViewMin = new(0, 0);
    private static readonly Vector2 ViewMax = new(100, 100);

    /// <summary>
    /// Columns are the content's min and max corners, the move about to be applied, and the
    /// expected correction. In the second row the top edge goes from 100 to 70, so 30 brings it
    /// back; in the third the bottom goes from -200 to 50, so -50 does.
    /// </summary>
    [Theory]
    [InlineData(0f, -200f, 100f, 100f, 0f, 0f, 0f, 0f)] // tall content over the view: nothing to correct
    [InlineData(0f, -200f, 100f, 100f, 0f, -30f, 0f, 30f)] // moved down 30: its top left the view's top
    [InlineData(0f, -200f, 100f, 100f, 0f, 250f, 0f, -50f)] // moved up past its bottom
    [InlineData(0f, -200f, 100f, 100f, 0f, 0.0005f, 0f, 0f)] // within the tolerance
    [InlineData(-50f, 0f, 100f, 100f, 60f, 0f, -10f, 0f)] // wide content moved right: its left edge came in
    [InlineData(-50f, 0f, 100f, 100f, -60f, 0f, 60f, 0f)] // moved left: its right edge came in
    [InlineData(10f, 10f, 90f, 90f, 0f, 0f, -10f, 10f)] // smaller both ways: the left and the top win
    public void The_edge_offset_brings_moved_content_back_over_the_view(float minX, float minY, float maxX, float maxY,
        float dx, float dy, float ox, float oy)
    {
        var offset = ScrollPhysics.EdgeOffset(ViewMin, ViewMax, new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(dx, dy), true, true);
        Assert.Equal(ox, offset.X, 3);
        Assert.Equal(oy, offset.Y, 3);
    }

    [Fact]
    public void A_disabled_axis_is_never_corrected()
    {
        // The box leaves a gap of 10 on each side, which would give (-10, 10) with both axes on,
        // so the zero can only come from the disabled axis.
        var offset = ScrollPhysics.EdgeOffset(ViewMin, ViewMax, new Vector2(10, 10), new Vector2(90, 90), Vector2.Zero, false, true);
        Assert.Equal(new Vector2(0, 10), offset);
        offset = ScrollPhysics.EdgeOffset(ViewMin, ViewMax, new Vector2(10, 10), new Vector2(90, 90), Vector2.Zero, true, false);
        Assert.Equal(new Vector2(-10, 0), offset);
    }

    /// <summary>
    /// The first vector is taken on an enabled axis and the second on a disabled one: with only
    /// vertical on, (5, 6) and (1, 2) give (1, 6).
    /// </summary>
    [Theory]
    [InlineData(true, true, 5f, 6f)]
    [InlineData(false, true, 1f, 6f)]
    [InlineData(true, false, 5f, 2f)]
    [InlineData(false, false, 1f, 2f)]
    public void Content_moves_only_on_its_enabled_axes(bool horizontal, bool vertical, float x, float y) =>
        Assert.Equal(new Vector2(x, y), ScrollPhysics.OnEnabledAxes(new Vector2(5, 6), new Vector2(1, 2), horizontal, vertical));

    [Fact]
    public void The_rubber_band_gives_less_the_further_it_is_pulled_and_never_a_whole_view()
    {
        Assert.Equal(0, ScrollPhysics.RubberDelta(0, 300));
        var previous = 0f;
        foreach (var pull in new[] { 10f, 100f, 1_000f, 100_000f })
        {
            var given = ScrollPhysics.RubberDelta(pull, 300);
            // Using the previous result as the lower bound checks that a longer pull never gives
            // less, while 300, the view size, caps it.
            Assert.InRange(given, previous, 300);
            Assert.True(given - previous < pull, $"a pull of {pull} gave way by more than it pulled");
            // Pulling the other way must mirror the result, so one curve serves both ends.
            Assert.Equal(-given, ScrollPhysics.RubberDelta(-pull, 300), 4);
            previous = given;
        }
    }

    [Fact]
    public void A_drag_past_an_end_stops_there_unless_elastic_where_it_follows_with_resistance()
    {
        var pointer = new Vector2(0, -40); // 40 past the end
        // Pointer and offset add up to zero, the position the rigid drag must return; the elastic
        // one goes beyond it, but by less than the 40 pulled.
        var offset = new Vector2(0, 40);
        Assert.Equal(Vector2.Zero, ScrollPhysics.DragPosition(pointer, offset, new Vector2(100, 100), elastic: false));
        var elastic = ScrollPhysics.DragPosition(pointer, offset, new Vector2(100, 100), elastic: true);
        Assert.InRange(elastic.Y, -39.9f, -1f);
        Assert.Equal(0, elastic.X);
    }

    [Fact]
    public void Inertia_keeps_the_deceleration_rate_of_the_velocity_per_second_and_stops_below_one_unit()
    {
        var velocity = new Vector2(0, 1_000);
        var position = ScrollPhysics.Release(Vector2.Zero, Vector2.Zero, ref velocity, elastic: true, inertia: true, 0.135f, 0.1f, 1f);
        // One second at a rate of 0.135 leaves 1000 × 0.135 = 135. The position also moves by 135,
        // not 1000, so the velocity decays before it is applied.
        Assert.Equal(135, velocity.Y, 2);
        Assert.Equal(135, position.Y, 2);

        // A speed under one unit per second is set to zero and the position is left untouched, so
        // content comes to rest instead of creeping.
        velocity = new Vector2(0.9f, 0);
        position = ScrollPhysics.Release(new Vector2(5, 5), Vector2.Zero, ref velocity, elastic: true, inertia: true, 0.135f, 0.1f, 0.02f);
        Assert.Equal(Vector2.Zero, velocity);
        Assert.Equal(new Vector2(5, 5), position);

        // Without inertia the speed is dropped on the first step, even though the content lies
        // within its bounds.
        velocity = new Vector2(0, 1_000);
        position = ScrollPhysics.Release(Vector2.Zero, Vector2.Zero, ref velocity, elastic: true, inertia: false, 0.135f, 0.1f, 0.02f);
        Assert.Equal(Vector2.Zero, velocity);
        Assert.Equal(Vector2.Zero, position);
    }

    [Fact]
    public void Elastic_content_springs_back_to_the_end_without_passing_it()
    {
        // 50 past the end, flung further out at 500 a second: the spring turns it and brings it back.
        var position = new Vector2(0, -50);
        var velocity = new Vector2(0, -500);
        var frames = 0;
        // The cap of 600 steps ends the loop if the content never settles; the range check on the
        // frame count then fails.
        while (ScrollPhysics.IsMoving(CorrectionAt(position), velocity) && frames < 600)
        {
            position = ScrollPhysics.Release(position, CorrectionAt(position), ref velocity, elastic: true, inertia: true, 0.135f, 0.1f, 1f / 60);
            Assert.True(position.Y <= 0, $"passed the end at frame {frames}: {position.Y}");
            frames++;
        }
        Assert.InRange(frames, 5, 120);
        Assert.InRange(position.Y, -ScrollPhysics.EdgeTolerance, 0);
    }

    /// <summary>
    /// Models content 100 wide and 200 high whose top meets the view's top at position zero. At Y =
    /// -50 its top is at 50, so the correction is +50.
    /// </summary>
    private static Vector2 CorrectionAt(Vector2 position) =>
        ScrollPhysics.EdgeOffset(ViewMin, ViewMax, position + new Vector2(0, -100), position + new Vector2(100, 100), Vector2.Zero, true, true);

    /// <summary>
    /// The measured speed is moved / dt, blended in with a weight of dt × 10 up to 1. For 0.05 s
    /// and 10 units that is 200 at weight 0.5, so 300 becomes 250.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 300f)] // no time: the velocity stays
    [InlineData(0.1f, 10f, 100f)] // a tenth of a second or more: the measured speed
    [InlineData(0.5f, 10f, 20f)]
    [InlineData(0.05f, 10f, 250f)] // halfway from 300 towards 200
    public void A_drag_hands_over_the_speed_it_measured(float dt, float moved, float expected)
    {
        var velocity = ScrollPhysics.DragVelocity(new Vector2(0, 300), new Vector2(0, moved), dt);
        Assert.Equal(expected, velocity.Y, 2);
    }
}
