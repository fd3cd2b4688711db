/*
 * Checks how layout groups, the content size fitter and the rebuild queue size and place
 * RectTransforms. A typical test creates a root rect on an overlay canvas, adds a group, gives it
 * children with preferred sizes through Child, and runs scene.Frame so that the queued layout
 * takes place before sizes and positions are read. BottomLeftInParent turns the results into
 * distances from the parent's lower left corner, so expected values can be worked out by hand.
 * Recorder stands in for a layout element where the order of the rebuild stages matters.
 */
using System.Numerics;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI.Tests;

public sealed class LayoutTests
{
    /// <summary>
    /// LocalPosition places the pivot in the parent's space and Rect.Min is the corner relative to
    /// that pivot, so their sum is the corner in the parent's space. Subtracting the parent's own
    /// Rect.Min makes the result independent of the parent's pivot. The rect must have a
    /// RectTransform parent.
    /// </summary>
    private static Vector2 BottomLeftInParent(RectTransform r)
    {
        var local = r.Rect;
        return new Vector2(r.LocalPosition.X + local.X, r.LocalPosition.Y + local.Y) - r.ParentRect!.Rect.Min;
    }

    /// <summary>
    /// Adds a child whose wishes come from a LayoutElement. The default flexible width of -1 claims
    /// no share of the surplus, as the third child of the horizontal test shows by staying at 50.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float preferredWidth, float preferredHeight, float flexibleWidth = -1)
    {
        var rect = RectTransform.Create(name, parent);
        var element = rect.SceneObject.AddComponent<LayoutElement>();
        element.PreferredWidth = preferredWidth;
        element.PreferredHeight = preferredHeight;
        element.FlexibleWidth = flexibleWidth;
        return rect;
    }

    [Fact]
    public void A_vertical_group_stacks_children_from_the_top_inside_padding_with_spacing()
    {
        using var scene = new UiScene();
        var root = UiScene.Rect("list", scene.OverlayCanvas().Rect, 0, 0, 200, 300);
        var group = root.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The offsets are left, right, top, bottom. The inner width is therefore 200 - 10 - 20 =
        // 170.
        group.Padding = new RectOffset(10, 20, 5, 7);
        group.Spacing = 4;
        // Otherwise the children would be stretched over the spare height of 300 - 86 = 214 and
        // not keep their preferred 30 and 40.
        group.ChildForceExpandHeight = false;
        var a = Child(root, "a", 50, 30);
        var b = Child(root, "b", 80, 40);
        scene.Frame();

        // Width: controlled and force-expanded to the inner width; heights as preferred.
        Assert.Equal(new Vector2(170, 30), a.Size);
        Assert.Equal(new Vector2(170, 40), b.Size);
        Assert.Equal(new Vector2(10, 300 - 5 - 30), BottomLeftInParent(a));
        Assert.Equal(new Vector2(10, 300 - 5 - 30 - 4 - 40), BottomLeftInParent(b));
        Assert.Equal(5 + 30 + 4 + 40 + 7, group.PreferredHeight);
        // Across the stacking direction the group prefers its widest child plus padding: 80 + 10 +
        // 20 = 110, not the sum of the children.
        Assert.Equal(30 + 80, group.PreferredWidth);
    }

    [Fact]
    public void A_horizontal_group_shares_surplus_by_flexible_size()
    {
        using var scene = new UiScene();
        var root = UiScene.Rect("row", scene.OverlayCanvas().Rect, 0, 0, 300, 50);
        var group = root.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // With forced expansion off, the surplus goes by flexible width alone, so "c" gets none of
        // it.
        group.ChildForceExpandWidth = false;
        group.Spacing = 10;
        var a = Child(root, "a", 50, 20, flexibleWidth: 1);
        var b = Child(root, "b", 50, 20, flexibleWidth: 3);
        var c = Child(root, "c", 50, 20);
        scene.Frame();

        // Surplus = 300 - (150 + 20) = 130, shared 1:3.
        Assert.Equal(50 + 32.5f, a.Size.X, 3);
        Assert.Equal(50 + 97.5f, b.Size.X, 3);
        Assert.Equal(50, c.Size.X, 3);
        // The shares use up the row exactly: 82.5 + 10 + 147.5 + 10 = 250 is where "c" begins, and
        // its 50 ends at 300.
        Assert.Equal(300 - 50, BottomLeftInParent(c).X, 3);
    }

