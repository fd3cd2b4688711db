using System.Globalization;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;
using Novaro.Engine.Tweens;
using Novaro.Engine.UI;

namespace Corvane;

/// <summary>
/// The launcher's progress panel: listens to the launcher's messages while enabled and shows the stage text, a
/// progress bar with its percentage, download sizes and speed, and a confirm box. It removes itself 1.5 s after the
/// last stage. The references are set when the panel is built, before its object first activates.
/// </summary>
/// <remarks>
/// A download total of zero or less is no progress yet (the ratio counts as 0), and a ratio is kept within 0..1,
/// so the percentage never reads "NaN%" or leaves 0–100%.
/// </remarks>
public sealed class AwakePanel : Behaviour
{
    public const float k_TweenSeconds = 0.2f;
    public const float k_SpeedWindowSeconds = 0.5f;
    public const int k_DestroyDelayMs = 1500;

    public Slider? _SliderDownload;
    public Label? m_percentTips;
    public Label? _TextDownloadTips;
    public Label? _TextSpeedTips;
    public Label? _LauncherTip;
    public RectTransform? _TipBox;
    public Button? _SureBtn;
    public Button? _CancelBtn;
    public Label? _cfmContent;
    public Action? m_sureAction;
    public Action? m_canelAction;
    public SceneObject? _LoadingTemplate;
    public Camera? _awakeCamera;

    private float m_addTime;
    private long m_startBytes;
    private string m_speedTips = "101KB/s";
    private readonly CancellationTokenSource m_lifetime = new();

    private readonly Action<GameLauncherStage> m_onGameInitChanged;
    private readonly Action<long, long> m_onGameAppUpdate;
    private readonly Action<string> m_onGameAppUpdateTips;
    private readonly Action<string, string, Action, Action?> m_onShowTipBox;
    private readonly Action<int, int, long, long> m_onGameResDownLoad;

    public AwakePanel()
    {
        m_onGameInitChanged = OnGameInitChanged;
        m_onGameAppUpdate = OnGameAppUpdate;
        m_onGameAppUpdateTips = OnGameAppUpdateTips;
        m_onShowTipBox = OnShowTipBox;
        m_onGameResDownLoad = OnGameResDownLoad;
    }

    /// <summary>The last speed text.</summary>
    public string SpeedTips => m_speedTips;

    protected override void OnAwake()
    {
        if (_LoadingTemplate is not null)
            AwakeHepler.ConfigureLoadingTemplate(_LoadingTemplate, 600);
        else
            EngineConsole.Error("AwakePanel: assign the loading template to the panel's _LoadingTemplate field");
    }

    protected override void OnEnabled()
    {
        TMessenger.AddListener(MainMessageDefine.GameInitMsg, m_onGameInitChanged);
        TMessenger.AddListener(MainMessageDefine.GameAppUpdateLoading, m_onGameAppUpdate);
        TMessenger.AddListener(MainMessageDefine.GameAppUpdateTips, m_onGameAppUpdateTips);
        TMessenger.AddListener(MainMessageDefine.GameAppConfirmView, m_onShowTipBox);
        TMessenger.AddListener(MainMessageDefine.GameResDownLoadMsg, m_onGameResDownLoad);
    }

    protected override void OnDisabled()
    {
        TMessenger.RemoveListener(MainMessageDefine.GameInitMsg, m_onGameInitChanged);
        TMessenger.RemoveListener(MainMessageDefine.GameAppUpdateLoading, m_onGameAppUpdate);
        TMessenger.RemoveListener(MainMessageDefine.GameAppUpdateTips, m_onGameAppUpdateTips);
        TMessenger.RemoveListener(MainMessageDefine.GameAppConfirmView, m_onShowTipBox);
        TMessenger.RemoveListener(MainMessageDefine.GameResDownLoadMsg, m_onGameResDownLoad);
    }

    protected override void OnStart()
    {
        Deactivate(_TipBox?.SceneObject);
        Deactivate(_TextDownloadTips?.SceneObject);
        Deactivate(_TextSpeedTips?.SceneObject);
    }

    protected override void OnDestroyed()
    {
        m_lifetime.Cancel();
        m_lifetime.Dispose();
    }

    /// <summary>The stage's text and bar value; any other stage empties the text and sets the bar to 0.</summary>
    public static (string Text, float Bar) StageLook(GameLauncherStage stage) => stage switch
    {
        GameLauncherStage.E_GameLauncher_Prapare => ("游戏准备中，请等待", 0.1f),
        GameLauncherStage.E_GameLauncher_CheckUpdate => ("检查更新中，不会消耗流量", 0.25f),
        GameLauncherStage.E_GameLauncher_UpdateRes => ("游戏更新中,请等待", 0.4f),
        GameLauncherStage.E_GameLauncher_Init => ("游戏初始化,请等待", 0.8f),
        GameLauncherStage.E_GameLauncher_Login => ("游戏加载完成", 1.0f),
        _ => (string.Empty, 0f),
    };

