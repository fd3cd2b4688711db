/*
 * Compares text snapshots of a UI page, its draw commands plus the names hit by a grid of
 * raycasts, to find out when a canvas is rebuilt. The main theory takes a change from the Changes
 * table by name, applies it to a page already drawn and to one not yet drawn, and expects the same
 * snapshot from both. Other tests read the rebuild counter or a batch's HasGrid through
 * UIRuntime.Current. Each test opens its UiScene first, then builds its canvases, and runs a frame
 * after a change before looking at the result.
 */
using System.Numerics;
using Novaro.Engine.Graphics;
using Novaro.Engine.Rendering;

namespace Novaro.Engine.UI.Tests;

/// <summary>
/// A canvas keeps its record while nothing on it changes: every kind of change must show in the next frame's
/// drawing and raycasts exactly as a canvas built afresh with the change shows it, and an unchanged frame
/// rebuilds nothing.
/// </summary>
public sealed class CanvasRebuildTests
{
    private static readonly Material Glow = new(new Shader("glow", "void main() {}"), "glow");

    private static readonly Sprite Picture = Sprite.Whole(Texture.FromPixels(4, 2, new byte[4 * 2 * 4], "picture"), "picture");

    /// <summary>A small page: a group panel with overlapping images and a label, a laid-out row, a mask, and a nested canvas.</summary>
    private sealed class Page
    {
        public Page()
        {
            Canvas = UiSceneCanvas();
            Panel = UiScene.Box("panel", Canvas.Rect, 0, 0, 400, 300);
            Group = Panel.SceneObject.AddComponent<CanvasGroup>();
            A = UiScene.Box("a", Panel.Rect, 10, 10, 100, 100);
            // Overlaps A from 50 to 110 on both axes, so their sibling order decides which is hit
            // first there.
            B = UiScene.Box("b", Panel.Rect, 50, 50, 100, 100);
            Label = UiScene.Rect("label", Panel.Rect, 200, 10, 150, 40).SceneObject.AddComponent<Label>();
            Label.Text = "hello";
            var row = UiScene.Rect("row", Canvas.Rect, 0, 400, 400, 100);
            Row = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            // Cells take their width from their text and spare width is not shared out, so a
            // longer second cell moves the third.
            Row.ChildControlWidth = true;
            Row.ChildForceExpandWidth = false;
            UiScene.Rect("cell 1", row, 0, 0, 10, 10).SceneObject.AddComponent<Label>().Text = "one";
            Cell = UiScene.Rect("cell 2", row, 0, 0, 10, 10).SceneObject.AddComponent<Label>();
            Cell.Text = "two";
            UiScene.Rect("cell 3", row, 0, 0, 10, 10).SceneObject.AddComponent<Label>().Text = "three";
            MaskBox = UiScene.Box("mask", Canvas.Rect, 500, 0, 100, 100);
            Mask = MaskBox.SceneObject.AddComponent<RectMask>();
            // Reaches 150 px past the 100 px mask on both axes, so switching the mask off uncovers
            // something to draw and to hit.
            UiScene.Box("masked", MaskBox.Rect, 0, 0, 250, 250);
            Nested = UiScene.Rect("nested", Canvas.Rect, 0, 0, 800, 600).SceneObject.AddComponent<Canvas>();
            Nested.OverrideSorting = true;
            Nested.SortingOrder = -1;
            // Overlaps nothing else on the page, so a new sorting order cannot show in the hits,
            // only in the order of the draw commands.
            NestedBox = UiScene.Box("nested box", Nested.Rect, 620, 300, 100, 100);
        }

        public Canvas Canvas { get; }
        public Image Panel { get; }
        public CanvasGroup Group { get; }
        public Image A { get; }
        public Image B { get; }
        public Label Label { get; }
        public HorizontalLayoutGroup Row { get; }
        public Label Cell { get; }
        public Image MaskBox { get; }
        public RectMask Mask { get; }
        public Canvas Nested { get; }
        public Image NestedBox { get; }

        private static Canvas UiSceneCanvas()
        {
            var rect = RectTransform.Create("Canvas");
            return rect.SceneObject.AddComponent<Canvas>();
        }
    }