    /// <summary>
    /// Columns step by 40 + 2 = 42 and rows by 30 + 3 = 33, with the top row at 100 - 30 = 70. In
    /// the flexible case three columns need 124 of the 130 and four would need 166, so the fourth
    /// cell wraps. With an upper right start the first cell sits at 84, not 90: the 124-wide block
    /// stays at the left of the rect and only the filling order is reversed.
    /// </summary>
    public static TheoryData<GridConstraint, int, int, GridCorner, Vector2[]> Grids => new()
    {
        // 5 cells of 40 × 30, spacing (2, 3), in a 130 × 100 rect; positions are bottom-left corners in the parent.
        { GridConstraint.FixedColumnCount, 2, 5, GridCorner.UpperLeft, [new(0, 70), new(42, 70), new(0, 37), new(42, 37), new(0, 4)] },
        { GridConstraint.Flexible, 0, 4, GridCorner.UpperLeft, [new(0, 70), new(42, 70), new(84, 70), new(0, 37)] },
        { GridConstraint.FixedRowCount, 1, 3, GridCorner.UpperRight, [new(84, 70), new(42, 70), new(0, 70)] },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void A_grid_places_cells_by_constraint_and_start_corner(GridConstraint constraint, int count, int children, GridCorner corner, Vector2[] expected)
    {
        using var scene = new UiScene();
        var root = UiScene.Rect("grid", scene.OverlayCanvas().Rect, 0, 0, 130, 100);
        var grid = root.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(40, 30);
        grid.Spacing = new Vector2(2, 3);
        grid.Constraint = constraint;
        grid.StartCorner = corner;
        // The flexible case passes 0, which leaves ConstraintCount at its default.
        if (count > 0)
            grid.ConstraintCount = count;
        var cells = Enumerable.Range(0, children).Select(i => RectTransform.Create("c" + i, root)).ToList();
        scene.Frame();

        // Rounding removes float noise, since Vector2 equality is exact.
        Assert.Equal(expected, cells.Select(c => BottomLeftInParent(c)).Select(v => new Vector2(MathF.Round(v.X), MathF.Round(v.Y))));
        Assert.All(cells, c => Assert.Equal(new Vector2(40, 30), c.Size));
    }

    [Fact]
    public void A_content_size_fitter_sizes_its_rect_to_the_groups_preferred_size_and_follows_new_children()
    {
        using var scene = new UiScene();
        var root = UiScene.Rect("content", scene.OverlayCanvas().Rect, 0, 0, 100, 10);
        var group = root.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        // The fitter takes the height from the group on the same object, so the initial 10 is
        // replaced by 25, then 25 + 15 = 40 once a second child arrives. An inactive child no
        // longer counts, which leaves 15.
        root.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Child(root, "a", 10, 25);
        scene.Frame();
        Assert.Equal(25, root.Size.Y);

        Child(root, "b", 10, 15);
        scene.Frame();
        Assert.Equal(40, root.Size.Y);

        root.SceneObject.GetChild(0).SetActive(false);
        scene.Frame();
        Assert.Equal(15, root.Size.Y);
    }

    [Fact]
    public void The_group_owns_the_values_it_drives_and_restores_them_after_a_write_before_drawing()
    {
        using var scene = new UiScene();
        var root = UiScene.Rect("list", scene.OverlayCanvas().Rect, 0, 0, 100, 100);
        var group = root.SceneObject.AddComponent<VerticalLayoutGroup>();
        var a = Child(root, "a", 10, 20);
        scene.Frame();
        var placed = a.AnchoredPosition;
        Assert.Same(group, a.Driver);
        Assert.True(a.DrivenProperties.HasFlag(DrivenProperties.AnchoredPositionY));

        // A write to a driven value is accepted at first, and the next frame's layout puts the
        // group's value back.
        a.AnchoredPosition = placed + new Vector2(33, 44);
        scene.Frame();
        Assert.Equal(placed, a.AnchoredPosition);

        // Disabling the group gives up ownership at once, without a frame, and from then on a
        // written position survives.
        group.Enabled = false;
        Assert.Null(a.Driver);
        a.AnchoredPosition = placed + new Vector2(33, 44);
        scene.Frame();
        Assert.Equal(placed + new Vector2(33, 44), a.AnchoredPosition);
    }

    [Fact]
    public void Rebuild_stages_run_in_order_parents_first_with_the_rebuilding_flag_set_only_during_layout()
    {
        using var scene = new UiScene();
        var canvas = scene.OverlayCanvas();
        var log = new List<string>();
        var parent = UiScene.Rect("parent", canvas.Rect, 0, 0, 10, 10);
        var child = UiScene.Rect("child", parent, 0, 0, 10, 10);
        // The child is registered before its parent so that the parents-first order in the log
        // must come from sorting, not from registration.
        var childElement = new Recorder(child, log);
        var parentElement = new Recorder(parent, log);
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(childElement);
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(parentElement);
        // A second registration of a queued element is refused with false, and the log shows each
        // stage once for the parent.
        Assert.False(CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(parentElement));
        scene.Frame();

        // All elements finish a stage before the next one starts. The flag is already off when the
        // completion calls run.
        Assert.Equal(
        [
            "parent PreLayout True", "child PreLayout True", "parent Layout True", "child Layout True",
            "parent PostLayout True", "child PostLayout True", "parent complete False", "child complete False",
        ], log);
        log.Clear();
        // The queue was emptied by the first frame, so an idle frame rebuilds nothing.
        scene.Frame();
        Assert.Empty(log);
    }

    [Fact]
    public void Rebuild_now_lays_out_at_once_without_a_frame()
    {
        using var scene = new UiScene();
        var root = UiScene.Rect("row", scene.OverlayCanvas().Rect, 0, 0, 100, 20);
        root.SceneObject.AddComponent<HorizontalLayoutGroup>();
        var a = Child(root, "a", 10, 10);
        var b = Child(root, "b", 10, 10);
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        // Width expansion is on by default: the surplus of 100 - 20 = 80 is split evenly, giving
        // 10 + 40 = 50 each.
        Assert.Equal(50, a.Size.X);
        Assert.Equal(50, BottomLeftInParent(b).X);
    }

    /// <summary>
    /// Writes each callback to a shared log along with the state of the rebuilding flag at that
    /// moment, so one list proves both the order and the extent of the flag.
    /// </summary>
    private sealed class Recorder(RectTransform rect, List<string> log) : ICanvasElement
    {
        public Transform Transform => rect;

        public bool IsAlive => rect.IsAlive;

        public void Rebuild(CanvasUpdate stage) => log.Add($"{rect.Name} {stage} {CanvasUpdateRegistry.IsRebuildingLayout}");

        public void LayoutComplete() => log.Add($"{rect.Name} complete {CanvasUpdateRegistry.IsRebuildingLayout}");

        public void GraphicUpdateComplete()
        {
        }
    }
}
