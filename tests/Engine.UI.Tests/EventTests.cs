/*
 * Feeds simulated pointer, wheel and touch input to small canvases and checks which handlers and
 * listeners it reaches, and in what order. A scene gets one Frame after its objects are made and
 * another after each batch of input, before the results are read; the Execute test needs neither,
 * as it calls ExecuteEvents directly. Recorder and ClickOnly log the object's name with the event,
 * so comparing one list covers the receiver, the order and the absence of other events.
 */
using System.Numerics;
using Novaro.Engine.Input;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI.Tests;

public sealed class EventTests
{
    /// <summary>
    /// Implements the pointer, drag and scroll interfaces together, so it can take whichever of
    /// these events bubbles to it, and its log order is the delivery order.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public List<string> Log { get; } = [];

        public void OnPointerDown(PointerEventData e) => Log.Add(Name + " down");

        public void OnPointerUp(PointerEventData e) => Log.Add(Name + " up");

        public void OnPointerClick(PointerEventData e) => Log.Add(Name + " click");

        public void OnBeginDrag(PointerEventData e) => Log.Add(Name + " begin");

        public void OnDrag(PointerEventData e) => Log.Add(Name + " drag");

        public void OnEndDrag(PointerEventData e) => Log.Add(Name + " end");

        public void OnScroll(PointerEventData e) => Log.Add(Name + " scroll " + e.ScrollDelta.Y);
    }

    /// <summary>
    /// Handles the click alone. The log can be replaced, so a test can hand in its own list.
    /// </summary>
    private sealed class ClickOnly : Behaviour, IPointerClickHandler
    {
        public List<string> Log { get; set; } = [];

        public void OnPointerClick(PointerEventData e) => Log.Add(Name + " click");
    }

    [Fact]
    public void Events_bubble_from_the_hit_to_the_nearest_handler_and_a_click_follows_a_still_press()
    {
        using var scene = new UiScene();
        var canvas = scene.OverlayCanvas();
        var parent = UiScene.Box("parent", canvas.Rect, 0, 0, 200, 200);
        var recorder = parent.SceneObject.AddComponent<Recorder>();
        // Has no handler of its own: the press at (10, 10) hits it and goes up to the parent's
        // recorder.
        UiScene.Box("child", parent.Rect, 0, 0, 50, 50);
        scene.Frame();

        scene.Context.Pointer.Click(new Vector2(10, 10));
        // No position is given, so the wheel acts where the click left the pointer.
        scene.Context.Pointer.ScrollWheel(new Vector2(0, 2));
        scene.Frame();
        Assert.Equal(["parent down", "parent up", "parent click", "parent scroll 2"], recorder.Log);
    }

    [Fact]
    public void A_drag_past_the_threshold_begins_drags_and_ends_and_suppresses_the_click()
    {
        using var scene = new UiScene();
        var canvas = scene.OverlayCanvas();
        var box = UiScene.Box("box", canvas.Rect, 0, 0, 300, 300);
        var recorder = box.SceneObject.AddComponent<Recorder>();
        scene.Frame();
        var pointer = scene.Context.Pointer;

        pointer.Move(new Vector2(10, 10));
        pointer.Press();
        pointer.Move(new Vector2(15, 10)); // under the 10 px threshold
        scene.Frame();
        Assert.Equal(["box down"], recorder.Log);

        // 30 px from the press, so the drag begins here and this same move is also the first drag
        // event; the second move in the same frame is delivered separately.
        pointer.Move(new Vector2(40, 10));
        pointer.Move(new Vector2(60, 10));
        pointer.Release();
        scene.Frame();
        // Up comes before end, and no click follows although the release is still over the box.
        Assert.Equal(["box down", "box begin", "box drag", "box drag", "box up", "box end"], recorder.Log);
    }

    [Fact]
    public void A_drag_handled_above_a_button_releases_the_press_and_the_button_never_clicks()
    {
        using var scene = new UiScene();
        var canvas = scene.OverlayCanvas();
        var view = UiScene.Box("view", canvas.Rect, 0, 0, 300, 300);
        var dragger = view.SceneObject.AddComponent<Recorder>();
        var buttonImage = UiScene.Box("button", view.Rect, 0, 0, 100, 100);
        var clicks = 0;
        buttonImage.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        scene.Frame();
        var pointer = scene.Context.Pointer;

        pointer.Move(new Vector2(10, 10));
        pointer.Press();
        // 70 px away but still within the 100 px button, so without the drag the release would
        // have clicked it.
        pointer.Move(new Vector2(10, 80));
        pointer.Release();
        scene.Frame();
        Assert.Equal(0, clicks);
        // The press went to the button, the nearer handler, so the view logs neither down nor up.
        Assert.Equal(["view begin", "view drag", "view end"], dragger.Log);

        pointer.Click(new Vector2(20, 20));
        scene.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Execute_delivers_to_one_object_only_and_hierarchy_execution_bubbles()
    {
        using var scene = new UiScene();
        var canvas = scene.OverlayCanvas();
        var log = new List<string>();
        var parent = UiScene.Box("parent", canvas.Rect, 0, 0, 100, 100);
        parent.SceneObject.AddComponent<ClickOnly>().Log = log;
        var child = UiScene.Box("child", parent.Rect, 0, 0, 100, 100);
        var data = UIRuntime.Current.EventSystem.GetPointer(PointerInput.LeftButton);

        // The child has no click handler and Execute does not look at its parents, so it returns
        // false.
        Assert.False(ExecuteEvents.Execute(child.SceneObject, data, ExecuteEvents.PointerClick));
        Assert.Empty(log);
        // Starts at the child and returns the object whose handler took the event, here the
        // parent.
        Assert.Same(parent.SceneObject, ExecuteEvents.ExecuteHierarchy(child.SceneObject, data, ExecuteEvents.PointerClick));
        Assert.Equal(["parent click"], log);
    }

    [Fact]
    public void Button_listeners_run_in_added_order_and_removing_all_keeps_the_authored_ones()
    {
        using var scene = new UiScene();
        var canvas = scene.OverlayCanvas();
        var button = UiScene.Box("button", canvas.Rect, 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("runtime 1"));
        // Added between the runtime listeners to show that the order of adding counts, and not the
        // kind of listener.
        button.OnClick.AddAuthoredListener(() => log.Add("authored"));
        button.OnClick.AddListener(() => log.Add("runtime 2"));
        scene.Frame();

        scene.Context.Pointer.Click(new Vector2(50, 50));
        scene.Frame();
        Assert.Equal(["runtime 1", "authored", "runtime 2"], log);

        ((IClickableEvent)button).onClick.RemoveAllListeners();
        log.Clear();
        scene.Context.Pointer.Click(new Vector2(50, 50));
        scene.Frame();
        Assert.Equal(["authored"], log);

        button.Interactable = false;
        log.Clear();
        scene.Context.Pointer.Click(new Vector2(50, 50));
        scene.Frame();
        Assert.Empty(log);

        button.Interactable = true;
        // The button itself is interactable again, so the missing click is the group's doing.
        button.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        scene.Context.Pointer.Click(new Vector2(50, 50));
        scene.Frame();
        Assert.Empty(log);
    }

    [Fact]
    public void A_toggle_switched_on_in_a_group_first_switches_the_other_off_with_its_notifications()
    {
        using var scene = new UiScene();
        var canvas = scene.OverlayCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var log = new List<string>();
        Toggle Make(string name, float x)
        {
            var toggle = UiScene.Box(name, canvas.Rect, x, 0, 50, 50).SceneObject.AddComponent<Toggle>();
            toggle.Group = group;
            toggle.OnValueChanged.AddListener(v => log.Add($"{name} value {v}"));
            toggle.OnClick.AddListener(() => log.Add($"{name} click"));
            return toggle;
        }
        var a = Make("a", 0);
        var b = Make("b", 100);
        scene.Frame();
        Assert.True(a.IsOn); // a group that cannot be all off starts with its first toggle on
        log.Clear();

        scene.Context.Pointer.Click(new Vector2(110, 10));
        scene.Frame();
        // Both toggles report: the old one goes off, with its click event, before the new one goes
        // on, even though only b was pressed.
        Assert.Equal(["a value False", "a click", "b value True", "b click"], log);
        Assert.False(a.IsOn);

        log.Clear();
        b.IsOn = true; // the value it has: nothing
        scene.Context.Pointer.Click(new Vector2(110, 10)); // the last one on cannot switch off
        scene.Frame();
        Assert.True(b.IsOn);
        Assert.Empty(log);

        // Suppresses the notifications but not the group's rule: b still goes off, silently.
        a.SetIsOnWithoutNotify(true);
        Assert.Empty(log);
        Assert.False(b.IsOn);
    }

    [Fact]
    public void Sliders_and_scrollbars_follow_the_pointer_along_their_track()
    {
        using var scene = new UiScene();
        var canvas = scene.OverlayCanvas();
        var sliderRect = UiScene.Box("slider", canvas.Rect, 100, 100, 200, 20);
        var slider = sliderRect.SceneObject.AddComponent<Slider>();
        slider.FillRect = RectTransform.Create("fill", sliderRect.Rect);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        var track = UiScene.Box("track", canvas.Rect, 100, 300, 20, 200);
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        bar.Direction = SlideDirection.BottomToTop;
        bar.HandleRect = RectTransform.Create("handle", track.Rect);
        bar.HandleRect.SceneObject.AddComponent<Image>();
        bar.Size = 0.5f;
        scene.Frame();

        // The slider spans x 100 to 300: pressing at 150 gives 50 / 200 = 0.25, dragging to 250
        // gives 0.75.
        scene.Context.Pointer.Move(new Vector2(150, 110));
        scene.Context.Pointer.Press();
        scene.Context.Pointer.Move(new Vector2(250, 110));
        scene.Context.Pointer.Release();
        scene.Frame();
        Assert.Equal([0.25f, 0.75f], values);
        // The value is written to the fill's upper anchor, 0.75 along the track and the full 1
        // across it.
        Assert.Equal(new Vector2(0.75f, 1), slider.FillRect.AnchorMax);

        // Press the track's top: the handle centres there, as far up as it goes.
        scene.Context.Pointer.Click(new Vector2(110, 495));
        scene.Frame();
        // The handle is half of the 200 px track; centred on 495 it would run from 445 to 545, so
        // it is held at 400 to 500, which is value 1 and a lower anchor of 0.5.
        Assert.Equal(1, bar.Value, 3);
        Assert.Equal(new Vector2(0, 0.5f), bar.HandleRect.AnchorMin);
    }

    [Fact]
    public void A_touch_tap_clicks_and_each_finger_keeps_its_own_press()
    {
        using var scene = new UiScene();
        var canvas = scene.OverlayCanvas();
        var left = UiScene.Box("left", canvas.Rect, 0, 0, 100, 100).SceneObject.AddComponent<Recorder>();
        var right = UiScene.Box("right", canvas.Rect, 200, 0, 100, 100).SceneObject.AddComponent<Recorder>();
        scene.Frame();
        var pointer = scene.Context.Pointer;

        // The second finger goes down and up while the first is held; with a shared press the
        // events of one would end or replace the other's.
        pointer.Touch(0, PointerEventKind.Down, new Vector2(50, 50));
        pointer.Touch(1, PointerEventKind.Down, new Vector2(250, 50));
        pointer.Touch(1, PointerEventKind.Up, new Vector2(250, 50));
        pointer.Touch(0, PointerEventKind.Up, new Vector2(50, 50));
        scene.Frame();
        Assert.Equal(["left down", "left up", "left click"], left.Log);
        Assert.Equal(["right down", "right up", "right click"], right.Log);
    }
}
