using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Rendering;
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;
using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;
using Novaro.Engine.UI;
using static Novaro.UIPlacement;

namespace Novaro;

/// <summary>
/// The boot screen: the logo, a background, the title tip, the progress bar with its step text and status line,
/// modal popups and the first-run language picker, drawn with the engine UI on one overlay canvas. The boot steps
/// drive it: <see cref="WaitLogoComplete"/>, <see cref="ShowTips"/>, <see cref="ShowTitleTips"/>,
/// <see cref="Report"/>, <see cref="Popup"/>, <see cref="SetInitialLanguage"/> and <see cref="FadeInMainContent"/>.
/// </summary>
/// <remarks>
/// Main thread only. Texts given as keys are looked up in the game's language table, else the built-in one, else
/// shown as they are. Unattended runs answer popups and the picker through <see cref="AutoAnswerPopups"/> and
/// <see cref="PresetLanguage"/>; every popup shown is logged as "[InitUI] popup " + its content key.
/// </remarks>
public sealed class InitUI : Behaviour, IInitUIProgress
{
    /// <summary>How many boot steps the bar is divided into.</summary>
    public const int StepCount = 5;

    /// <summary>Seconds of unscaled time the main content takes to fade in.</summary>
    public const float FadeSeconds = 0.3f;

    public static readonly Vector2 Reference = new(1280, 720);

    public static readonly ColorRgba BackgroundColor = new(18, 22, 31);
    public static readonly ColorRgba BarFrameColor = new(120, 130, 150);
    public static readonly ColorRgba BarFillColor = new(79, 163, 255);
    public static readonly ColorRgba Ink = new(236, 240, 247);
    public static readonly ColorRgba Muted = new(160, 170, 190);

    private readonly List<PendingPopup> _popups = [];
    private CanvasGroup _main = null!;
    private RectTransform _barFill = null!;
    private Label _titleTip = null!;
    private Label _tip = null!;
    private Label _status = null!;
    private RectTransform _popupRoot = null!;
    private Empty4Raycast _edge = null!;
    private Label _popupTitle = null!;
    private Label _popupContent = null!;
    private RectTransform _popupButtons = null!;
    private float _fadeFrom = -1;
    private TaskCompletionSource? _fade;

    /// <summary>The boot screen alive now, if any.</summary>
    public static InitUI? Instance { get; private set; }

    /// <summary>When set, every popup is answered with its first button one frame after it shows.</summary>
    public static bool AutoAnswerPopups { get; set; }

    /// <summary>When set, the first-run language picker answers this language at once.</summary>
    public static Language? PresetLanguage { get; set; }

    /// <summary>Looks a text key up; the boot chain installs the game's and the built-in language tables here.</summary>
    public static Func<string, string?>? TextLookup { get; set; }

    /// <summary>The logo sequence the screen waits for; none: the logo is done at once.</summary>
    public ILogoSequence? Logo { get; set; }

    /// <summary>The background slideshow, if the screen has one.</summary>
    public IBackgroundCarousel? Carousel { get; set; }

    /// <summary>The bar's value, 0 to 1, as the steps placed it.</summary>
    public float Progress { get; private set; }

    public string TipText => _tip.Text;

    public string TitleTipText => _titleTip.Text;

    public string StatusText => _status.Text;

    /// <summary>The content key of the popup on screen; none when no popup shows.</summary>
    public string? CurrentPopup => _popups.Count > 0 ? _popups[0].ContentKey : null;

    /// <summary>Every popup content key shown, in order.</summary>
    public List<string> PopupHistory { get; } = [];

    public Canvas Canvas { get; private set; } = null!;

