using System.Numerics;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;

namespace Corvane;

/// <summary>
/// Builds the launcher's screen in code: the main camera and a canvas "Canvas" holding the progress panel, the age
/// notice "Canvas/GameBannedTips" and the logo screen "Canvas/Launcher" (drawn in that order, so the logo covers the
/// notice and both cover the panel until the logo procedure retires them).
/// </summary>
public static class LauncherScreen
{
    public const string k_Notice = "抵制不良游戏，拒绝盗版游戏。注意自我保护，谨防受骗上当。\n适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。";

    private static readonly ColorRgba s_Backdrop = new(18, 22, 34);
    private static readonly ColorRgba s_Text = new(236, 240, 248);
    private static readonly ColorRgba s_Accent = new(86, 156, 255);

    /// <summary>What was built.</summary>
    public sealed record Parts(SceneObject Canvas, AwakePanel Panel, SceneObject Logo, SceneObject Notice, Camera MainCamera);

    /// <summary>Builds the screen (the launcher object is made by the caller).</summary>
    public static Parts Build()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.IsMainCamera = true;
        camera.BackgroundColor = s_Backdrop;

        var canvasRect = RectTransform.Create("Canvas");
        var canvas = canvasRect.SceneObject.AddComponent<Canvas>();
        var scaler = canvasRect.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        _ = canvas;

        var panel = BuildPanel(canvasRect);
        var notice = Screen(canvasRect, "GameBannedTips", k_Notice, 30);
        var logo = Screen(canvasRect, "Launcher", "NOVARO", 96);
        return new Parts(canvasRect.SceneObject, panel, logo, notice, camera);
    }

    private static SceneObject Screen(RectTransform canvas, string name, string text, float fontSize)
    {
        var rect = Stretched(name, canvas);
        rect.SceneObject.AddComponent<CanvasGroup>();
        rect.SceneObject.AddComponent<Image>().Color = s_Backdrop;
        var label = Stretched("Text", rect).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = s_Text;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrap = true;
        return rect.SceneObject;
    }

    private static AwakePanel BuildPanel(RectTransform canvas)
    {
        var root = Stretched("AwakePanel", canvas);
        // Built inactive so that every reference is set before the panel first wakes.
        root.SceneObject.SetActive(false);
        root.SceneObject.AddComponent<Image>().Color = s_Backdrop;

        var title = Place(Stretched("Title", root), new Vector2(0, 0.55f), new Vector2(1, 0.8f)).SceneObject.AddComponent<Label>();
        title.Text = "NOVARO";
        title.FontSize = 64;
        title.Color = s_Text;
        title.Alignment = TextAnchor.MiddleCenter;

        var barRect = Place(Stretched("SliderDownload", root), new Vector2(0.15f, 0.16f), new Vector2(0.85f, 0.19f));
        barRect.SceneObject.AddComponent<Image>().Color = new ColorRgba(64, 74, 98);
        var fill = Stretched("Fill", barRect);
        fill.SceneObject.AddComponent<Image>().Color = s_Accent;
        var slider = barRect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;

        var panel = root.SceneObject.AddComponent<AwakePanel>();
        panel._SliderDownload = slider;
        panel.m_percentTips = Text(root, "PercentTips", new Vector2(0.85f, 0.14f), new Vector2(1f, 0.21f), 22, TextAnchor.MiddleCenter);
        panel._LauncherTip = Text(root, "LauncherTip", new Vector2(0.15f, 0.21f), new Vector2(0.85f, 0.28f), 26, TextAnchor.MiddleCenter);
        panel._TextDownloadTips = Text(root, "TextDownloadTips", new Vector2(0.15f, 0.09f), new Vector2(0.5f, 0.15f), 20, TextAnchor.MiddleLeft);
        panel._TextSpeedTips = Text(root, "TextSpeedTips", new Vector2(0.5f, 0.09f), new Vector2(0.85f, 0.15f), 20, TextAnchor.MiddleRight);

        var box = Place(Stretched("TipBox", root), new Vector2(0.3f, 0.35f), new Vector2(0.7f, 0.65f));
        box.SceneObject.AddComponent<Image>().Color = new ColorRgba(36, 42, 58);
        panel._TipBox = box;
        panel._cfmContent = Text(box, "Content", new Vector2(0.05f, 0.4f), new Vector2(0.95f, 0.95f), 24, TextAnchor.MiddleCenter);
        panel._SureBtn = ButtonAt(box, "SureBtn", "确定", new Vector2(0.55f, 0.08f), new Vector2(0.9f, 0.3f));
        panel._CancelBtn = ButtonAt(box, "CancelBtn", "取消", new Vector2(0.1f, 0.08f), new Vector2(0.45f, 0.3f));

        var cameraObject = new SceneObject("AwakeCamera");
        cameraObject.SetParent(root.SceneObject, keepWorldPlacement: false);
        var awakeCamera = cameraObject.AddComponent<Camera>();
        awakeCamera.ClearColor = false;
        panel._awakeCamera = awakeCamera;

        var loading = new SceneObject("LoadingTemplate");
        loading.SetActive(false);
        loading.SetParent(root.SceneObject, keepWorldPlacement: false);
        var loadingCamera = new SceneObject("MainCamera");
        loadingCamera.SetParent(loading, keepWorldPlacement: false);
        loadingCamera.AddComponent<Camera>().ClearColor = false;
        panel._LoadingTemplate = loading;

        root.SceneObject.SetActive(true);
        return panel;
    }

    private static Label Text(RectTransform parent, string name, Vector2 min, Vector2 max, float size, TextAnchor anchor)
    {
        var label = Place(Stretched(name, parent), min, max).SceneObject.AddComponent<Label>();
        label.FontSize = size;
        label.Color = s_Text;
        label.Alignment = anchor;
        return label;
    }

    private static Button ButtonAt(RectTransform parent, string name, string caption, Vector2 min, Vector2 max)
    {
        var rect = Place(Stretched(name, parent), min, max);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = s_Accent;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Stretched("Text", rect).SceneObject.AddComponent<Label>();
        label.Text = caption;
        label.FontSize = 22;
        label.Color = s_Text;
        label.Alignment = TextAnchor.MiddleCenter;
        return button;
    }

    private static RectTransform Stretched(string name, RectTransform parent)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return rect;
    }

    private static RectTransform Place(RectTransform rect, Vector2 min, Vector2 max)
    {
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        return rect;
    }
}
