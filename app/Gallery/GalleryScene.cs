/*
 * Builds a one-screen showcase of the UI controls in a single constructor pass, then leaves the
 * engine to run it. Create checks its context and calls the constructor, which makes the cameras,
 * the blur and the two canvases before the build methods that read them. Place, Stretch and Row
 * make rectangles, and Text, Panel and Disc put graphics on them from one shared atlas. After
 * that, the movement comes from the button and slider listeners, the endless tween and the
 * BlurredBackdrop follower. Dispose takes the blur out of the render pipeline.
 */
using System.Globalization;
using System.Numerics;
using Novaro.Engine.Graphics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;
using Novaro.Engine.Tweens;
using Novaro.Engine.UI;

namespace Novaro.App.Gallery;

/// <summary>
/// The UI gallery (<c>--scene gallery</c>): every control with English and Chinese text, a list in a scroll
/// view, a panel over a blurred copy of the backdrop, and a running tween. A main camera draws the
/// backdrop and blurs it; an overlay camera stacked on it draws the controls.
/// </summary>
public sealed class GalleryScene : IDisposable
{
    /// <summary>The reference layout size; a canvas scaler fits it to the window.</summary>
    public static readonly Vector2 Reference = new(1280, 720);

    private static readonly ColorRgba Ink = new(236, 240, 248);
    /// <summary>
    /// Alpha 215 of 255, about 84%, lets a little of the backdrop through the panels.
    /// </summary>
    private static readonly ColorRgba PanelColor = new(24, 30, 44, 215);
    private static readonly ColorRgba Accent = new(74, 144, 226);

    /// <summary>
    /// Panel and Disc both take their sprites from this atlas, so it has to exist before any build
    /// method runs.
    /// </summary>
    private readonly SpriteAtlas _art;

    /// <summary>
    /// The order matters: canvases need their cameras, the graphics need the atlas, and the right
    /// column needs both Blur and UICamera.
    /// </summary>
    private GalleryScene(int listItems)
    {
        _art = GalleryArt.Create();
        MainCamera = MakeCamera("Main Camera", 0, CameraRenderType.Base);
        MainCamera.IsMainCamera = true;
        MainCamera.BackgroundColor = new ColorRgba(18, 22, 32);
        UICamera = MakeCamera("UI Camera", 1, CameraRenderType.Overlay);
        MainCamera.AddToStack(UICamera);
        // Reads the main camera, whose canvas holds the backdrop alone. It must be set before
        // BuildControls: BlurredBackdrop returns early while its source is null, so the blurred
        // panel would never get a picture.
        Blur = new BlurSource(MainCamera) { Downsample = 4, Iterations = 3, Sigma = 4 };
        RenderPipeline.Current.AddFeature(Blur);

        var backdrop = MakeCanvas("Backdrop", MainCamera);
        BuildBackdrop(backdrop.Rect);
        var ui = MakeCanvas("Controls", UICamera);
        Controls = ui;
        BuildControls(ui.Rect, listItems);
    }

    public Camera MainCamera { get; }

    public Camera UICamera { get; }

    public BlurSource Blur { get; }

    public Canvas Controls { get; }

    /// <summary>
    /// Null only while the constructor runs: BuildControls fills this and the other control
    /// properties before Create returns.
    /// </summary>
    public Button Button { get; private set; } = null!;

    public Label ClickCount { get; private set; } = null!;

    public ScrollView List { get; private set; } = null!;

    public Slider Volume { get; private set; } = null!;

    /// <summary>
    /// In the order they are built: Sound, then Music.
    /// </summary>
    public IReadOnlyList<Toggle> Toggles { get; private set; } = [];

    /// <summary>The disc the gallery's running tween moves.</summary>
    public Image TweenTarget { get; private set; } = null!;

    /// <summary>Builds the gallery on the running engine; <paramref name="listItems"/> rows go in the scroll view.</summary>
    public static GalleryScene Create(EngineContext context, int listItems = 40)
    {
        // The context is only checked for null and not kept; the constructor reaches the pipeline
        // through RenderPipeline.Current, so the engine must already be running.
        ArgumentNullException.ThrowIfNull(context);
        return new GalleryScene(listItems);
    }

