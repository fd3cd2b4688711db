using System.Globalization;
using System.Numerics;
using Novaro.Engine.Animation;
using Novaro.Engine.Assets;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Audio;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Graphics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;
using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// The boot screen: a behaviour on the root of the built-in template <see cref="TemplateName"/>, handed by the
/// runner to every boot step. At wake it applies the stored graphics quality and volumes and starts the logo
/// sequence; during boot it shows the progress bar with its percentage and status line, the title tip line, a modal
/// popup with one or two buttons and, on a first run, the language picker; during the download the main content
/// fades in with the boot music, the loading animations cycle and the background slideshow runs.
/// </summary>
/// <remarks>
/// Main thread only. The fields are wired by the template; those marked optional may be missing and their steps are
/// skipped. Texts given as keys are looked up through <see cref="TextLookup"/> (the localisation component once it
/// exists), else shown as they are. Unattended runs answer popups and the picker through <see cref="AutoAnswerPopups"/>
/// and <see cref="PresetLanguage"/>; every popup shown is logged as "[InitUI] popup " + its content key.
/// </remarks>
public sealed partial class InitUI : Behaviour, IInitUIProgress
{
    /// <summary>The boot screen's template in the built-in resources.</summary>
    public const string TemplateName = "UI/InitUI";

    public const string PlayerPrefsLanguageKey = "Setting_GameLanguage";
    public const float CharacterVoiceTriggerTime = 1.1f;
    public const string LoadingIdleAnim = "loading_idle";

    public const string GraphicQualityKey = "GraphicQuality";
    public const string MainVolumeKey = "Setting_Volume_MainVoice";
    public const string EffectVolumeKey = "Setting_Volume_EffectVoice";
    public const string MusicVolumeKey = "Setting_Volume_MusicVoice";

    // Inspector fields: the template sets them.
#pragma warning disable CS0649, IDE0044
    [TemplateField] private Image _progress = null!;
    [TemplateField] private Label _percentTxt = null!;
    [TemplateField] private Label _speedTxt = null!;
    [TemplateField] private SceneObject _popRoot = null!;
    [TemplateField] private Label _title = null!;
    [TemplateField] private Label _content = null!;
    [TemplateField] private Label _cancelTxt = null!;
    [TemplateField] private Label _submitTxt = null!;
    [TemplateField] private Label? _tipsTxt;
    [TemplateField] private Empty4Raycast _edgeClose = null!;
    [TemplateField] private ButtonEx _cancelBtn = null!;
    [TemplateField] private ButtonEx _submitBtn = null!;
    [TemplateField] private ButtonEx _JpBtn = null!;
    [TemplateField] private ButtonEx _CNBtn = null!;
    [TemplateField] private ButtonEx _CNTWBtn = null!;
    [TemplateField] private ButtonEx _ENBtn = null!;
    [TemplateField] private Transform _LanguageList = null!;
    [TemplateField] private BackgroundCarousel? _bgCarousel;
    [TemplateField] private SkeletonGraphic? _skeleton;
    [TemplateField] private SkeletonGraphic? _loadingSkeleton;
    [TemplateField] private SkeletonGraphic? _loadingSkeleton2;
    [TemplateField] private SceneObject? _mainContent;
    [TemplateField] private CanvasGroup? _mainContentCanvasGroup;
    [TemplateField] private float _fadeInDuration = 0.5f;
    private TaskCompletionSource<bool>? _tcs;
    private TaskCompletionSource? _logoCompletionSource;
    private bool _logoCompleted;
    private bool _characterVoicePlayed;
    private float _effectBaseVolume = 0.5f;
    public AudioSource? sfxAudioSource;
    public AudioSource? bgmAudioSource;
    [TemplateField] private AudioClip? _bgmInitSound;
    [TemplateField] private AudioClip? _loadingSkeletonSound;
    [TemplateField] private AudioClip? _loadingSkeleton2IdleEnvSound;
    [TemplateField] private AudioClip? _loadingSkeleton2IdleSound;
    [TemplateField] private AudioClip? _loadingSkeleton2PlaySound;
    [TemplateField] private List<AudioClip> _CharacterVoiceClips = [];
    public CanvasGroup LogosContent = null!;
    public CanvasGroup GameLogoGroup = null!;
    public RectTransform bgLogoAnimation = null!;
    public AudioClip? GameLogoAudio;
    public AudioClip? JPGameLogoExtraAudio;
    [TemplateField] private SkeletonData? _halvoryLogoData;
    [TemplateField] private Shader? _publisherLogoMaterial;
    [TemplateField] private AudioClip? _halvoryLogoAudio;
    [TemplateField] private float _halvoryLogoVolume = 0.5f;
    [TemplateField] private int _publisherLogoHoldMs = 2167;
    [TemplateField] private float _publisherLogoScale = 0.01f;
    [TemplateField] private Vector2 _halvoryLogoOffset;
    [TemplateField] private bool _showPublisherLogo;
    private SkeletonGraphic? _currentLoadingSkeleton;
    private TrackEntry? _pendingLoadingIdleEntry;
    public float maxProgress = 10;
#pragma warning restore CS0649, IDE0044

