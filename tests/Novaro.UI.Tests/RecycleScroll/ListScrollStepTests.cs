namespace Novaro.UI.Tests.RecycleScroll;

public sealed class ListScrollStepTests
{
    [Theory]
    [InlineData(3, 10, 16, -25f)] // before the window: a whole step towards the start
    [InlineData(16, 10, 16, 25f)] // the window's end is exclusive
    [InlineData(900, 10, 16, 25f)]
    public void An_item_outside_the_window_is_approached_a_whole_step_a_frame(int index, int start, int end, float move) =>
        Assert.Equal(move, ListScrollStep.TowardsWindow(index, start, end, 25f));

    [Fact]
    public void An_item_in_the_window_is_measured_instead() => Assert.Null(ListScrollStep.TowardsWindow(10, 10, 16, 25f));

    [Theory]
    [InlineData(100f, 25f, 25f, false)]
    [InlineData(-100f, 25f, -25f, false)]
    [InlineData(20f, 25f, 20f, true)] // within a step: lands on the item
    [InlineData(-20f, 25f, -20f, true)]
    [InlineData(0.005f, 25f, 0f, true)] // within a hair: there already
    [InlineData(0.005f, 0f, 0f, true)] // a paused clock still ends once there
    [InlineData(3f, 0f, 0f, false)] // ... and waits while it is not
    public void An_item_in_the_window_is_approached_by_steps_and_landed_on(float distance, float step, float move, bool done)
    {
        var (m, d) = ListScrollStep.TowardsItem(distance, step);
        Assert.Equal(move, m);
        Assert.Equal(done, d);
    }

    [Theory]
    [InlineData(1, 50f, 10f, 50f)]
    [InlineData(4, 50f, 10f, 230f)]
    [InlineData(-4, 50f, 10f, -250f)] // towards the start, the spacing too
    public void The_distance_across_lines_counts_the_spacing_between_them(int lines, float lineSize, float spacing, float expected) =>
        Assert.Equal(expected, ListScrollStep.AcrossLines(lines, lineSize, spacing), 3);
}
