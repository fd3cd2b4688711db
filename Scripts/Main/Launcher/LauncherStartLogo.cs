using Novaro.Engine.Hosting;
using Novaro.Engine.UI;

namespace Corvane;

/// <summary>
/// Shows the start logo, cross-fades to the age notice, shows the notice and fades it out, then hands over to the
/// preparation: with the defaults, logo 0–2 s, cross-over 2–2.5 s, notice alone 2.5–4.5 s, notice fade 4.5–5 s.
/// A frame that crosses a phase boundary is handled by the phase it started in.
/// </summary>
public sealed class LauncherStartLogo(float logoDuration, float transmissionTs, float bannedDuration) : ProcedureBase
{
    public const string k_LogoPath = "Canvas/Launcher";
    public const string k_NoticePath = "Canvas/GameBannedTips";

    private readonly float m_logoDuration = logoDuration;
    private readonly float m_transmissionTs = transmissionTs;
    private readonly float m_bannedDuration = bannedDuration;
    private float m_elapseTs;
    private CanvasGroup? m_cgLauncherLogo;
    private CanvasGroup? m_cgGameBannedTips;
    private bool m_startFly;

    public bool IsRunningTimeline => m_startFly;

    protected internal override void OnEnter(IFsm<IProcedureManager> fsm)
    {
        m_startFly = false;
        base.OnEnter(fsm);
        var scenes = EngineContext.Current.Scenes;
        var logo = scenes.Find(k_LogoPath);
        var notice = scenes.Find(k_NoticePath);
        if (logo is null)
        {
            Log.Error("未能找到启动界面");
            return;
        }
        if (notice is null)
        {
            Log.Error("未能找到18禁提示界面");
            return;
        }
        m_cgLauncherLogo = logo.GetComponent<CanvasGroup>() ?? logo.AddComponent<CanvasGroup>();
        m_cgGameBannedTips = notice.GetComponent<CanvasGroup>() ?? notice.AddComponent<CanvasGroup>();
        m_elapseTs = 0;
        m_startFly = true;
    }

    protected internal override void OnUpdate(IFsm<IProcedureManager> fsm, float elapseSeconds)
    {
        base.OnUpdate(fsm, elapseSeconds);
        if (!m_startFly)
            return;
        var e = m_elapseTs;
        var next = e + elapseSeconds;
        float l = m_logoDuration, t = m_transmissionTs, b = m_bannedDuration;
        if (e < l)
        {
            m_elapseTs = next;
        }
        else if (e < l + t)
        {
            m_elapseTs = next;
            m_cgLauncherLogo!.Alpha = 1 - (next - l) / t;
            m_cgGameBannedTips!.Alpha = 1;
        }
        else if (e < l + t + b)
        {
            if (m_cgLauncherLogo!.SceneObject.ActiveSelf)
                m_cgLauncherLogo.SceneObject.SetActive(false);
            m_elapseTs = next;
        }
        else if (e < l + 2 * t + b)
        {
            m_elapseTs = next;
            m_cgGameBannedTips!.Alpha = 1 - (next - (l + t + b)) / t;
        }
        else
        {
            if (m_cgGameBannedTips!.SceneObject.ActiveSelf)
                m_cgGameBannedTips.SceneObject.SetActive(false);
            ChangeState<LauncherPrepareProcedure>(fsm);
            m_startFly = false;
        }
    }

    protected internal override void OnLeave(IFsm<IProcedureManager> fsm, bool isShutdown)
    {
    }
}
