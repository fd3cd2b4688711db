namespace Novaro.UI.Tests.RecycleScroll;

public sealed class ListLineJumpTests
{
    [Theory]
    [InlineData(100, 106, 1_000f, 50f, 10_000, 1, 126, 1_000f)] // 20 lines past the window's end
    [InlineData(100, 106, 1_020f, 50f, 10_000, 1, 126, 1_000f)] // whole lines only
    [InlineData(9_000, 9_006, 100_000f, 50f, 10_000, 1, 9_994, 49_400f)] // held at the last full window
    [InlineData(30, 48, 2_000f, 50f, 100, 3, 81, 550f)] // a grid: held at the last full window's line, 11 lines on
    [InlineData(-20, -14, 1_000f, 50f, -1, 1, 6, 1_000f)] // endless: no limit, below 0 too
    public void A_skip_forward_restarts_the_window_whole_lines_on_and_moves_the_content_by_them(int start, int end, float gap, float pitch,
        int total, int perLine, int expectedStart, float expectedShift)
    {
        var (newStart, shift) = ListLineJump.Forward(start, end, gap, pitch, total, perLine);
        Assert.Equal(expectedStart, newStart);
        Assert.Equal(expectedShift, shift, 3);
    }

    [Theory]
    [InlineData(500, 1_000f, 300f, 50f, 10_000, 1, 480, 1_000f)] // 20 lines before the window's start
    [InlineData(500, 1_020f, 300f, 50f, 10_000, 1, 480, 1_000f)]
    [InlineData(20, 1_000f, 300f, 50f, 10_000, 1, 0, 1_300f)] // exactly to item 0: the list's start comes to the view's
    [InlineData(5, 100_000f, 300f, 50f, 10_000, 1, 0, 100_300f)] // held at item 0: the content moves the whole way
    [InlineData(9, 1_000f, 300f, 50f, 100, 3, 0, 1_300f)] // a grid held at its first line
    [InlineData(5, 1_000f, 300f, 50f, -1, 1, -15, 1_000f)] // endless: below 0, by the skipped lines only
    public void A_skip_back_restarts_the_window_whole_lines_before_and_at_item_0_brings_the_start_to_the_view(int start, float gap, float viewSize,
        float pitch, int total, int perLine, int expectedStart, float expectedShift)
    {
        var (newStart, shift) = ListLineJump.Back(start, gap, viewSize, pitch, total, perLine);
        Assert.Equal(expectedStart, newStart);
        Assert.Equal(expectedShift, shift, 3);
    }
}