    protected override void OnAwake()
    {
        Instance = this;
        var rect = (RectTransform)Transform;
        Canvas = SceneObject.AddComponent<Canvas>();
        Canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        var scaler = SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = 0.5f;
        Fill(Stretch("Background", rect), BackgroundColor);

        var main = Stretch("Main", rect);
        _main = main.SceneObject.AddComponent<CanvasGroup>();
        _main.Alpha = 0;
        Text(Place("Title", main, 0, 250, 1280, 80), "<b>Novaro</b>", 56, TextAnchor.MiddleCenter, Ink);
        _titleTip = Text(Place("TitleTip", main, 240, 520, 800, 30), "", 18, TextAnchor.MiddleCenter, Muted);
        var frame = Place("BarFrame", main, 240, 560, 800, 18);
        Fill(frame, BarFrameColor);
        var inner = Stretch("BarInner", frame, 2);
        Fill(inner, BackgroundColor);
        _barFill = RectTransform.Create("BarFill", inner);
        _barFill.AnchorMin = Vector2.Zero;
        _barFill.AnchorMax = new Vector2(0, 1);
        _barFill.Pivot = new Vector2(0, 0.5f);
        _barFill.OffsetMin = _barFill.OffsetMax = Vector2.Zero;
        Fill(_barFill, BarFillColor);
        _tip = Text(Place("Tip", main, 240, 584, 400, 26), "", 16, TextAnchor.MiddleLeft, Ink);
        _status = Text(Place("Status", main, 640, 584, 400, 26), "", 16, TextAnchor.MiddleRight, Ink);

        _popupRoot = Stretch("Popup", rect);
        Fill(_popupRoot, new ColorRgba(0, 0, 0, 160));
        _edge = Stretch("Edge", _popupRoot).SceneObject.AddComponent<Empty4Raycast>();
        _edge.onClick.AddListener(() =>
        {
            if (_popups.Count > 0 && _popups[0].EdgeClose)
                Answer(-1);
        });
        var box = Place("Box", _popupRoot, 390, 220, 500, 280);
        Fill(box, new ColorRgba(34, 42, 60));
        _popupTitle = Text(Place("Title", box, 20, 16, 460, 36), "", 24, TextAnchor.MiddleCenter, Ink);
        _popupContent = Text(Place("Content", box, 20, 64, 460, 120), "", 18, TextAnchor.MiddleCenter, Ink);
        _popupButtons = Place("Buttons", box, 20, 200, 460, 56);
        _popupRoot.SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (_fade is not null)
        {
            var clock = EngineContext.Current.Loop.Clock;
            if (_fadeFrom < 0)
                _fadeFrom = (float)clock.UnscaledTime;
            var t = FadeSeconds <= 0 ? 1 : ((float)clock.UnscaledTime - _fadeFrom) / FadeSeconds;
            _main.Alpha = Math.Clamp(t, 0, 1);
            if (t >= 1)
            {
                var done = _fade;
                _fade = null;
                done.TrySetResult();
            }
        }
        if (AutoAnswerPopups && _popups.Count > 0 && _popups[0].Shown && ++_popups[0].Frames >= 2)
            Answer(_popups[0].AutoAnswer);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
        foreach (var popup in _popups)
            popup.Done.TrySetCanceled();
        _popups.Clear();
        _fade?.TrySetCanceled();
        Carousel?.Stop();
    }

    /// <summary>Completes when the logo sequence has ended (at once without one; a failed sequence ends it too).</summary>
    public Task WaitLogoComplete() => Logo?.WaitComplete() ?? Task.CompletedTask;

    /// <summary>Fades the main content (title, bar, texts) in; completes when it is fully shown.</summary>
    public Task FadeInMainContent()
    {
        if (_main.Alpha >= 1)
            return Task.CompletedTask;
        _fade ??= FrameTasks.CompletionSource();
        return _fade.Task;
    }

    /// <summary>Shows <paramref name="text"/> as the step text and places the bar at (step + fraction) / <see cref="StepCount"/>.</summary>
    public void ShowTips(string text, int stepIndex, float fraction)
    {
        _tip.Text = text ?? "";
        SetProgress((stepIndex + fraction) / StepCount);
        _status.Text = "";
    }

    /// <summary>Shows the localised text of <paramref name="key"/> above the bar.</summary>
    public void ShowTitleTips(string key) => _titleTip.Text = Localize(key);

    /// <summary>Places the bar at <paramref name="value"/> and shows prefix, size and speed, three spaces apart.</summary>
    public void Report(float value, string? downloadSpeed = null, string? size = null, string? prefix = null)
    {
        SetProgress(value);
        _status.Text = string.Join("   ", new[] { prefix, size, downloadSpeed }.Where(s => !string.IsNullOrEmpty(s)));
    }

    /// <summary>
    /// Shows a modal popup with the localised <paramref name="title"/>, <paramref name="content"/> and buttons;
    /// answers the index of the button pressed, or -1 when it was closed by a press outside the box
    /// (<paramref name="edgeClose"/>). Popups raised while one shows wait their turn.
    /// </summary>
    public Task<int> Popup(string title, string content, IReadOnlyList<string> btnNames, bool edgeClose)
    {
        var popup = new PendingPopup(title, content, btnNames, edgeClose);
        _popups.Add(popup);
        if (_popups.Count == 1)
            ShowPopup(popup);
        return popup.Done.Task;
    }

