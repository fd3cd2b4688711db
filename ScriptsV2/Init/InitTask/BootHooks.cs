using Novaro;
using Novaro.Engine.Diagnostics;

namespace Corvane;

/// <summary>
/// The boot chain's reach into services that live outside it: the analytics step events and the hand-over to
/// the app-package update. Both default to stand-ins (the step ids are recorded and logged; the app update logs
/// that this platform has none) and are replaced where the real services are wired in.
/// </summary>
public static class BootHooks
{
    private static readonly List<int> s_tracked = [];

    /// <summary>Every step id reported in this process, in order.</summary>
    public static IReadOnlyList<int> Tracked => s_tracked;

    /// <summary>Reports one boot-step id; the default records it.</summary>
    public static Action<int> TrackEvent { get; set; } = id => EngineConsole.Log("[Boot] step " + id);

    /// <summary>The app-package update for content that needs a newer app: the boot screen and the server's content version.</summary>
    public static Func<InitUI, string, Task> DownLoadApp { get; set; } = (_, version) =>
    {
        EngineConsole.Warning($"[AppUpdate] the content {version} needs a newer app; this platform has no app-package update, install the new app by hand");
        return Task.CompletedTask;
    };

    internal static void Track(int id)
    {
        s_tracked.Add(id);
        TrackEvent(id);
    }
}
