/*
 * Checks the geometry of RectTransform: how anchors, pivot, position, size and offsets determine
 * one another, and how rects map to the screen, scale with the canvas and report size changes.
 * Most tests set properties and read the derived ones straight away, because these values are kept
 * current without a frame; scene.Frame appears where a canvas must first take its size from a
 * camera or a scaler. Parents made by UiScene.Rect have their pivot at the bottom left, so local
 * positions of their children count from that corner.
 */
using System.Numerics;

namespace Novaro.Engine.UI.Tests;

public sealed class RectTransformTests
{
    /// <summary>
    /// Offsets are measured from the anchors: offsetMin = position - size × pivot and offsetMax =
    /// position + size × (1 - pivot). For "centred" that is (10 - 50, 20 - 25) = (-40, -5) and (10
    /// + 50, 20 + 25) = (60, 45). For "stretched" sizeDelta is relative to the anchor span, so -20
    /// means 10 less on each side.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected offsetMin, expected offsetMax
        { "centred", new(0.5f), new(0.5f), new(0.5f), new(10, 20), new(100, 50), new(-40, -5), new(60, 45) },
        { "stretched", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -20), new(10, 10), new(-10, -10) },
        { "corner pivot", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5, 5), new(30, 40), new(5, 5), new(35, 45) },
        { "top-right pivot", Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(30, 40), new(-35, -45), new(-5, -5) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Offsets_follow_from_position_size_and_pivot_and_setting_them_gives_the_same_placement(
        string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Vector2 offsetMin, Vector2 offsetMax)
    {
        using var scene = new UiScene();
        var parent = UiScene.Rect("parent", scene.OverlayCanvas().Rect, 0, 0, 200, 100);
        var a = RectTransform.Create(name, parent);
        a.AnchorMin = anchorMin;
        a.AnchorMax = anchorMax;
        a.Pivot = pivot;
        a.AnchoredPosition = position;
        a.SizeDelta = size;
        Assert.Equal(offsetMin, a.OffsetMin);
        Assert.Equal(offsetMax, a.OffsetMax);

        var b = RectTransform.Create(name + " by offsets", parent);
        b.AnchorMin = anchorMin;
        b.AnchorMax = anchorMax;
        b.Pivot = pivot;
        // Works the formula backwards: the size is offsetMax - offsetMin, and the position is
        // offsetMin + size × pivot. For "centred" that is 60 + 40 = 100 wide at -40 + 50 = 10.
        // Setting one offset must leave the other in place, or the second line would undo the
        // first.
        b.OffsetMin = offsetMin;
        b.OffsetMax = offsetMax;
        Assert.Equal(a.AnchoredPosition, b.AnchoredPosition);
        Assert.Equal(a.SizeDelta, b.SizeDelta);
        Assert.Equal(a.LocalPosition, b.LocalPosition);
        Assert.Equal(a.Rect, b.Rect);
    }

    [Fact]
    public void A_stretched_child_follows_its_parents_size_and_the_local_position_tracks_the_anchored_position()
    {
        using var scene = new UiScene();
        var parent = UiScene.Rect("parent", scene.OverlayCanvas().Rect, 0, 0, 200, 100);
        var child = RectTransform.Create("child", parent);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.OffsetMin = new Vector2(10, 10);
        child.OffsetMax = new Vector2(-10, -10);
        // 200 - 10 - 10 = 180 and 100 - 10 - 10 = 80; the margins stay fixed when the parent grows
        // below.
        Assert.Equal(new Vector2(180, 80), child.Size);

        parent.SizeDelta = new Vector2(400, 300);
        Assert.Equal(new Vector2(380, 280), child.Size);
        // Parent pivot is its bottom left, so the parent rect is (0,0)-(400,300); the child's centre is in its middle.
        Assert.Equal(new Vector3(200, 150, 0), child.LocalPosition);

        // Writing the local position moves the anchored position by the same (10, 10). The size
        // stays, so the lower left margin grows from 10 to 20.
        child.LocalPosition = new Vector3(210, 160, 0);
        Assert.Equal(new Vector2(10, 10), child.AnchoredPosition);
        Assert.Equal(new Vector2(20, 20), child.OffsetMin);
    }

    [Fact]
    public void World_corners_and_screen_points_map_through_the_canvas_camera()
    {
        using var scene = new UiScene();
        var camera = UiScene.Camera("cam", 0);
        camera.OrthographicSize = 3;
        var canvas = UiScene.CameraCanvas("ui", camera);
        var box = UiScene.Rect("box", canvas.Rect, 100, 50, 200, 100);
        scene.Frame();

        // GetWorldCorners fills four entries, and index 0 is the bottom left corner.
        Span<Vector3> corners = stackalloc Vector3[4];
        box.GetWorldCorners(corners);
        var screen = camera.WorldToScreenPoint(corners[0]);
        Assert.Equal(100, screen.X, 3);
        Assert.Equal(50, screen.Y, 3);

        // The local point counts from the pivot, here the bottom left: (150 - 100, 70 - 50) = (50,
        // 20).
        Assert.True(box.ScreenPointToLocal(new Vector2(150, 70), camera, out var local));
        Assert.Equal(50, local.X, 3);
        Assert.Equal(20, local.Y, 3);
        // The box spans x 100 to 300 and y 50 to 150, so the two points lie one pixel either side
        // of its right edge.
        Assert.True(box.ContainsScreenPoint(new Vector2(299, 149), camera));
        Assert.False(box.ContainsScreenPoint(new Vector2(301, 149), camera));
    }

    [Fact]
    public void Edge_insets_anchor_to_the_parents_edge()
    {
        using var scene = new UiScene();
        var parent = UiScene.Rect("parent", scene.OverlayCanvas().Rect, 0, 0, 200, 100);
        var child = RectTransform.Create("child", parent);
        // Each call sets anchors, position and size along one axis and leaves the other alone, so
        // both are needed to place the child. Its bottom ends up at 100 - 10 - 30 = 60.
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, 10, 30);
        child.SetInsetAndSizeFromParentEdge(RectEdge.Left, 5, 50);
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetLocalCorners(corners);
        var min = new Vector2(child.LocalPosition.X + corners[0].X, child.LocalPosition.Y + corners[0].Y);
        Assert.Equal(new Vector2(5, 60), min);
        Assert.Equal(new Vector2(50, 30), child.Size);
    }

    [Fact]
    public void Canvas_scaler_blends_width_and_height_in_log_space()
    {
        using var scene = new UiScene(1600, 600);
        var canvas = scene.OverlayCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(800, 600);
        scaler.MatchWidthOrHeight = 0.5f;
        scene.Frame();
        // The ratios are 1600 / 800 = 2 and 600 / 600 = 1. Halfway between them in logarithms is
        // 2^0.5 ≈ 1.414, where a linear blend would give 1.5. The canvas size is the surface
        // divided by this factor, about 1131 wide.
        Assert.Equal(MathF.Sqrt(2), canvas.ScaleFactor, 4);
        Assert.Equal(1600 / MathF.Sqrt(2), canvas.Rect.Size.X, 2);
        // A match of 1 uses the height ratio alone, which is 1; PixelRect stays in surface pixels.
        scaler.MatchWidthOrHeight = 1;
        scene.Frame();
        Assert.Equal(1, canvas.ScaleFactor, 4);
        Assert.Equal(new Rect(0, 0, 1600, 600), canvas.PixelRect);
    }

    /// <summary>
    /// Records its rect's size at each notification, so the list shows how many calls came and what
    /// size was already in force. It has to sit on an object whose transform is a RectTransform, or
    /// the cast fails.
    /// </summary>
    private sealed class SizeProbe : Scene.Behaviour, IRectSizeListener
    {
        public List<Vector2> Sizes { get; } = [];

        public void OnRectSizeChanged() => Sizes.Add(((RectTransform)Transform).Size);
    }

    [Fact]
    public void Size_listeners_hear_own_and_parent_driven_size_changes_but_not_moves()
    {
        using var scene = new UiScene();
        var parent = UiScene.Rect("parent", scene.OverlayCanvas().Rect, 0, 0, 200, 100);
        var child = RectTransform.Create("child", parent);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = Vector2.Zero;
        // Added after the child is set up, so the sizes set above leave no entries.
        var probe = child.SceneObject.AddComponent<SizeProbe>();

        child.AnchoredPosition = new Vector2(5, 5);
        parent.SizeDelta = new Vector2(300, 100);
        child.SizeDelta = new Vector2(-10, 0);
        // The move leaves no entry. The wider parent stretches the child to 300, and the new
        // sizeDelta then takes off 10.
        Assert.Equal([new Vector2(300, 100), new Vector2(290, 100)], probe.Sizes);
    }
}
