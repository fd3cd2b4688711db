using Novaro;

namespace Corvane;

/// <summary>
/// The boot chain's reach into services that live outside it: the analytics step events and the hand-over to the
/// app-package update. They default to the real services; only tests (through internals) put their own in.
/// </summary>
public static class BootHooks
{
    private static readonly List<int> s_tracked = [];

    /// <summary>Every step id reported in this process, in order.</summary>
    public static IReadOnlyList<int> Tracked => s_tracked;

    /// <summary>Reports one boot-step id as an analytics event.</summary>
    internal static Action<int> TrackEvent { get; set; } = SDKUtils.TrackEvent;

    /// <summary>The app-package update for content that needs a newer app: the boot screen and the server's content version.</summary>
    internal static Func<InitUI, string, Task> DownLoadApp { get; set; } = (ui, version) => GameApp.DownLoadApp(ui, version);

    internal static void Track(int id)
    {
        s_tracked.Add(id);
        TrackEvent(id);
    }
}
