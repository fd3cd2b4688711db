/*
 * Drives hold buttons, scaling buttons and toggles, sprite swappers and object groups through
 * their public entry points and compares what they leave on screen. Pointer tests build a control
 * with Control, press it with Down and let go with Up; each of these steps one frame, which counts
 * towards the time held. The swapper and group tests need no pointer and call Swap, SetState or
 * SetIndex directly. The constructor creates one canvas for each test, and controls are placed on
 * it at a fixed spot.
 */
using System.Numerics;
using Novaro.Engine.Graphics;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;
using Novaro.Tests;

namespace Novaro.UI.Tests.Controls;

/// <summary>Extended controls on an overlay canvas, pressed through injected pointer input; frames are 0.1 s.</summary>
public sealed class ExtendedControlTests : FramedTest
{
    private readonly Canvas _canvas;

    public ExtendedControlTests()
    {
        _canvas = RectTransform.Create("Canvas").SceneObject.AddComponent<Canvas>();
        Host.Step();
    }

    /// <summary>A 100 × 100 control at (100, 100) with an image as its hit target.</summary>
    private T Control<T>(bool pressScale = true, float xScale = 1) where T : Selectable, new()
    {
        var rect = RectTransform.Create(typeof(T).Name, _canvas.SceneObject.Transform);
        // Zero anchors and pivot make AnchoredPosition the control's own corner, so it covers 100
        // to 200 on both axes. A negative xScale mirrors it around that corner to 0 to 100 on x.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(100, 100);
        rect.AnchoredPosition = new Vector2(100, 100);
        rect.LocalScale = new Vector3(xScale, 1, 1);
        // The object stays inactive while it is put together, so the target graphic and the press
        // setting are in place before the control is first enabled.
        rect.SceneObject.SetActive(false);
        var image = rect.SceneObject.AddComponent<Image>();
        var control = rect.SceneObject.AddComponent<T>();
        control.TargetGraphic = image;
        // Only controls matching one of these types take pressScale; for others the argument has
        // no effect.
        switch (control)
        {
            case ScaleButtonEx button:
                button._enablePressScale = pressScale;
                break;
            case ToggleScaleEx toggle:
                toggle._enablePressScale = pressScale;
                break;
        }
        rect.SceneObject.SetActive(true);
        Host.Step();
        return control;
    }

    /// <summary>
    /// The centre of an unmirrored control built by Control.
    /// </summary>
    private static readonly Vector2 s_on = new(150, 150);

    private void Down(Vector2? at = null)
    {
        Host.Context.Pointer.Move(at ?? s_on);
        Host.Context.Pointer.Press();
        Host.Step();
    }

    private void Up()
    {
        Host.Context.Pointer.Release();
        Host.Step();
    }

    [Theory]
    [InlineData(1.0, 1, 0, new[] { "click", "up" })] // a quick press: one click, then up
    [InlineData(1.0, 5, 2, new[] { "hold", "hold", "up" })] // 0.5 s held: repeats at 0.2 and 0.4 s, no click on release
    [InlineData(2.0, 3, 3, new[] { "hold", "hold", "hold", "up" })] // 0.3 s held is 0.6 s of game time
    [InlineData(2.0, 1, 1, new[] { "hold", "up" })] // repeated within the first frame: no click on release
    [InlineData(0.5, 5, 1, new[] { "hold", "up" })] // 0.5 s held is 0.25 s of game time
    [InlineData(0.0, 1, 0, new[] { "click", "up" })] // paused: a quick release still clicks (real time)
    [InlineData(0.0, 5, 0, new[] { "up" })] // paused: no repeats, and 0.5 s is too long for a click
    public void A_hold_button_repeats_while_held_and_clicks_only_on_a_quick_release(double timeScale, int heldFrames, int holds, string[] expected)
    {
        var button = Control<ButtonHold>();
        var log = new List<string>();
        // Repeats and the release click raise the same event, so only the button's state at that
        // moment tells them apart.
        button.OnClick.AddListener(() => log.Add(button.state == ButtonHold.State.Hold ? "hold" : "click"));
        button.on_up.AddListener(() => log.Add("up"));
        Host.Context.Loop.Clock.TimeScale = timeScale;
        Down();
        // Down has already run the first held frame. For heldFrames = 5 this adds 4 more, 0.5 s in
        // all, which at time scale 1 gives repeats at 0.2 and 0.4 s.
        Host.Step(heldFrames - 1);
        Up();
        Assert.Equal(expected, log);
        Assert.Equal(holds, log.Count(e => e == "hold"));
        Host.Step(5);
        Assert.Equal(expected.Length, log.Count); // nothing repeats after the release
    }