    /// <summary>
    /// Pairs with AddFeature in the constructor; cameras, canvases and the tween are not touched
    /// here.
    /// </summary>
    public void Dispose() => RenderPipeline.Current.RemoveFeature(Blur);

    /// <summary>
    /// Both cameras get the same position and orthographic size, so the two canvases are viewed
    /// alike; they differ in depth and render type.
    /// </summary>
    private static Camera MakeCamera(string name, float depth, CameraRenderType type)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = obj.AddComponent<Camera>();
        camera.Depth = depth;
        camera.RenderType = type;
        camera.OrthographicSize = 3.6f;
        return camera;
    }

    /// <summary>
    /// Both canvases scale by the same rule, so equal Place coordinates on either one cover the
    /// same part of the window. The backdrop shapes rely on this to lie behind the blurred panel.
    /// </summary>
    private static Canvas MakeCanvas(string name, Camera camera)
    {
        var rect = RectTransform.Create(name);
        var canvas = rect.SceneObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        var scaler = rect.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>A rectangle placed from the parent's top left: x right, y down, in reference pixels. The gallery is the only screen laid out this way, so the builders live here.</summary>
    private static RectTransform Place(string name, Transform parent, float x, float y, float w, float h)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(w, h);
        // Anchored positions grow upwards, so y is negated: the controls column at (40, 90) gets
        // (40, -90) from the parent's top left corner.
        rect.AnchoredPosition = new Vector2(x, -y);
        return rect;
    }

    /// <summary>
    /// Fills the parent, less the inset on all four sides: an inset of 6 in the 28 by 28 toggle box
    /// leaves 16 by 16 for the check mark.
    /// </summary>
    private static RectTransform Stretch(string name, Transform parent, float inset = 0)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(inset);
        rect.OffsetMax = new Vector2(-inset);
        return rect;
    }

    /// <summary>
    /// Puts the label on a child object of its own, so the parent can carry an Image as well. The
    /// text follows the parent's size.
    /// </summary>
    private static Label Text(Transform parent, string text, float size, TextAnchor alignment = TextAnchor.MiddleLeft, float inset = 0)
    {
        var label = Stretch("Text", parent, inset).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Ink;
        label.Alignment = alignment;
        // Text lies over buttons and toggles, so it must not catch the pointer meant for them.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Slicing keeps the corners in shape at any panel size: the sprite's border of 12 encloses its
    /// corner radius of 10.
    /// </summary>
    private Image Panel(RectTransform rect, ColorRgba color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = _art.GetSprite("panel");
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Drawn unsliced, so the sprite stretches with its rectangle and is round only in a square
    /// one.
    /// </summary>
    private Image Disc(RectTransform rect, ColorRgba color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = _art.GetSprite("disc");
        image.Color = color;
        return image;
    }

    private void BuildBackdrop(RectTransform root)
    {
        // Bright shapes, mostly behind the blurred panel, so the blur has something to soften.
        (float X, float Y, float Size, ColorRgba Color)[] discs =
        [
            (880, 90, 220, new ColorRgba(232, 72, 96)), (1050, 180, 260, new ColorRgba(250, 190, 60)),
            (930, 300, 160, new ColorRgba(64, 200, 160)), (1120, 40, 120, new ColorRgba(120, 110, 240)),
            (60, 560, 180, new ColorRgba(40, 90, 160)), (520, 20, 120, new ColorRgba(90, 60, 140)),
        ];
        // The first four discs reach into the blurred panel's area, x 860 to 1240 and y 90 to 390;
        // the last two lie clear of it and stay sharp.
        foreach (var d in discs)
            Disc(Place("Disc", root, d.X, d.Y, d.Size, d.Size), d.Color);
        // Runs from x 840 to 1260, 20 past the blurred panel on each side, so its sharp ends can
        // be compared with the blurred middle.
        var stripes = Place("Stripes", root, 840, 250, 420, 40);
        Panel(stripes, new ColorRgba(255, 255, 255, 200));
        var word = Text(Place("Backdrop Word", root, 850, 150, 400, 120), "<b>NOVARO</b>", 84, TextAnchor.MiddleCenter);
        // Replaces the light Ink that Text sets, for contrast with the pale bar and bright discs.
        word.Color = new ColorRgba(20, 20, 30);
    }

    private void BuildControls(RectTransform root, int listItems)
    {
        Text(Place("Title", root, 40, 24, 1200, 50), "<b>Novaro UI gallery</b>  ·  <color=#9cc4ff>界面组件展示</color>", 30);
        BuildControlColumn(root);
        BuildList(root, listItems);
        BuildRightColumn(root);
    }

    /// <summary>
    /// The twelve rows add up to 340, the eleven gaps of 14 to 154 and the padding to 40: 534 of
    /// the column's 600. A new row costs its height plus 14, so 66 is what remains.
    /// </summary>
    private void BuildControlColumn(RectTransform root)
    {
        var column = Place("Controls Column", root, 40, 90, 400, 600);
        Panel(column, PanelColor);
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(20, 20, 20, 20);
        layout.Spacing = 14;
        // Rows keep their preferred heights, and the spare space stays at the bottom instead of
        // being shared among them.
        layout.ChildForceExpandHeight = false;

        Row(column, "Section", 28, r => Text(r, "<b>Controls</b> 控件", 20));

        Row(column, "Button", 48, r =>
        {
            Panel(r, Accent);
            Text(r, "Button 按钮", 20, TextAnchor.MiddleCenter);
            Button = r.SceneObject.AddComponent<Button>();
        });
        Row(column, "Click Count", 24, r => ClickCount = Text(r, "Clicked 0 times · 点击 0 次", 16));
        // Lives on in the listener's closure, so the count belongs to this gallery and starts at
        // 0, as the label's first text says.
        var clicks = 0;
        // Row has already run its callback, so Button and ClickCount are set by now.
        Button.OnClick.AddListener(() =>
        {
            clicks++;
            ClickCount.Text = string.Create(CultureInfo.InvariantCulture, $"Clicked {clicks} times · 点击 {clicks} 次");
        });

        var group = column.SceneObject.AddComponent<ToggleGroup>();
        // Lets the toggle that is on be switched off, leaving none on.
        group.AllowSwitchOff = true;
        var toggles = new List<Toggle>();
        // At most one entry should start on, because both toggles join the same group.
        foreach (var (english, chinese, on) in new[] { ("Sound", "声音", true), ("Music", "音乐", false) })
            Row(column, "Toggle " + english, 34, r =>
            {
                var box = Place("Box", r, 0, 3, 28, 28);
                Panel(box, new ColorRgba(60, 70, 92));
                var check = Disc(Stretch("Check", box, 6), new ColorRgba(120, 220, 140));
                var label = Text(r, english + " " + chinese, 18);
                // Starts the text 40 from the left, clear of the 28-wide box by 12.
                label.Rect.OffsetMin = new Vector2(40, 0);
                var toggle = r.SceneObject.AddComponent<Toggle>();
                // Fully transparent, so nothing shows, but it gives the whole row a surface for
                // the pointer; the label takes no raycasts.
                r.SceneObject.AddComponent<Image>().Color = new ColorRgba(0, 0, 0, 0);
                toggle.Graphic = check;
                // Finds the Image that Panel put on the box above, so that call has to come first.
                toggle.TargetGraphic = box.SceneObject.GetComponent<Image>();
                toggle.Group = group;
                toggle.IsOn = on;
                toggles.Add(toggle);
            });
        Toggles = toggles;

        // Assigned inside the next Row's callback, which runs before the slider's listener can
        // read it.
        Label volumeText = null!;
        Row(column, "Volume Label", 24, r => volumeText = Text(r, "Volume 音量 75%", 16));
        Row(column, "Slider", 28, r =>
        {
            var track = Stretch("Track", r);
            // Taking 9 off the top and bottom of the 28-high row leaves a bar 10 high. The fill
            // area uses the same offsets so that it covers the track exactly.
            track.OffsetMin = new Vector2(0, 9);
            track.OffsetMax = new Vector2(0, -9);
            Panel(track, new ColorRgba(60, 70, 92));
            var fillArea = Stretch("Fill Area", r);
            fillArea.OffsetMin = new Vector2(0, 9);
            fillArea.OffsetMax = new Vector2(0, -9);
            var fill = Stretch("Fill", fillArea);
            Panel(fill, Accent);
            var handleArea = Stretch("Handle Area", r);
            // Shortens the handle's travel by 12 at each end, about half its width of 26, so it
            // stays close to the track's ends.
            handleArea.OffsetMin = new Vector2(12, 0);
            handleArea.OffsetMax = new Vector2(-12, 0);
            var handle = RectTransform.Create("Handle", handleArea);
            handle.SizeDelta = new Vector2(26, 0);
            Disc(handle, Ink);
            r.SceneObject.AddComponent<Image>().Color = new ColorRgba(0, 0, 0, 0);
            Volume = r.SceneObject.AddComponent<Slider>();
            Volume.FillRect = fill;
            Volume.HandleRect = handle;
            // Set before the listener is added, so the label's literal 75% has to match this value
            // by hand.
            Volume.Value = 0.75f;
            Volume.OnValueChanged.AddListener(v => volumeText.Text = string.Create(CultureInfo.InvariantCulture, $"Volume 音量 {v * 100:F0}%"));
        });

        Row(column, "Scrollbar Label", 24, r => Text(r, "Scrollbar 滚动条", 16));
        Row(column, "Scrollbar", 20, r =>
        {
            Panel(r, new ColorRgba(60, 70, 92));
            var area = Stretch("Sliding Area", r, 2);
            var handle = Stretch("Handle", area);
            Panel(handle, new ColorRgba(170, 180, 200));
            var bar = r.SceneObject.AddComponent<Scrollbar>();
            bar.HandleRect = handle;
            bar.Size = 0.3f;
            bar.Value = 0.4f;
        });

        Row(column, "Rich Text", 36, r => Text(r, "<b>Bold 粗体</b>  <color=#ffcc33>Colour 颜色</color>  <size=26>Size 大小</size>", 18));

        Row(column, "Progress Label", 24, r => Text(r, "Progress 进度 60%", 16));
        Row(column, "Progress", 16, r =>
        {
            Panel(r, new ColorRgba(60, 70, 92));
            var fill = Stretch("Fill", r).SceneObject.AddComponent<Image>();
            fill.Color = new ColorRgba(120, 220, 140);
            fill.Type = ImageType.Filled;
            // Has to agree with the 60% written in the label above; nothing links the two.
            fill.FillAmount = 0.6f;
        });
    }

    /// <summary>
    /// Runs the callback at once, so whatever it assigns is ready when Row returns. The row gets
    /// only a preferred height here; the column's layout group places it.
    /// </summary>
    private static void Row(RectTransform column, string name, float height, Action<RectTransform> build)
    {
        var row = RectTransform.Create(name, column);
        var element = row.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        build(row);
    }

    /// <summary>
    /// With the default 40 items the content is 1850 high: 1600 of rows, 234 of gaps and 16 of
    /// padding, against a viewport of 534. With zero items the list is simply empty.
    /// </summary>
    private void BuildList(RectTransform root, int items)
    {
        var frame = Place("List", root, 480, 90, 340, 600);
        Panel(frame, PanelColor);
        Text(Place("List Title", frame, 20, 14, 300, 30), "<b>List</b> 列表 · scroll 滚动", 18);

        var viewport = Place("Viewport", frame, 12, 54, 300, 534);
        viewport.SceneObject.AddComponent<Image>().Color = new ColorRgba(0, 0, 0, 60);
        // Clips the rows to the viewport, since the content is usually taller than it.
        viewport.SceneObject.AddComponent<RectMask>();
        var content = RectTransform.Create("Content", viewport);
        // Anchored along the viewport's top edge with the pivot at the top, so the content takes
        // the full width and grows downwards as the fitter sets its height.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(8, 8, 8, 8);
        layout.Spacing = 6;
        layout.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 1; i <= items; i++)
        {
            var row = RectTransform.Create("Item " + i, content);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
            Panel(row, i % 2 == 0 ? new ColorRgba(52, 62, 86) : new ColorRgba(44, 52, 74));
            Text(row, string.Create(CultureInfo.InvariantCulture, $"Item {i} · 项目 {i}"), 16, TextAnchor.MiddleLeft, 12);
        }

        // Matches the viewport's top and height and stands 6 to the right of it, which ends at
        // 312.
        var bar = Place("Scrollbar", frame, 318, 54, 12, 534);
        Panel(bar, new ColorRgba(60, 70, 92));
        var handle = Stretch("Handle", Stretch("Sliding Area", bar, 1));
        Panel(handle, new ColorRgba(170, 180, 200));
        var scrollbar = bar.SceneObject.AddComponent<Scrollbar>();
        scrollbar.Direction = SlideDirection.BottomToTop;
        scrollbar.HandleRect = handle;

        // Comes last because it ties together the content, viewport and scrollbar made above.
        List = viewport.SceneObject.AddComponent<ScrollView>();
        List.Content = content;
        List.Viewport = viewport;
        List.Horizontal = false;
        List.VerticalScrollbar = scrollbar;
    }

    private void BuildRightColumn(RectTransform root)
    {
        var blurred = Place("Blurred Panel", root, 860, 90, 380, 300);
        var backdrop = Stretch("Blurred Backdrop", blurred).SceneObject.AddComponent<RawImage>();
        // Must sit on the same object as the RawImage, which it looks up there each frame.
        var follower = backdrop.SceneObject.AddComponent<BlurredBackdrop>();
        follower.Source = Blur;
        // The panel is on the Controls canvas, so its corners are projected with that canvas's
        // camera. In a 1280 by 720 window the panel shows the part of the blurred picture that
        // starts at about (0.67, 0.125) and measures about 0.30 by 0.42.
        follower.ViewCamera = UICamera;
        Panel(Stretch("Tint", blurred), new ColorRgba(255, 255, 255, 40));
        Text(Place("Blur Title", blurred, 20, 16, 340, 30), "<b>Blurred panel</b> 模糊面板", 20);
        Text(Place("Blur Note", blurred, 20, 56, 340, 60), "What lies behind is blurred by a Gaussian pass · 背景经高斯模糊", 15, TextAnchor.UpperLeft);

        // A running tween: the disc swings from side to side and pulses, for ever, for as long as it exists.
        var spot = Place("Tween Spot", root, 860, 410, 380, 280);
        Panel(spot, PanelColor);
        Text(Place("Tween Title", spot, 20, 16, 340, 30), "<b>Tween</b> 补间动画", 20);
        Text(Place("Tween Note", spot, 20, 56, 340, 60), "An endless float tween moves and fades the disc · 无限循环补间", 15, TextAnchor.UpperLeft);
        var disc = Disc(Place("Tween Target", spot, 160, 150, 60, 60), new ColorRgba(250, 190, 60));
        // The swing is measured from this fixed position, not from the last one, so no error
        // builds up over the loops.
        var home = disc.Rect.AnchoredPosition;
        TweenTarget = disc;
        // Sine and cosine have the same values at 0 and at a full turn, so each loop joins the
        // next without a jump.
        var swing = Tween.Float(0, MathF.Tau, 2.4f, v =>
        {
            // Moves the disc's left edge between 40 and 280; being 60 wide, it keeps 40 clear on
            // both sides of the 380-wide panel.
            disc.Rect.AnchoredPosition = home + new Vector2(MathF.Sin(v) * 120, 0);
            // Alpha runs from 1 as the disc passes the middle going right, through 0.7 at either
            // end, to 0.4 as it passes going left.
            disc.Alpha = 0.7f + 0.3f * MathF.Cos(v);
        }, disc);
        swing.Loops = Tween.Endless;
        // Endless loops have no finish of their own, so this link is what ties the tween's life to
        // the disc.
        swing.LinkTo(disc.SceneObject);
    }
}
