/*
 * Checks which cover a shown window gets behind it, blurred or black, and the counted switch that
 * turns the blur sources on and off. Tests start the UI, then create and show containers through
 * the inherited helpers, and read the outcome from two places that must agree: the active binder
 * objects and the order of BlurComponent's _windowBlurs list. The last test binds a source by hand
 * and steps frames until the window's image draws its output.
 */
using System.Numerics;
using Novaro.Engine.UI;

namespace Novaro.UI.Tests;

public sealed class BlurTests : UITest
{
    private static BlurBinder.Mode ModeOf(UIBase ui)
    {
        // The mode is read back from the scene objects: an inactive binder object means Disable,
        // otherwise exactly one of blur and black has to be active, and both or neither fails the
        // test.
        var binder = ui.binder!.blurBinder!;
        if (!binder.SceneObject.ActiveSelf)
            return BlurBinder.Mode.Disable;
        Assert.NotEqual(binder.blur!.SceneObject.ActiveSelf, binder.black!.SceneObject.ActiveSelf);
        return binder.blur.SceneObject.ActiveSelf ? BlurBinder.Mode.Blur : BlurBinder.Mode.Black;
    }

    private async Task<UIBase[]> ThreeWindows()
    {
        UIBase[] windows = [await Create<WindowA>(), await Create<WindowB>(), await Create<WindowC>()];
        foreach (var window in windows)
            await Show(window);
        return windows;
    }

    [Theory]
    [InlineData(0, new[] { BlurBinder.Mode.Blur, BlurBinder.Mode.Black })]
    [InlineData(1, new[] { BlurBinder.Mode.Blur, BlurBinder.Mode.Black })]
    [InlineData(2, new[] { BlurBinder.Mode.Blur, BlurBinder.Mode.Black })]
    public async Task The_oldest_shown_window_gets_the_blur_and_every_window_above_it_black(int hidden, BlurBinder.Mode[] after)
    {
        await Start();
        var windows = await ThreeWindows();
        Assert.Equal([BlurBinder.Mode.Blur, BlurBinder.Mode.Black, BlurBinder.Mode.Black], windows.Select(ModeOf));
        // Hiding window 0 leaves windows 1 and 2, so window 1 has to turn from Black to Blur;
        // hiding 1 or 2 leaves window 0 with the blur it had.
        await Hide(windows[hidden]);
        Assert.Equal(after, windows.Where((_, i) => i != hidden).Select(ModeOf));
        Assert.Equal(windows.Where((_, i) => i != hidden), BlurComponent.Get._windowBlurs);
    }

    [Fact]
    public async Task A_window_still_in_its_before_show_step_keeps_its_place_when_another_ui_shows_meanwhile()
    {
        await Start();
        var first = await Create<WindowA>();
        var second = await Create<WindowB>();
        var gate = new TaskCompletionSource();
        // The gate has to be in place before UI.Active starts, so that the first window is still
        // in its before-show step while the second one shows completely.
        Trace.HoldIn = ("WindowA.BeforeShow", gate);
        var showing = UI.Active(first);
        Host.Step();
        await Show(second);
        gate.SetResult();
        await Run(showing);
        Assert.Equal(BlurBinder.Mode.Blur, ModeOf(first));
        Assert.Equal(BlurBinder.Mode.Black, ModeOf(second));
        Assert.Equal([first, second], BlurComponent.Get._windowBlurs);
    }

    [Fact]
    public async Task A_page_hides_its_blur_binder_and_the_cover_reaches_beyond_the_screen()
    {
        await Start();
        var page = await Create<TestPage>();
        await Show(page);
        Assert.Equal(BlurBinder.Mode.Disable, ModeOf(page));
        Assert.Empty(BlurComponent.Get._windowBlurs);
        var window = await Create<WindowA>();
        await Show(window);
        var cover = (RectTransform)window.binder!.blurBinder!.Transform;
        Assert.Equal(Vector2.Zero, cover.AnchorMin);
        Assert.Equal(Vector2.One, cover.AnchorMax);
        // With anchors at 0 and 1, these offsets push each edge 2000 units past the parent's edge.
        Assert.Equal(new Vector2(-2000), cover.OffsetMin);
        Assert.Equal(new Vector2(2000), cover.OffsetMax);
        Assert.Throws<ArgumentOutOfRangeException>("mode", () => window.binder.blurBinder.ActiveBlur((BlurBinder.Mode)3));
    }

    [Fact]
    public async Task Layer_sources_are_on_while_blur_is_in_use_and_the_answer_is_the_source_to_bind()
    {
        await Start();
        var blur = BlurComponent.Get;
        Assert.Same(blur._mainSource, blur.EnableBlur(true));
        Assert.Same(blur._allSources[UILayer.Page], blur.EnableBlur(false));
        Assert.All(blur._allSources.Values, source => Assert.True(source.IsOn));
        // Two enables are outstanding, so the first disable leaves a count of 1 and the sources
        // on. The second brings it to 0, and the surplus third must not take it to -1.
        blur.DisableBlur();
        Assert.All(blur._allSources.Values, source => Assert.True(source.IsOn));
        blur.DisableBlur();
        blur.DisableBlur();
        Assert.Equal(0, blur._activeCount);
        Assert.All(blur._allSources.Values, source => Assert.False(source.IsOn));
    }

    [Fact]
    public async Task The_blur_image_of_a_shown_window_draws_the_blurred_picture_of_its_source()
    {
        await Start();
        var page = await Create<TestPage>();
        await Show(page);
        var window = await Create<WindowA>();
        await Show(window);
        var image = window.binder!.blurBinder!.blur!;
        image.source = BlurComponent.Get.EnableBlur(true);
        Host.Step(3);
        Assert.NotNull(image.Texture);
        Assert.Same(image.source!.Output, image.Texture);
        Assert.Contains(Host.LastFrame, c => ReferenceEquals(c.Texture, image.Texture));
    }
}