    [Fact]
    public void A_disabled_hold_button_stops_repeating()
    {
        var button = Control<ButtonHold>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Down();
        Host.Step(2);
        button.Enabled = false;
        Host.Step(10);
        // Three frames held are 0.3 s, enough for the repeat at 0.2 s; the ten frames after
        // disabling must add none.
        Assert.Equal(1, clicks);
    }

    public enum Release
    {
        PointerUp,
        Disable,
        Deactivate,
    }

    [Theory]
    [InlineData(typeof(ScaleButtonEx), 1f, Release.PointerUp)]
    [InlineData(typeof(ScaleButtonEx), -1f, Release.PointerUp)]
    [InlineData(typeof(ScaleButtonEx), 1f, Release.Disable)]
    [InlineData(typeof(ScaleButtonEx), -1f, Release.Deactivate)]
    [InlineData(typeof(ButtonEx), 1f, Release.PointerUp)]
    [InlineData(typeof(ButtonHold), 1f, Release.Disable)]
    [InlineData(typeof(ToggleScaleEx), 1f, Release.PointerUp)]
    [InlineData(typeof(ToggleScaleEx), 1f, Release.Disable)]
    public void The_pressed_scale_springs_back_in_every_release_path(Type kind, float xScale, Release release)
    {
        // The control type is known only at run time, so the private generic method is closed over
        // it by reflection. Invoke does not fill in default values here, so both arguments are
        // passed.
        var make = typeof(ExtendedControlTests).GetMethod(nameof(Control), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .MakeGenericMethod(kind);
        var control = (Selectable)make.Invoke(this, [true, xScale])!;
        var scaled = control.Transform;
        Down(xScale < 0 ? new Vector2(50, 150) : null); // a mirrored control extends to the left of its pivot
        // One value is compared on all three axes. For a button with xScale -1 that is -0.9 on x,
        // y and z while pressed, and -1 on all three after release; a toggle is expected at 0.9.
        var pressed = kind == typeof(ToggleScaleEx) ? 0.9f : 0.9f * MathF.Sign(xScale);
        Assert.Equal(new Vector3(pressed), scaled.LocalScale);
        switch (release)
        {
            case Release.PointerUp:
                // After a pointer release the scale gets further frames to spring back. Disabling
                // and deactivating are checked without a frame, so they have to restore it at
                // once.
                Up();
                Host.Step(2);
                break;
            case Release.Disable:
                control.Enabled = false;
                break;
            case Release.Deactivate:
                control.SceneObject.SetActive(false);
                break;
        }
        Assert.Equal(new Vector3(xScale), scaled.LocalScale);
    }

    [Fact]
    public void Button_looks_follow_the_state_and_a_group_selects_one()
    {
        // Two pixels of four bytes each, one for each sprite; the content does not matter, because
        // sprites are compared by reference.
        var texture = Texture.FromPixels(2, 1, new byte[8]);
        var on = new Sprite(texture, new System.Drawing.RectangleF(0, 0, 1, 1), Vector2.Zero, name: "on");
        var off = new Sprite(texture, new System.Drawing.RectangleF(1, 0, 1, 1), Vector2.Zero, name: "off");
        ButtonEx Make()
        {
            var button = Control<ButtonEx>(pressScale: false);
            var label = RectTransform.Create("label", button.Transform).SceneObject.AddComponent<Label>();
            button._text = label;
            button._with_text = true;
            button._active_img = on;
            button._inactive_img = off;
            button._active_key = "tab/on";
            button._inactive_key = "tab/off";
            button._inactive_color = new ColorRgba(9, 9, 9);
            return button;
        }
        var first = Make();
        var second = Make();
        var group = first.SceneObject.AddComponent<ButtonExGroup>();
        group._buttons = [first, second];

        // The first state goes to the button at the index and the second to the others: index 1
        // activates second and leaves first inactive.
        group.SetState(1, ButtonExState.ActivateClick, ButtonExState.InActiveNoneClick);
        Assert.Equal((ButtonExState.InActiveNoneClick, ButtonExState.ActivateClick), (first.State, second.State));
        Assert.Same(off, ((Image)first.TargetGraphic!).Sprite);
        Assert.Equal(("tab/off", new ColorRgba(9, 9, 9), false), (first._text!.Text, first._text.Color, first.Interactable));
        Assert.True(second.Interactable);

        // A marker text written past the button: a refresh would overwrite it with the key, so its
        // survival proves that setting the same state does nothing.
        first._text.Text = "changed elsewhere";
        first.State = ButtonExState.InActiveNoneClick; // the same state: no refresh
        Assert.Equal("changed elsewhere", first._text.Text);

        group.SetState(3, ButtonExState.ActivateClick, ButtonExState.ActivateClick); // outside the row: nothing
        Assert.Equal(ButtonExState.InActiveNoneClick, first.State);

        first._text = null;
        first.State = ButtonExState.ActiveNoneClick; // no label: the sprite and interactable still change
        Assert.Same(on, ((Image)first.TargetGraphic!).Sprite);
        Assert.Throws<ArgumentOutOfRangeException>(() => first.State = (ButtonExState)7);
    }

    [Fact]
    public void Swappers_show_the_sprite_at_an_index_and_refuse_a_bad_one()
    {
        var texture = Texture.FromPixels(4, 1, new byte[16]);
        var sprites = Enumerable.Range(0, 3).Select(i => (Sprite?)new Sprite(texture, new System.Drawing.RectangleF(i, 0, 1, 1), Vector2.Zero, name: "s" + i)).ToList();
        var rect = RectTransform.Create("swap", _canvas.SceneObject.Transform);
        var swapper = rect.SceneObject.AddComponent<ImageSwapper>();
        swapper._sprites = sprites;
        var changes = new List<int>();
        swapper.onIndexChanged = (i, _) => changes.Add(i);

        swapper.Swap(2, false);
        Assert.Same(sprites[2], swapper.Sprite);
        // Clearing the sprite directly leaves the swapper's index at 2, so the unforced Swap(2)
        // sees no change while the forced one puts the sprite back.
        swapper.Sprite = null;
        swapper.Swap(2, false); // already shown: nothing
        Assert.Null(swapper.Sprite);
        swapper.Swap(2, true);
        Assert.Same(sprites[2], swapper.Sprite);
        // The callback ran for the first and the forced swap, not for the skipped one.
        Assert.Equal([2, 2], changes);

        // A bad index is logged and refused: this call and Swap(-1) give one error each, and the
        // index stays at 2 even though the swap was forced.
        Assert.Null(swapper.GetSprite(3));
        swapper.Swap(-1, true);
        Assert.Equal(2, swapper.index);
        Assert.Equal(2, Errors.Count);
        Assert.StartsWith("[SpriteSwap] name = swap, wrong index value, index = 3, list count = 3", Errors[0]);

        var atlas = new SpriteAtlas(texture, "atlas");
        var fresh = atlas.Add("s1", new System.Drawing.RectangleF(1, 0, 1, 1));
        var holder = new SceneObject("renderer");
        holder.SetActive(false);
        var sr = holder.AddComponent<Novaro.Engine.Rendering.SpriteRenderer>();
        var rendererSwapper = holder.AddComponent<SpriteRendererSwapper>();
        rendererSwapper._sr = sr;
        rendererSwapper._atlas = [null, atlas];
        // The listed sprite is named "s1(Clone)", but the renderer ends up with the atlas's own
        // "s1". The lookup therefore ignores the clone suffix and passes over the null atlas
        // entry.
        rendererSwapper._sprites = [sprites[0], new Sprite(texture, new System.Drawing.RectangleF(1, 0, 1, 1), Vector2.Zero, name: "s1(Clone)")];
        holder.SetActive(true);
        rendererSwapper.Swap(1, false);
        Assert.Same(fresh, sr.Sprite);
    }

    [Fact]
    public void Groups_show_one_object_or_one_list()
    {
        var items = Enumerable.Range(0, 3).Select(i => new SceneObject("item" + i)).ToList();
        var toggles = new SceneObject("group").AddComponent<ToggleGroupEx>();
        toggles._group_items = items;
        // Only the previous and the new item are touched. Going from 0 to 2 switches item 0 off
        // and item 2 on, and item 1 keeps the active state it was created with.
        toggles.SetIndex(2, false);
        Assert.Equal([false, true, true], items.Select(o => o.ActiveSelf));
        Assert.Equal(2, toggles.current_index);
        items[1].SetActive(false);
        toggles.SetIndex(1, false);
        Assert.Equal([false, true, false], items.Select(o => o.ActiveSelf));
        // Indexes on either side of the range 0 to 2 are ignored, with or without force, so the
        // current index stays at 1.
        toggles.SetIndex(-1, false);
        toggles.SetIndex(3, true);
        Assert.Equal(1, toggles.current_index);

        var lists = new SceneObject("lists").AddComponent<SceneObjectGroup>();
        lists._list = [new SceneObjectList { _list = [items[0]] }, new SceneObjectList { _list = [items[1], items[2]] }];
        // The objects of the chosen list are switched on together and those of the other list off.
        lists.SetIndex(1);
        Assert.Equal([false, true, true], items.Select(o => o.ActiveSelf));
        lists.SetIndex(0);
        Assert.Equal([true, false, false], items.Select(o => o.ActiveSelf));
    }
}
