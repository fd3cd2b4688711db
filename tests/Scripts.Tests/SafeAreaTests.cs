/*
 * Checks that SafeAreaAdapt fits its own rectangle to the screen's safe area, under a canvas
 * scaled from a 1080 by 1920 reference. Each test sets the screen size, builds a canvas with one
 * or more adapters and then reads the rectangle's offsets. One path lets a frame run the adapters,
 * the other calls Adapt directly.
 */
using System.Numerics;
using Novaro.Engine.UI;

namespace Corvane.Tests;

public sealed class SafeAreaTests : IDisposable
{
    private readonly LayerHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Callers pass a non-zero offset, so a later reading of zero proves that the adapter wrote it.
    /// </summary>
    private static SafeAreaAdapt Adapter(RectTransform parent, string name, Vector2 offsetMin)
    {
        var rect = RectTransform.Create(name, parent);
        rect.OffsetMin = offsetMin;
        return rect.SceneObject.AddComponent<SafeAreaAdapt>();
    }

    private static RectTransform CanvasWithScaler(float match)
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = match;
        return canvas;
    }

    [Fact]
    public void A_full_safe_area_at_the_reference_size_gives_zero_offsets_on_every_instance()
    {
        // The screen equals the scaler's reference size, so width and height both have a ratio of
        // 1 and the match weight makes no difference.
        _host.Engine.Screen.SetResolution(1080, 1920, false);
        var canvas = CanvasWithScaler(0.5f);
        // Two instances: each fits its own rectangle (the last made does not take over the first's).
        var first = Adapter(canvas, "First", new Vector2(7, 7));
        var second = Adapter(canvas, "Second", new Vector2(9, 9));
        _host.Step();
        foreach (var adapter in new[] { first, second })
        {
            var rect = (RectTransform)adapter.Transform;
            Assert.Equal(Vector2.Zero, rect.OffsetMin);
            Assert.Equal(Vector2.Zero, rect.OffsetMax);
            Assert.Equal((Vector2.Zero, Vector2.One), (rect.AnchorMin, rect.AnchorMax));
        }
    }

    [Fact]
    public void A_screen_of_zero_size_is_skipped_until_it_has_a_size()
    {
        var canvas = CanvasWithScaler(0f);
        _host.Engine.Screen.SetResolution(540, 960, false);
        var adapter = Adapter(canvas, "Adapted", new Vector2(3, 4));
        var rect = (RectTransform)adapter.Transform;
        // The offset is set again after the component is added, so the check below measures only
        // the zero-size call.
        rect.OffsetMin = new Vector2(3, 4);
        // The engine's screen never reports zero; a minimised window can, so the size is given directly.
        adapter.Adapt(0, 0, new Novaro.Engine.Platform.ScreenRect(0, 0, 0, 0));
        Assert.Equal(new Vector2(3, 4), rect.OffsetMin); // untouched, never infinite

        // Without arguments Adapt uses the engine's screen, here 540 by 960, and the offsets go
        // from (3, 4) to zero.
        adapter.Adapt();
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.OffsetMax);
    }
}