    /// <summary>Presses button <paramref name="index"/> of the popup on screen (-1: the edge). False when none shows.</summary>
    public bool Answer(int index)
    {
        if (_popups.Count == 0)
            return false;
        var popup = _popups[0];
        _popups.RemoveAt(0);
        foreach (var child in _popupButtons.SceneObject.Children.ToList())
            child.DestroyNow();
        _popupRoot.SceneObject.SetActive(false);
        popup.Done.TrySetResult(index);
        if (_popups.Count > 0)
            ShowPopup(_popups[0]);
        return true;
    }

    /// <summary>The first-run language picker: a button per language; answers the one chosen.</summary>
    public async Task<Language> SetInitialLanguage(IReadOnlyList<Language> languages)
    {
        ArgumentNullException.ThrowIfNull(languages);
        if (PresetLanguage is { } preset && languages.Contains(preset))
            return preset;
        var names = languages.Select(LanguageName).ToArray();
        var picked = -1;
        while (picked < 0 || picked >= languages.Count)
            picked = await Popup("Language / 语言", "Choose a language / 选择语言", names, edgeClose: false);
        return languages[picked];
    }

    /// <summary>Starts the background slideshow when the screen has one and it is not running.</summary>
    public void StartBgCarousel() => Carousel?.Start();

    public void StopBgCarousel() => Carousel?.Stop();

    /// <summary>Takes the boot screen away.</summary>
    public void Close() => SceneObject.Destroy();

    /// <summary>The display name of a language in its own script.</summary>
    public static string LanguageName(Language language) => language switch
    {
        Language.English => "English",
        Language.ChineseSimplified => "简体中文",
        Language.ChineseTraditional => "繁體中文",
        Language.Japanese => "日本語",
        _ => language.ToString(),
    };

    /// <summary>
    /// The labels of a popup's buttons: each key's text, where a text of several labels joined by "|" (for
    /// example "Retry|Cancel") gives one button per label. Answers are indices into this list.
    /// </summary>
    public static List<string> ButtonLabels(IReadOnlyList<string> keys) =>
        keys.SelectMany(key => Localize(key).Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)).ToList();

    private static string Localize(string key) => TextLookup?.Invoke(key) is { Length: > 0 } text ? text : key;

    private void SetProgress(float value)
    {
        Progress = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1);
        _barFill.AnchorMax = new Vector2(Progress, 1);
        _barFill.OffsetMin = _barFill.OffsetMax = Vector2.Zero;
    }

    private void ShowPopup(PendingPopup popup)
    {
        popup.Shown = true;
        PopupHistory.Add(popup.ContentKey);
        EngineConsole.Log("[InitUI] popup " + popup.ContentKey);
        _popupTitle.Text = "<b>" + Localize(popup.TitleKey) + "</b>";
        _popupContent.Text = Localize(popup.ContentKey);
        var labels = ButtonLabels(popup.Buttons);
        var count = Math.Max(1, labels.Count);
        var width = (460f - 20 * (count - 1)) / count;
        for (var i = 0; i < labels.Count; i++)
        {
            var index = i;
            var button = Place("Button " + i, _popupButtons, i * (width + 20), 0, width, 52);
            Fill(button, BarFillColor);
            Text(Stretch("Text", button), labels[i], 20, TextAnchor.MiddleCenter, Ink);
            var control = button.SceneObject.AddComponent<ButtonEx>();
            control.onClick.AddListener(() => Answer(index));
        }
        _edge.RaycastTarget = popup.EdgeClose;
        _popupRoot.SceneObject.SetActive(true);
    }

    private sealed class PendingPopup(string title, string content, IReadOnlyList<string> buttons, bool edgeClose)
    {
        public string TitleKey { get; } = title ?? "";
        public string ContentKey { get; } = content ?? "";
        public IReadOnlyList<string> Buttons { get; } = buttons ?? [];
        public bool EdgeClose { get; } = edgeClose;
        public TaskCompletionSource<int> Done { get; } = FrameTasks.CompletionSource<int>();
        public bool Shown { get; set; }
        public int Frames { get; set; }
        public int AutoAnswer => Buttons.Count > 0 ? 0 : -1;
    }
}

/// <summary>A logo sequence the boot screen waits for.</summary>
public interface ILogoSequence
{
    /// <summary>Completes when the sequence has ended, whether it played or failed.</summary>
    Task WaitComplete();
}

/// <summary>The boot screen's background slideshow.</summary>
public interface IBackgroundCarousel
{
    bool IsRunning { get; }

    void Start();

    void Stop();
}
