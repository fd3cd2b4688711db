/*
 * Checks which graphics a screen point hits and in what order. The tests build overlapping boxes,
 * run scene.Frame so that positions and drawing order are current, then compare hit names, topmost
 * first, with a list worked out by hand or by a plain scan. Points use the same axes as the boxes:
 * from the bottom left, y up. Within one canvas, a box created later or nested deeper is drawn
 * later and so comes earlier in the hits.
 */
using System.Numerics;
using Novaro.Engine.Rendering;

namespace Novaro.Engine.UI.Tests;

public sealed class RaycastTests
{
    [Fact]
    public void Hits_come_topmost_first_by_camera_depth_then_sorting_order_then_draw_order()
    {
        using var scene = new UiScene();
        var low = UiScene.Camera("low", depth: 0);
        var high = UiScene.Camera("high", depth: 5, CameraRenderType.Overlay);
        low.AddToStack(high);
        // The large sorting order must not lift this canvas above "over": camera depth is compared
        // first, so 100 on the camera of depth 0 loses to 0 on the camera of depth 5.
        var underCanvas = UiScene.CameraCanvas("under", low, sortingOrder: 100);
        var overCanvas = UiScene.CameraCanvas("over", high, sortingOrder: 0);
        // Even at order -5 an overlay canvas lies above both camera canvases; its order counts
        // only against the other overlay.
        var overlay = scene.OverlayCanvas("overlay", sortingOrder: -5);
        var topSorted = scene.OverlayCanvas("overlay top", sortingOrder: 3);
        UiScene.Box("under box", underCanvas.Rect, 0, 0, 100, 100);
        UiScene.Box("over first", overCanvas.Rect, 0, 0, 100, 100);
        UiScene.Box("over second", overCanvas.Rect, 0, 0, 100, 100);
        var parent = UiScene.Box("overlay parent", overlay.Rect, 0, 0, 100, 100);
        UiScene.Box("overlay child", parent.Rect, 0, 0, 50, 50);
        UiScene.Box("overlay top box", topSorted.Rect, 0, 0, 100, 100);
        scene.Frame();

        Assert.Equal(["overlay top box", "overlay child", "overlay parent", "over second", "over first", "under box"], scene.HitNames(new Vector2(10, 10)));
        // (60, 60) is outside the 50 × 50 child but inside its 100 × 100 parent, so just the child
        // drops out.
        Assert.Equal(["overlay top box", "overlay parent", "over second", "over first", "under box"], scene.HitNames(new Vector2(60, 60)));
        Assert.Empty(scene.HitNames(new Vector2(150, 10)));
    }

    [Fact]
    public void Inactive_objects_non_targets_blocking_groups_and_masks_are_left_out()
    {
        using var scene = new UiScene();
        var canvas = scene.OverlayCanvas();
        UiScene.Box("plain", canvas.Rect, 0, 0, 100, 100);
        UiScene.Box("not a target", canvas.Rect, 0, 0, 100, 100).RaycastTarget = false;
        UiScene.Box("inactive", canvas.Rect, 0, 0, 100, 100).SceneObject.SetActive(false);
        UiScene.Box("disabled", canvas.Rect, 0, 0, 100, 100).Enabled = false;
        var groupBox = UiScene.Box("group", canvas.Rect, 0, 0, 100, 100);
        var group = groupBox.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        UiScene.Box("under group", groupBox.Rect, 0, 0, 100, 100);
        var reset = UiScene.Box("ignores parents", groupBox.Rect, 0, 0, 100, 100);
        // A group of its own that ignores its parents shields this box from the blocking switched
        // off above it, while "under group" inherits that setting.
        reset.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        var mask = UiScene.Box("mask", canvas.Rect, 0, 0, 40, 40);
        mask.SceneObject.AddComponent<RectMask>();
        UiScene.Box("masked", mask.Rect, 0, 0, 100, 100);
        scene.Frame();

        Assert.Equal(["masked", "mask", "ignores parents", "plain"], scene.HitNames(new Vector2(20, 20)));
        // (60, 60) lies within the 100 × 100 "masked" box, but its 40 × 40 mask cuts it off there
        // for hits as well as for drawing.
        Assert.Equal(["ignores parents", "plain"], scene.HitNames(new Vector2(60, 60)));

        // The change counts for the next raycast without another frame.
        group.BlocksRaycasts = true;
        Assert.Equal(["ignores parents", "under group", "group", "plain"], scene.HitNames(new Vector2(60, 60)));
    }

    [Fact]
    public void A_rotated_rectangle_is_hit_inside_its_turned_outline_only()
    {
        using var scene = new UiScene();
        var canvas = scene.OverlayCanvas();
        var box = UiScene.Box("turned", canvas.Rect, 400, 300, 100, 100);
        // With the pivot in the middle, the position set next is the centre, and the rotation
        // turns the box about that point.
        box.Rect.Pivot = new Vector2(0.5f);
        box.Rect.AnchoredPosition = new Vector2(400, 300);
        box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        scene.Frame();
        // The diamond reaches about 70 px from its centre along the axes but only 50 along the diagonals' corners.
        Assert.Equal(["turned"], scene.HitNames(new Vector2(400 + 65, 300)));
        // This point is 45 × √2 ≈ 63.6 from the centre along a diagonal, beyond the turned side at
        // 50. Both the unrotated square and the upright box around the diamond would contain it,
        // so testing against either would give a false hit.
        Assert.Empty(scene.HitNames(new Vector2(400 + 45, 300 + 45)));
    }

    /// <summary>
    /// Compares the raycaster with a brute-force scan over 600 boxes and 300 points. The fixed seed
    /// repeats the same scene on each run, so a failure can be reproduced.
    /// </summary>
    [Fact]
    public void Many_overlapping_rectangles_give_exactly_the_hits_of_a_plain_scan_in_topmost_order()
    {
        using var scene = new UiScene(1280, 720);
        var canvas = scene.OverlayCanvas();
        var random = new Random(7);
        var rects = new List<(string Name, Rect Area)>();
        for (var i = 0; i < 600; i++)
        {
            // Sizes start at 1, so no box is empty, and positions start at -50 so that some hang
            // over the left and bottom edges.
            var (w, h) = (random.Next(1, 300), random.Next(1, 200));
            var (x, y) = (random.Next(-50, 1280), random.Next(-50, 720));
            UiScene.Box("r" + i, canvas.Rect, x, y, w, h);
            rects.Add(("r" + i, new Rect(x, y, w, h)));
        }
        scene.Frame();
        // The first raycasts after an update scan; later ones go through the grid built then. Both must agree.
        var hits = new List<RaycastResult>();
        for (var p = 0; p < 300; p++)
        {
            // The range reaches beyond the 1280 × 720 surface on all sides, which covers points
            // outside it. Whole-number coordinates make points exactly on an edge likely, so the
            // raycaster must treat edges as Rect.Contains does.
            var point = new Vector2(random.Next(-60, 1300), random.Next(-60, 740));
            // Creation order is drawing order, so reversing the list gives topmost first.
            var expected = rects.Where(r => r.Area.Contains(point)).Select(r => r.Name).Reverse().ToList();
            // The same list is passed each time and never cleared here; RaycastAll has to replace
            // its contents, not append to them.
            UIRuntime.Current.RaycastAll(point, hits);
            Assert.Equal(expected, hits.ConvertAll(h => h.SceneObject.Name));
        }
    }
}