    private int _popupFrames;

    /// <summary>The boot screen alive now, if any.</summary>
    public static InitUI? Instance { get; private set; }

    /// <summary>
    /// When set, every popup is answered with its submit button two frames after it shows; a popup that comes back
    /// waits longer each time (<see cref="AutoAnswerDelay"/>).
    /// </summary>
    public static bool AutoAnswerPopups { get; set; }

    /// <summary>When set, the first-run language picker answers this language at once (when it is offered).</summary>
    public static Language? PresetLanguage { get; set; }

    /// <summary>
    /// Set when no one can click the picker (a run without a window): with no <see cref="PresetLanguage"/> offered, the
    /// picker takes the device's language when it is offered, else the build's default, else the first offered.
    /// </summary>
    public static bool PickerUnanswerable { get; set; }

    /// <summary>Looks a text key up; the runner points it at the localisation component. Null or empty: the key is shown.</summary>
    public static Func<string, string?>? TextLookup { get; set; }

    /// <summary>The content key of the popup on screen; none when no popup shows.</summary>
    public string? CurrentPopup { get; private set; }

    /// <summary>Every popup content key shown, in order.</summary>
    public List<string> PopupHistory { get; } = [];

    /// <summary>The loading animation picked last.</summary>
    public SkeletonGraphic? CurrentLoadingSkeleton => _currentLoadingSkeleton;

    /// <summary>Whether the logo sequence has ended.</summary>
    public bool LogoCompleted => _logoCompleted;

    /// <summary>The language picker is on screen.</summary>
    public bool IsPickingLanguage => _LanguageList is { } list && list.SceneObject.ActiveSelf;

    /// <summary>The bar's horizontal scale, as the last report placed it.</summary>
    public float Progress => _progress.Transform.LocalScale.X;

    public string PercentText => _percentTxt.Text;

    public string StatusText => _speedTxt.Text;

    public string TitleTipText => _tipsTxt?.Text ?? "";

    /// <summary>Makes the boot screen from its built-in template (as the first scene does); its logos start at once.</summary>
    /// <exception cref="InvalidDataException">The template is missing or does not read.</exception>
    public static InitUI Create(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        RegisterTemplateTypes();
        var template = BuiltinTemplates.Load(context.Application.Resources, TemplateName);
        var root = template.Instantiate();
        return root.GetComponent<InitUI>() ?? throw new InvalidDataException($"the built-in template \"{TemplateName}\" has no {nameof(InitUI)} on its root");
    }

    /// <summary>Allows the component types the boot screen's template uses: the engine's and the UI framework's, and of
    /// boot's own only the boot screen's (never the runner, which a template naming it would start a second time).</summary>
    public static void RegisterTemplateTypes()
    {
        TemplateTypes.Register(typeof(Canvas).Assembly);
        TemplateTypes.Register(typeof(AudioSource).Assembly);
        TemplateTypes.Register(typeof(ButtonEx).Assembly);
        TemplateTypes.Register(typeof(InitUI), typeof(BackgroundCarousel));
    }

    protected override void OnAwake()
    {
        Instance = this;
        var preferences = EngineContext.Current.Preferences;
        ResolutionQualityUtility.ApplyQuality(preferences.GetInt(GraphicQualityKey, 1), saveToSetting: true);
        _popRoot?.SetActive(false);
        _LanguageList?.SceneObject.SetActive(false);
        var main = preferences.GetInt(MainVolumeKey, 50);
        var effect = preferences.GetInt(EffectVolumeKey, 100);
        var music = preferences.GetInt(MusicVolumeKey, 100);
        _effectBaseVolume = main / 100f * (effect / 100f);
        if (sfxAudioSource is not null)
            sfxAudioSource.Volume = _effectBaseVolume;
        if (bgmAudioSource is not null)
            bgmAudioSource.Volume = main / 100f * (music / 100f);
        _skeleton?.SceneObject.SetActive(false);
        RunLogoSequence();
        if (LogosContent is not null)
            LogosContent.Transform.LocalScale = new Vector3(ScreenAdaptationScaler());
    }

