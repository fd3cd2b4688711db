/*
 * Checks the helpers that adapt UI to the screen: the component that watches orientation and safe
 * area, the SafeArea panels that follow it, KeepInScreen, and the small setters for offsets and
 * transforms. The screen tests change the simulated Screen and then step frames, because a change
 * is noticed only in the orientation component's update. From there control passes to the static
 * onOrientationChange subscribers and the enabled panels. The setter tests call their methods by
 * name through reflection and need no frames.
 */
using System.Numerics;
using System.Reflection;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;
using Novaro.Tests;

namespace Novaro.UI.Tests.Extension;

public sealed class ScreenHelperTests : FramedTest
{
    /// <summary>
    /// A window of 100 by 100 makes one pixel equal to 0.01 in anchor units, which keeps the
    /// expected values below easy to read.
    /// </summary>
    public ScreenHelperTests()
        : base(new EngineSettings { WindowWidth = 100, WindowHeight = 100 }) =>
        Register(typeof(UIOrientationComponentAwakeSystem), typeof(UIOrientationComponentUpdateSystem), typeof(UIOrientationComponentDestroySystem));

    private static Screen Screen => EngineContext.Current.Screen;

    [Fact]
    public void Orientation_and_safe_area_changes_are_told_once_each_and_stored()
    {
        var calls = 0;
        // Subscribing goes through the same access that creates the component in Game.Scene, so
        // the lookup further down finds it.
        UIOrientationComponent.onOrientationChange += () => calls++;
        Host.Step(); // the first update reports the screen as it is
        Assert.Equal(1, calls);
        Host.Step(3);
        Assert.Equal(1, calls);

        Screen.SetSafeArea(new ScreenRect(0, 0, 100, 99)); // one pixel of height
        Host.Step(2);
        Assert.Equal(2, calls);
        var component = Game.Scene.GetComponent<UIOrientationComponent>()!;
        Assert.Equal(new ScreenRect(0, 0, 100, 99), component.safeArea);

        // Both changes fall before the next update, so they are told in one call. At 100 by 200
        // the screen is taller than wide, hence Portrait.
        Screen.SetSafeArea(null);
        Screen.SetResolution(100, 200, false);
        Host.Step(2);
        Assert.Equal(3, calls);
        Assert.Equal(ScreenOrientation.Portrait, component.currentOrientation);
    }

    [Fact]
    public void Without_subscribers_a_change_is_stored_and_a_throwing_subscriber_does_not_make_it_fire_every_frame()
    {
        _ = UIOrientationComponent.onOrientationChange; // creates the component
        Host.Step();
        var component = Game.Scene.GetComponent<UIOrientationComponent>()!;
        // A square screen counts as landscape, not portrait.
        Assert.Equal(ScreenOrientation.LandscapeLeft, component.currentOrientation);
        Assert.Equal(new ScreenRect(0, 0, 100, 100), component.safeArea);

        var calls = 0;
        UIOrientationComponent.onOrientationChange += () =>
        {
            calls++;
            throw new InvalidOperationException("listener broke");
        };
        Screen.SetSafeArea(new ScreenRect(0, 10, 100, 80));
        // The listener throws in the first of the four frames. If the new area were not stored in
        // spite of that, every later frame would see a change again and the count would reach 4.
        using (EngineConsole.Capture())
            Host.Step(4);
        Assert.Equal(1, calls);
        Assert.Equal(new ScreenRect(0, 10, 100, 80), component.safeArea);
    }