    /// <summary>
    /// Keyed by the name the theory receives. Each entry must alter the snapshot of a settled page,
    /// in drawing or in hits, and must also work on a page that has had no frame yet, because the
    /// theory runs it on both.
    /// </summary>
    private static readonly Dictionary<string, Action<Page>> Changes = new()
    {
        ["graphic colour"] = p => p.A.Color = new ColorRgba(255, 0, 0),
        ["graphic alpha"] = p => p.B.Alpha = 0.25f,
        ["sprite"] = p => p.A.Sprite = Picture,
        ["image fill"] = p =>
        {
            p.A.Type = ImageType.Filled;
            p.A.FillAmount = 0.5f;
        },
        ["label text"] = p => p.Label.Text = "hello again",
        ["label size"] = p => p.Label.FontSize = 20,
        ["material"] = p => p.Label.Material = Glow,
        ["state tint"] = p => p.B.StateTint = new ColorRgba(10, 20, 30),
        ["raycast target"] = p => p.B.RaycastTarget = false,
        ["rect position"] = p => p.A.Rect.AnchoredPosition = new Vector2(300, 200),
        ["rect size"] = p => p.B.Rect.SizeDelta = new Vector2(20, 300),
        ["rect pivot"] = p => p.B.Rect.Pivot = new Vector2(0.5f),
        ["local scale"] = p => p.Panel.Transform.LocalScale = new Vector3(0.5f, 2, 1),
        ["local rotation"] = p => p.A.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f),
        ["reparent"] = p => p.A.SceneObject.SetParent(p.MaskBox.SceneObject, keepWorldPlacement: false),
        ["sibling order"] = p => p.B.SceneObject.SetAsFirstSibling(),
        ["object inactive"] = p => p.Panel.SceneObject.SetActive(false),
        ["graphic disabled"] = p => p.B.Enabled = false,
        ["component removed"] = p => p.A.DestroyNow(),
        ["component added"] = p => UiScene.Rect("late", p.Canvas.Rect, 700, 500, 50, 50).SceneObject.AddComponent<Image>(),
        ["object destroyed at the end of the frame"] = p => p.Panel.SceneObject.Destroy(),
        ["group alpha"] = p => p.Group.Alpha = 0.5f,
        ["group blocks raycasts"] = p => p.Group.BlocksRaycasts = false,
        ["mask disabled"] = p => p.Mask.Enabled = false,
        ["mask added"] = p => p.Panel.SceneObject.AddComponent<RectMask>(),
        ["layout input"] = p => p.Cell.Text = "a much longer second cell",
        ["layout settings"] = p => p.Row.Spacing = 30,
        ["inside a nested canvas"] = p => p.NestedBox.Color = new ColorRgba(0, 0, 255),
        ["nested canvas joins its parent"] = p => p.Nested.OverrideSorting = false,
        ["nested canvas disabled"] = p => p.Nested.Enabled = false,
        ["canvas sorting order"] = p => p.Nested.SortingOrder = 1,
    };

    /// <summary>Changes that show only a frame later: a destroy runs at the end of the frame it was asked in.</summary>
    private static readonly HashSet<string> ShownAFrameLater = ["object destroyed at the end of the frame"];

    /// <summary>
    /// Only the names are passed as test data, since a string can be displayed and serialised by
    /// the runner and a delegate cannot; the test looks the action up again.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_shows_in_the_next_frame_as_on_a_canvas_built_with_it(string change)
    {
        // Plain text outlives the scenes, so the results can be compared after both are disposed,
        // and one scene is closed before the next opens.
        string before, after;
        using (var scene = new UiScene())
        {
            var page = new Page();
            scene.Frame(2);
            // Raycasts before the change file the hits in a grid, which the change must drop.
            before = Snapshot(scene);
            Changes[change](page);
            scene.Frame(ShownAFrameLater.Contains(change) ? 2 : 1);
            after = Snapshot(scene);
        }
        string fresh;
        using (var scene = new UiScene())
        {
            var page = new Page();
            // Applied before the first frame, when nothing has been drawn that could be kept; the
            // two frames after it also cover a destroy that runs at the end of the first.
            Changes[change](page);
            scene.Frame(2);
            fresh = Snapshot(scene);
        }
        // Without this, a change that shows nowhere would pass the comparison below with nothing
        // tested.
        Assert.NotEqual(before, after);
        Assert.Equal(fresh, after);
    }

    [Fact]
    public void An_unchanged_frame_rebuilds_nothing_and_draws_and_hits_the_same()
    {
        using var scene = new UiScene();
        _ = new Page();
        scene.Frame(2);
        var rebuilds = UIRuntime.Current.Rebuilds;
        var first = Snapshot(scene);

        scene.Frame(3);

        Assert.Equal(rebuilds, UIRuntime.Current.Rebuilds);
        Assert.Equal(first, Snapshot(scene));
    }

    [Fact]
    public void A_change_rebuilds_only_its_own_canvas()
    {
        using var scene = new UiScene();
        var page = new Page();
        var other = scene.OverlayCanvas("other", sortingOrder: 5);
        UiScene.Box("other box", other.Rect, 0, 0, 10, 10);
        scene.Frame(2);
        var rebuilds = UIRuntime.Current.Rebuilds;

        page.A.Color = new ColorRgba(1, 2, 3);
        scene.Frame();

        // One rebuild for the page's canvas; its nested canvas and the other canvas add none.
        Assert.Equal(rebuilds + 1, UIRuntime.Current.Rebuilds);
    }

    [Fact]
    public void After_an_unchanged_frame_a_single_raycast_uses_the_grid_and_a_change_drops_it()
    {
        using var scene = new UiScene();
        var page = new Page();
        scene.Frame();
        // Held through the whole test, so HasGrid is read on the same batch before and after the
        // change.
        var batch = UIRuntime.Current.Batches.Single(b => b.Canvas == page.Canvas);
        var hits = new List<RaycastResult>();

        // The point lies in the panel, in A (10 to 110) and in B (50 to 150). This is the first
        // raycast after the frame that built the batch, and it makes no grid.
        UIRuntime.Current.RaycastAll(new Vector2(60, 60), hits);
        Assert.False(batch.HasGrid);

        scene.Frame();
        UIRuntime.Current.RaycastAll(new Vector2(60, 60), hits);
        Assert.True(batch.HasGrid);
        Assert.Equal(["b", "a", "panel"], hits.ConvertAll(h => h.SceneObject.Name));

        // Takes B away from the point; a grid kept from before would still name it.
        page.B.Rect.AnchoredPosition = new Vector2(300, 200);
        scene.Frame();
        UIRuntime.Current.RaycastAll(new Vector2(60, 60), hits);
        Assert.False(batch.HasGrid);
        Assert.Equal(["a", "panel"], hits.ConvertAll(h => h.SceneObject.Name));
    }

    [Fact]
    public void A_moving_camera_redraws_its_canvas_without_any_change_on_it()
    {
        using var scene = new UiScene();
        var camera = UiScene.Camera("camera", depth: 0);
        var canvas = UiScene.CameraCanvas("camera canvas", camera);
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        UiScene.Box("box", canvas.Rect, 0, 0, 1, 1);
        scene.Frame(2);
        var before = Snapshot(scene);

        // Only the camera moves and nothing on the canvas is set, so a canvas redrawn only on its
        // own changes would give the old drawing here.
        camera.Transform.LocalPosition += new Vector3(0.5f, 0, 0);
        scene.Frame();

        Assert.NotEqual(before, Snapshot(scene));
    }

    [Fact]
    public void A_playing_skeleton_draws_anew_each_frame_while_its_canvas_is_not_rebuilt()
    {
        using var scene = new UiScene();
        var canvas = scene.OverlayCanvas();
        var skeleton = SkeletonGraphic.Create(Novaro.Engine.Animation.SkeletonData.Parse("""{"animations": {"idle": 1}}"""), canvas.Rect);
        scene.Frame(2);
        var rest = string.Join("\n", scene.Host.LastFrame);
        // The start gets a frame of its own before the counter is read, so only the frames of a
        // running animation are measured.
        skeleton.AnimationState.SetAnimation(0, "idle", loop: false);
        scene.Frame();
        var rebuilds = UIRuntime.Current.Rebuilds;
        var frames = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            scene.Frame();
            frames.Add(string.Join("\n", scene.Host.LastFrame));
        }
        Assert.Equal(rebuilds, UIRuntime.Current.Rebuilds);
        // Three different texts mean that every frame moved the art on; a repeated one would be a
        // kept drawing.
        Assert.Equal(3, frames.Distinct().Count());
        Assert.DoesNotContain(rest, frames);

        // Tracks cleared mid-cycle: the art is drawn at rest again.
        skeleton.AnimationState.ClearTracks();
        scene.Frame();
        Assert.Equal(rest, string.Join("\n", scene.Host.LastFrame));
    }

    /// <summary>The frame's draw commands and the hits at points 25 px apart over the whole surface.</summary>
    private static string Snapshot(UiScene scene)
    {
        var text = new System.Text.StringBuilder();
        foreach (var command in scene.Host.LastFrame)
            text.Append(command).Append('\n');
        // One list serves all points: RaycastAll leaves only the hits of its latest point in it.
        var hits = new List<RaycastResult>();
        // 24 rows, y 5 to 580, of 32 points, x 5 to 780: 768 raycasts a snapshot.
        for (var y = 5; y < 600; y += 25)
            for (var x = 5; x < 800; x += 25)
            {
                UIRuntime.Current.RaycastAll(new Vector2(x, y), hits);
                // A point that loses its last hit drops its line, so that shows as a difference
                // too.
                if (hits.Count == 0)
                    continue;
                text.Append(x).Append(',').Append(y).Append(':');
                foreach (var hit in hits)
                    text.Append(' ').Append(hit.SceneObject.Name);
                text.Append('\n');
            }
        return text.ToString();
    }
}