    /// <summary>
    /// <paramref name="current"/> over <paramref name="total"/> within 0..1; 0 while the total is unknown (0 or less).
    /// </summary>
    public static float Ratio(long current, long total)
    {
        if (total <= 0)
            return 0f;
        return Math.Clamp((float)current / total, 0f, 1f);
    }

    public void OnShowTipBox(string title, string content, Action confirm, Action? cancel = null)
    {
        _TipBox?.SceneObject.SetActive(true);
        _SureBtn?.OnClick.RemoveAllListeners();
        _CancelBtn?.OnClick.RemoveAllListeners();
        if (_cfmContent is not null)
            _cfmContent.Text = content;
        _SureBtn?.OnClick.AddListener(() =>
        {
            _TipBox?.SceneObject.SetActive(false);
            confirm?.Invoke();
        });
        _CancelBtn?.SceneObject.SetActive(cancel is not null);
        _CancelBtn?.OnClick.AddListener(() =>
        {
            _TipBox?.SceneObject.SetActive(false);
            cancel?.Invoke();
        });
    }

    private void OnGameInitChanged(GameLauncherStage stage)
    {
        var (text, bar) = StageLook(stage);
        if (stage == GameLauncherStage.E_GameLauncher_Login && _awakeCamera is not null)
            _awakeCamera.Depth = -2;
        SliderChangeSetValue(bar);
        if (_LauncherTip is not null)
            _LauncherTip.Text = text;
        if (stage == GameLauncherStage.E_GameLauncher_Login)
            DelayDestroy().Forget(IgnoreEnd);
    }

    private void OnGameAppUpdate(long bytesSoFar, long total)
    {
        SliderChangeSetValue(Ratio(bytesSoFar, total));
        if (bytesSoFar >= 1)
            UpdateDownTips(bytesSoFar, total);
    }

    private void OnGameAppUpdateTips(string text)
    {
        if (_LauncherTip is not null)
            _LauncherTip.Text = text;
    }

    private void OnGameResDownLoad(int totalCount, int currentCount, long totalBytes, long currentBytes)
    {
        var x = 0.4f + 0.4f * Ratio(currentBytes, totalBytes);
        SliderChangeSetValue(x);
        if (!(x <= 0))
            UpdateDownTips(currentBytes, totalBytes);
    }

    /// <summary>Tweens the bar from where it is to <paramref name="value"/>; earlier tweens are not stopped.</summary>
    private void SliderChangeSetValue(float value)
    {
        if (_SliderDownload is null)
            return;
        // The tween library's default easing; the tween ends with the panel's object.
        Tween.Float(_SliderDownload.Value, value, k_TweenSeconds, ShowBar).LinkTo(SceneObject);
    }

    private void ShowBar(float value)
    {
        if (_SliderDownload is null)
            return;
        _SliderDownload.Value = value;
        if (m_percentTips is not null)
            m_percentTips.Text = string.Format(CultureInfo.InvariantCulture, "{0:F2}%", _SliderDownload.Value * 100);
    }

    private void UpdateDownTips(long current, long total)
    {
        var t = m_addTime;
        if (t < k_SpeedWindowSeconds)
        {
            if (t <= 0)
                m_startBytes = current;
            t += (float)EngineContext.Current.Loop.Clock.DeltaTime;
        }
        else
        {
            m_speedTips = UtilsMemSize.Trans2Speed(current, m_startBytes, t);
            t = 0;
        }
        m_addTime = t;
        if (_TextDownloadTips is not null)
        {
            _TextDownloadTips.SceneObject.SetActive(true);
            _TextDownloadTips.Text = UtilsMemSize.TransBytes(current) + "/" + UtilsMemSize.TransBytes(total);
        }
        if (_TextSpeedTips is not null)
        {
            _TextSpeedTips.SceneObject.SetActive(true);
            _TextSpeedTips.Text = m_speedTips;
        }
    }

    private async Task DelayDestroy()
    {
        await FrameTasks.Delay(k_DestroyDelayMs, DelayClock.Scaled, m_lifetime.Token);
        SceneObject.Destroy();
    }

    private static void Deactivate(SceneObject? target)
    {
        if (target is { ActiveSelf: true })
            target.SetActive(false);
    }

    private static void IgnoreEnd(Exception failure)
    {
        if (failure is not OperationCanceledException)
            EngineConsole.Exception(failure);
    }
}