    [Fact]
    public void Safe_areas_fit_their_anchors_to_the_safe_area_on_enable_and_on_every_change_until_destroyed()
    {
        var canvas = RectTransform.Create("Canvas").SceneObject.AddComponent<Canvas>();
        Host.Step();
        RectTransform Panel(string name)
        {
            var rect = RectTransform.Create(name, canvas.SceneObject.Transform);
            rect.SceneObject.AddComponent<SafeArea>();
            return rect;
        }
        var first = Panel("first");
        var second = Panel("second");
        Assert.Equal((Vector2.Zero, Vector2.One), (first.AnchorMin, first.AnchorMax));

        Screen.SetSafeArea(new ScreenRect(0, 10, 100, 80));
        Host.Step();
        // The area starts at y = 10 and ends at 10 + 80 = 90 of 100, which gives anchors 0.1 and
        // 0.9; x spans the full width.
        Assert.Equal((new Vector2(0, 0.1f), new Vector2(1, 0.9f)), (first.AnchorMin, first.AnchorMax));
        Assert.Equal((new Vector2(0, 0.1f), new Vector2(1, 0.9f)), (second.AnchorMin, second.AnchorMax));

        // Destroyed between two changes, so the next notification arrives when the first panel no
        // longer exists and must reach the second one undisturbed.
        first.SceneObject.DestroyNow();
        second.SceneObject.GetComponent<SafeArea>()!.Enabled = false; // a disabled one still listens
        Screen.SetSafeArea(new ScreenRect(10, 0, 80, 100));
        Host.Step();
        Assert.Equal((new Vector2(0.1f, 0), new Vector2(0.9f, 1)), (second.AnchorMin, second.AnchorMax));
    }

    [Fact]
    public void A_safe_area_on_a_canvas_without_a_size_keeps_its_anchors()
    {
        var canvas = RectTransform.Create("Canvas").SceneObject.AddComponent<Canvas>();
        // With a zero SizeDelta the canvas has no size to divide the safe area by, so the panel
        // has to be left as it was.
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        ((RectTransform)canvas.SceneObject.Transform).SizeDelta = Vector2.Zero;
        Host.Step();
        var panel = RectTransform.Create("panel", canvas.SceneObject.Transform);
        var anchors = (panel.AnchorMin, panel.AnchorMax);
        panel.SceneObject.AddComponent<SafeArea>();
        Screen.SetSafeArea(new ScreenRect(0, 10, 100, 80));
        Host.Step();
        Assert.Equal(anchors, (panel.AnchorMin, panel.AnchorMax)); // not NaN
    }

    [Fact]
    public void A_safe_area_hook_replaces_the_fitting_and_one_outside_a_canvas_does_nothing()
    {
        var canvas = RectTransform.Create("Canvas").SceneObject.AddComponent<Canvas>();
        var seen = new List<(Canvas, RectTransform)>();
        // The hook is static and would replace the fitting for later tests too, so the finally
        // block has to clear it. It is called while the component is being added, without a frame,
        // and only for the panel that has a canvas above it.
        SafeArea.GetSafeArea = (c, r) => seen.Add((c, r));
        try
        {
            var inside = RectTransform.Create("inside", canvas.SceneObject.Transform);
            inside.SceneObject.AddComponent<SafeArea>();
            var outside = RectTransform.Create("outside");
            outside.SceneObject.AddComponent<SafeArea>();
            Assert.Equal([(canvas, inside)], seen);
        }
        finally
        {
            SafeArea.GetSafeArea = null;
        }
    }

    [Fact]
    public void Keep_in_screen_puts_the_pivot_and_the_position_where_the_pointer_is_on_the_canvas()
    {
        var canvas = RectTransform.Create("Canvas").SceneObject.AddComponent<Canvas>();
        Host.Step();
        var canvasRect = (RectTransform)canvas.SceneObject.Transform;
        var tip = RectTransform.Create("tip", canvasRect);
        tip.KeepInScreen(new Vector2(50, 50), canvas);
        Assert.Equal(new Vector2(0.5f, 0.5f), tip.Pivot);
        Assert.Equal(canvasRect.Position, tip.Position);

        // The pivot is the pointer position divided by the canvas size: 90/100 and 20/100. With a
        // pivot of 0.9 most of the tip lies to the left of the pointer, away from the near edge.
        tip.KeepInScreen(new Vector2(90, 20), canvas);
        Assert.Equal(new Vector2(0.9f, 0.2f), tip.Pivot);
        Assert.Equal(new Vector3(90, 20, 0), tip.Position);
    }

