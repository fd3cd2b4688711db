using Novaro.Engine.Platform;

namespace Novaro.Engine.Hosting;

public sealed partial class EngineContext
{
    /// <summary>The application: folders, identity, quitting, links and notifications.</summary>
    public Application Application { get; private set; } = null!;

    /// <summary>The player preferences, in the data folder.</summary>
    public Preferences Preferences { get; private set; } = null!;

    public SystemInfo SystemInfo { get; private set; } = null!;

    public Screen Screen { get; private set; } = null!;

    partial void InitPlatform()
    {
        Application = new Application(this);
        Preferences = new Preferences(() => Application.DataFolder);
        SystemInfo = new SystemInfo(Settings, () => Application.DataFolder);
        Screen = new Screen(Rendering);
        Loop.Stopping += Application.RaiseQuitting;

        // Behaviours hear of focus, pause and quit.
        Application.FocusChanged += Scenes.BroadcastApplicationFocus;
        Application.PauseChanged += Scenes.BroadcastApplicationPause;
        Application.Quitting += Scenes.BroadcastApplicationQuit;
    }

    /// <summary>An engine that shuts down without having been asked to stop quits here, before any object is
    /// destroyed: <see cref="Platform.Application.Quitting"/> is raised and the preferences are saved.</summary>
    partial void QuitPlatform()
    {
        Loop.Stopping -= Application.RaiseQuitting;
        Application.RaiseQuitting();
    }

    /// <summary>After the scene is gone: saves what destroy callbacks changed in the preferences.</summary>
    partial void ShutdownPlatform() => Application.SavePreferences();
}