    protected override void OnUpdate() => AutoAnswer();

    protected override void OnDisabled() => StopLoadingSkeletonSound();

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
        _tcs?.TrySetCanceled();
        foreach (var source in new[] { sfxAudioSource, bgmAudioSource })
        {
            if (source is null)
                continue;
            source.Stop();
            source.Clip = null;
        }
        _bgmInitSound = _loadingSkeletonSound = _loadingSkeleton2IdleEnvSound = _loadingSkeleton2IdleSound = _loadingSkeleton2PlaySound = null;
        _bgCarousel?.StopCarousel();
    }

    /// <summary>r = (width / height) / (1080 / 2334); 1 / r when r &lt; 1, else 1: narrow screens enlarge the logos.</summary>
    public static float ScreenAdaptationScaler()
    {
        var screen = EngineContext.Current.Screen;
        if (screen.Width <= 0 || screen.Height <= 0)
            return 1;
        var r = (float)screen.Width / screen.Height / 0.46272492f;
        return r < 1 ? 1 / r : 1;
    }

    /// <summary>Completes when the logo sequence has ended (at once when it has, or never began).</summary>
    public Task WaitLogoComplete() =>
        _logoCompletionSource is null || _logoCompleted ? Task.CompletedTask : _logoCompletionSource.Task;

    /// <summary>Places the bar at min((<paramref name="index"/> + <paramref name="percent"/>) / <see cref="maxProgress"/>, 1) and shows <paramref name="tip"/> as the status line.</summary>
    public void ShowTips(string tip, int index = 0, float percent = 0)
    {
        var v = Math.Min(index / maxProgress + percent / maxProgress, 1);
        SetBar(v);
        _speedTxt.Text = tip ?? "";
    }

    /// <summary>Shows the localised text of <paramref name="tip"/> on the title tip line (cleared while no localisation exists).</summary>
    public void ShowTitleTips(string tip)
    {
        if (_tipsTxt is null)
            return;
        _tipsTxt.Text = TextLookup is null ? "" : Localize(tip);
    }

    /// <summary>Places the bar at <paramref name="value"/> (not clamped) and shows prefix, size and speed, three spaces apart.</summary>
    public void Report(float value, string? downloadSpeed = null, string? size = null, string? prefix = null)
    {
        SetBar(value);
        _speedTxt.Text = prefix + "   " + size + "   " + downloadSpeed;
    }

    /// <summary>
    /// Shows the modal popup with the localised <paramref name="title"/> and <paramref name="content"/>; the localised
    /// <paramref name="btnNames"/> split at "|" labels the submit button (and the cancel button when there are two or
    /// more pieces). Answers true for submit, false for cancel or a tap beside the box (only with
    /// <paramref name="edgeClose"/>). A popup still waiting is replaced: its caller ends cancelled.
    /// </summary>
    /// <exception cref="UnattendedPopupException">The run is <see cref="Unattended"/> and no answer will come.</exception>
    public async Task<bool> Popup(string title, string content, string btnNames = "popup/submit_or_cancel", bool edgeClose = true)
    {
        content ??= "";
        if (UnanswerableBecause(content) is { } refusal)
        {
            PopupHistory.Add(content);
            EngineConsole.Log("[InitUI] popup " + content);
            throw new UnattendedPopupException(content, refusal);
        }
        _tcs?.TrySetCanceled();
        var tcs = _tcs = FrameTasks.CompletionSource<bool>();
        _popupFrames = 0;
        _title.Text = Localize(title);
        _content.Text = Localize(content);
        var labels = Localize(btnNames).Split('|');
        _submitTxt.Text = labels[0];
        _submitBtn.SceneObject.SetActive(true);
        _cancelBtn.SceneObject.SetActive(labels.Length >= 2);
        if (labels.Length >= 2)
            _cancelTxt.Text = labels[1];
        _edgeClose.RaycastTarget = edgeClose;
        _edgeClose.onClick.RemoveAllListeners();
        _cancelBtn.onClick.RemoveAllListeners();
        _submitBtn.onClick.RemoveAllListeners();
        _cancelBtn.onClick.AddListener(() => tcs.TrySetResult(false));
        _edgeClose.onClick.AddListener(() => tcs.TrySetResult(false));
        _submitBtn.onClick.AddListener(() => tcs.TrySetResult(true));
        CurrentPopup = content;
        ScheduleAutoAnswer(content);
        PopupHistory.Add(CurrentPopup);
        EngineConsole.Log("[InitUI] popup " + CurrentPopup);
        _popRoot.SetActive(true);
        try
        {
            return await tcs.Task;
        }
        finally
        {
            if (ReferenceEquals(_tcs, tcs))
            {
                CurrentPopup = null;
                if (_popRoot is { IsAlive: true })
                    _popRoot.SetActive(false);
            }
        }
    }

    /// <summary>Answers the popup on screen as its submit (true) or cancel (false) button would. False when none waits.</summary>
    public bool Answer(bool submit) => _tcs is { } tcs && tcs.TrySetResult(submit);

    /// <summary>
    /// The first-run language picker: one button per language of <paramref name="supported"/> (all four when none),
    /// laid out in a column; answers the language clicked first. Storing it is the caller's job.
    /// </summary>
    public async Task<Language> SetInitialLanguage(IReadOnlyList<Language>? supported = null)
    {
        var buttons = LanguageButtons();
        foreach (var (button, language) in buttons)
            button.SceneObject.SetActive(supported is null || supported.Contains(language));
        if (PresetLanguage is { } preset && (supported is null || supported.Contains(preset)))
            return preset;
        if (PickerUnanswerable)
            return UnansweredLanguage(supported);
        LayoutLanguageButtons();
        _LanguageList.SceneObject.SetActive(true);
        var tcs = FrameTasks.CompletionSource<Language>();
        foreach (var (button, language) in buttons)
            button.onClick.AddListener(() => tcs.TrySetResult(language));
        // Cancelled with the screen; the answer resumes at the next drain, never off the main thread.
        using var gone = Lifetime.Register(() => tcs.TrySetCanceled());
        try
        {
            return await tcs.Task;
        }
        finally
        {
            foreach (var (button, _) in buttons)
                button.onClick.RemoveAllListeners();
            if (_LanguageList.SceneObject.IsAlive)
                _LanguageList.SceneObject.SetActive(false);
        }
    }

    private static Language UnansweredLanguage(IReadOnlyList<Language>? supported)
    {
        var system = EngineContext.Current.Application.SystemLanguage;
        var language = supported is null || supported.Contains(system) ? system
            : supported.Contains(AppConfig.defaultLanguage) || supported.Count == 0 ? AppConfig.defaultLanguage
            : supported[0];
        EngineConsole.Log($"[InitUI] no one can answer the language picker here: {language} is taken (--language chooses)");
        return language;
    }

    /// <summary>The stored language ("Setting_GameLanguage"), else the build's default language.</summary>
    public Language GetInitialLanguage()
    {
        var stored = EngineContext.Current.Preferences.GetInt(PlayerPrefsLanguageKey, -1);
        return stored == -1 ? AppConfig.defaultLanguage : (Language)stored;
    }

    public bool IsJapaneseLanguage() => GetInitialLanguage() == Language.Japanese;

    /// <summary>Starts the background slideshow when the screen has one and it is not running.</summary>
    public void StartBgCarousel() => _bgCarousel?.StartCarousel();

    /// <summary>Stops the slideshow after its current wait.</summary>
    public void StopBgCarousel() => _bgCarousel?.StopCarousel();

    /// <summary>Stops the boot music when it plays.</summary>
    public void StopInitBgm()
    {
        if (bgmAudioSource is { IsPlaying: true })
            bgmAudioSource.Stop();
    }

    /// <summary>Takes the boot screen away (the game calls it once its first screen shows).</summary>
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

    private (ButtonEx Button, Language Language)[] LanguageButtons() =>
        [(_JpBtn, Language.Japanese), (_CNBtn, Language.ChineseSimplified), (_CNTWBtn, Language.ChineseTraditional), (_ENBtn, Language.English)];

    /// <summary>The shown buttons in a column centred at −13: 140 apart when all four show, else 156.</summary>
    private void LayoutLanguageButtons()
    {
        var shown = LanguageButtons().Select(b => b.Button).Where(b => b.SceneObject.ActiveSelf).ToList();
        if (shown.Count == 0)
            return;
        var spacing = shown.Count == 4 ? 140f : 156f;
        var y = spacing * (shown.Count - 1) * 0.5f - 13;
        foreach (var button in shown)
        {
            var rect = (RectTransform)button.Transform;
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
            y -= spacing;
        }
    }

    private static string Localize(string? key)
    {
        key ??= "";
        return TextLookup?.Invoke(key) is { Length: > 0 } text ? text : key;
    }

    private void SetBar(float v)
    {
        _progress.Transform.LocalScale = new Vector3(v, 1, 1);
        _percentTxt.Text = v.ToString("P", CultureInfo.CurrentCulture);
    }
}
