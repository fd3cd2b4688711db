/*
 * Follows a fade component through its life on a UI container: the awake system adds a CanvasGroup
 * to the container's scene object, Set writes its alpha, and disposal removes it again.
 */
using Novaro.Engine.Scene;
using Novaro.Engine.UI;
using Novaro.Tests;

namespace Novaro.UI.Tests.Extension;

public sealed class CanvasGroupComponentTests : FramedTest
{
    public CanvasGroupComponentTests() =>
        Register(typeof(UICanvasGroupComponentAwakeSystem), typeof(UICanvasGroupComponentDestroySystem));

    [Fact]
    public void A_ui_container_gets_a_canvas_group_for_its_life_and_anything_else_is_refused()
    {
        var ui = Game.Scene.AddChild<UIBase>();
        var obj = new SceneObject("ui");
        // The scene object must be assigned before the component is added, because the canvas
        // group is attached to it during awake.
        ui.sceneObject = obj;
        var fade = ui.AddComponent<UICanvasGroupComponent>();
        var group = Assert.IsType<CanvasGroup>(obj.GetComponent<CanvasGroup>());
        Assert.Same(group, fade.canvas_group);
        fade.Set(0.25f);
        Assert.Equal(0.25f, group.Alpha);

        fade.Dispose();
        Assert.Null(obj.GetComponent<CanvasGroup>());
        Assert.Null(fade.canvas_group);

        var plain = Game.Scene.AddChild<UIOrientationComponent>();
        // The parent is no UIBase. The refusal is logged instead of thrown to the caller, so a
        // component comes back without a canvas group.
        var refused = plain.AddComponent<UICanvasGroupComponent>();
        Assert.Null(refused.canvas_group);
        Assert.Contains(Errors, e => e.Contains(nameof(NotImplementedException)));
    }
}