    [Theory]
    [InlineData("SetLeft", 20f, 0f, 20f, -3f, 7f, -4f)]
    [InlineData("SetBottom", 20f, 0f, 1f, 20f, 7f, -4f)]
    [InlineData("SetRight", 20f, 0f, 1f, -3f, 20f, -4f)]
    [InlineData("SetTop", 20f, 0f, 1f, -3f, 7f, -20f)]
    [InlineData("SetRightTop", 20f, 30f, 1f, -3f, 20f, -30f)]
    [InlineData("SetLeftBottom", 20f, 30f, 20f, 30f, 7f, -4f)]
    public void Offset_setters_write_only_their_edges(string setter, float a, float b, float minX, float minY, float maxX, float maxY)
    {
        // The four starting values differ from each other and from the arguments, so a setter that
        // touches a wrong edge is caught.
        var rect = RectTransform.Create("r");
        rect.OffsetMin = new Vector2(1, -3);
        rect.OffsetMax = new Vector2(7, -4);
        var method = typeof(RectTransformEx).GetMethod(setter)!;
        // Setters for one edge take only a, and b is unused in those rows. The top value is stored
        // negated, 20 becoming -20, while the right value is stored as given.
        method.Invoke(null, method.GetParameters().Length == 2 ? [rect, a] : [rect, a, b]);
        Assert.Equal((new Vector2(minX, minY), new Vector2(maxX, maxY)), (rect.OffsetMin, rect.OffsetMax));
    }

    /// <summary>
    /// The names come from the class itself, so a new public static method joins the theory by
    /// itself and must follow the naming scheme parsed below.
    /// </summary>
    public static TheoryData<string> TransformSetters() =>
        [.. typeof(TransformEx).GetMethods(BindingFlags.Public | BindingFlags.Static).Select(m => m.Name)];

    [Theory]
    [MemberData(nameof(TransformSetters))]
    public void Transform_setters_write_the_named_components_and_keep_the_others(string setter)
    {
        var parent = new SceneObject("parent");
        // The offset parent keeps world and local position apart, (101, 202, 303) against (1, 2,
        // 3), so a setter that mixes them up fails.
        parent.Transform.LocalPosition = new Vector3(100, 200, 300);
        var obj = new SceneObject("child");
        obj.SetParent(parent);
        var t = obj.Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalScale = new Vector3(4, 5, 6);
        // The capitals at the end of the name are the axes and the part after "Set" is the
        // property: "SetLocalPositionXY" splits into "LocalPosition" and "XY".
        var family = setter[3..^setter.Reverse().TakeWhile(char.IsUpper).Count()];
        var letters = setter[(3 + family.Length)..];
        Vector3 Read() => family switch
        {
            "Position" => t.Position,
            "LocalPosition" => t.LocalPosition,
            _ => t.LocalScale,
        };
        var before = Read();
        // Each axis gets its own value from its character code: X is 88 and gives -98, Y gives -99
        // and Z -100. Swapped axes therefore show up.
        var values = letters.Select(c => (object)(float)(-10 - c)).ToArray();
        typeof(TransformEx).GetMethod(setter)!.Invoke(null, [t, .. values]);
        var expected = before;
        for (var i = 0; i < letters.Length; i++)
        {
            var v = (float)values[i];
            // Only the named axes are replaced; the others keep the value read before the call.
            expected = letters[i] switch { 'X' => expected with { X = v }, 'Y' => expected with { Y = v }, _ => expected with { Z = v } };
        }
        Assert.Equal(expected, Read());
        // Guards the reflected list against silently shrinking; adding or removing a setter means
        // changing this number.
        Assert.Equal(21, TransformSetters().Count);
    }
}
