/*
 * Drives a ScrollView through simulated pointer input and reads back where its content ends up.
 * Build makes the viewport and content, Drag plays one press-move-release gesture and steps a
 * frame, and the tests compare AnchoredPosition and the normalised position. The content is 300
 * high in a view of 100, so it can travel 200 units, from Y = 0 at the top to Y = 200 at the
 * bottom.
 */
using System.Numerics;

namespace Novaro.Engine.UI.Tests;

public sealed class ScrollViewTests
{
    /// <summary>A 100 × 100 masked viewport at (100, 100) holding 100 × 300 content anchored to its top.</summary>
    private static (ScrollView View, RectTransform Content) Build(UiScene scene, MovementType movement)
    {
        var canvas = scene.OverlayCanvas();
        var viewport = UiScene.Box("viewport", canvas.Rect, 100, 100, 100, 100).Rect;
        viewport.SceneObject.AddComponent<RectMask>();
        var content = RectTransform.Create("content", viewport);
        // Both anchors and the pivot sit on the viewport's top edge, so AnchoredPosition.Y is
        // directly the distance scrolled, and a zero width delta keeps the content as wide as the
        // viewport.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 300);
        var view = viewport.SceneObject.AddComponent<ScrollView>();
        view.Content = content;
        view.Horizontal = false;
        view.MovementType = movement;
        // With inertia off, releasing the pointer adds no glide, so a drag of 50 can be checked as
        // exactly 50.
        view.Inertia = false;
        scene.Frame();
        return (view, content);
    }

    private static void Drag(UiScene scene, Vector2 from, Vector2 to)
    {
        var pointer = scene.Context.Pointer;
        pointer.Move(from);
        pointer.Press();
        // The move is split in two so the view sees a drag in progress, not a single jump.
        pointer.Move(Vector2.Lerp(from, to, 0.5f));
        pointer.Move(to);
        pointer.Release();
        scene.Frame();
    }

    [Fact]
    public void Dragging_moves_the_content_and_the_normalised_position_follows()
    {
        using var scene = new UiScene();
        var (view, content) = Build(scene, MovementType.Clamped);
        Assert.Equal(1, view.VerticalNormalizedPosition, 3);

        Drag(scene, new Vector2(150, 120), new Vector2(150, 170));
        Assert.Equal(50, content.AnchoredPosition.Y, 3);
        // The normalised position runs from 1 at the top to 0 at the bottom: 1 - 50 / 200 = 0.75.
        Assert.Equal(0.75f, view.VerticalNormalizedPosition, 3);

        Drag(scene, new Vector2(150, 110), new Vector2(150, 400)); // far past the end (the drag goes on outside the view): clamped
        Assert.Equal(200, content.AnchoredPosition.Y, 3);
        Assert.Equal(0, view.VerticalNormalizedPosition, 3);

        // The setter moves the content at once, as no frame runs before the check: (1 - 0.5) × 200
        // = 100.
        view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(100, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Elastic_content_pulled_past_its_end_resists_and_springs_back()
    {
        using var scene = new UiScene();
        var (_, content) = Build(scene, MovementType.Elastic);

        Drag(scene, new Vector2(150, 180), new Vector2(150, 130)); // pull the top edge down by 50
        var pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -49.9f, -1f);

        scene.Frame(60);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_per_notch()
    {
        using var scene = new UiScene();
        var (view, content) = Build(scene, MovementType.Clamped);
        view.ScrollSensitivity = 20;
        // The pointer must be over the viewport, which spans 100 to 200 on both axes, for the
        // wheel to reach it.
        scene.Context.Pointer.Move(new Vector2(150, 150));
        scene.Context.Pointer.ScrollWheel(new Vector2(0, -2));
        scene.Frame();
        // Two notches down at 20 units each move the content up by 40.
        Assert.Equal(40, content.AnchoredPosition.Y, 3);
    }
}
