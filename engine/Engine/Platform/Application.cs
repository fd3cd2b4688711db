using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;

namespace Novaro.Engine.Platform;

/// <summary>
/// The running application: its folders, identity, platform and language, quitting, links, reachability,
/// and the focus, pause, quit and low-memory notifications. Owned by the <see cref="EngineContext"/>.
/// </summary>
/// <remarks>
/// <para>Notifications are raised on the main thread by the host (window focus and minimise, memory pressure)
/// or by tests, through the <c>Notify*</c> methods. A handler that throws is reported to the console and the
/// other handlers still run.</para>
/// <para><see cref="Quitting"/> is raised exactly once: when the loop is first asked to stop (by
/// <see cref="Quit"/> or by <see cref="FrameLoop.RequestStop()"/>), or else when the engine shuts down. The
/// preferences are saved right after its handlers ran, and again at shut-down once the scene is destroyed.</para>
/// </remarks>
public sealed class Application
{
    private static readonly string[] s_urlSchemes = ["http", "https", "itms-services"];

    private readonly EngineContext _engine;
    private readonly List<string> _openedUrls = [];
    private string? _dataFolder;
    private DevicePlatform? _platform;

    internal Application(EngineContext engine)
    {
        _engine = engine;
        Resources = new Resources(engine.Settings.ResolveResourcesFolder());
        InternetReachability = engine.Settings.Reachability;
    }

    /// <summary>Raised with the new state when the application gains (true) or loses (false) the input focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised with the new state when the application is paused (true: minimised or sent to the background) or resumed.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised once as the application quits (see the remarks).</summary>
    public event Action? Quitting;

    /// <summary>Raised when the system reports memory pressure.</summary>
    public event Action? LowMemory;

    /// <summary>
    /// The persistent data folder (<see cref="EngineSettings.ResolveDataFolder"/>: <c>--data</c>,
    /// <c>NOVARO_DATA_DIR</c> or the per-user application-data folder), created on first use.
    /// </summary>
    public string DataFolder
    {
        get
        {
            if (_dataFolder is null)
            {
                var folder = _engine.Settings.ResolveDataFolder();
                Directory.CreateDirectory(folder);
                _dataFolder = folder;
            }
            return _dataFolder;
        }
    }

    /// <summary>The built-in resources beside the application (<see cref="EngineSettings.ResolveResourcesFolder"/>).</summary>
    public Resources Resources { get; }

    /// <summary>The platform the application runs on. Set it only to exercise another platform's paths in tests.</summary>
    public DevicePlatform Platform
    {
        get => _platform ??= CurrentDesktop();
        set => _platform = value;
    }

    /// <summary>The application's identifier (its package name), from <see cref="EngineSettings.ApplicationIdentifier"/>.</summary>
    public string Identifier => _engine.Settings.ApplicationIdentifier;

    /// <summary><see cref="EngineSettings.ApplicationVersion"/>, else the entry assembly's informational version, else "0.0.0".</summary>
    public string Version => _engine.Settings.ApplicationVersion ?? EntryAssemblyVersion();

    /// <summary>The user-interface language of the system, from <see cref="CultureInfo.CurrentUICulture"/> as it is now.</summary>
    public Language SystemLanguage => LanguageOf(CultureInfo.CurrentUICulture.Name);

    /// <summary>Frame rate the host paces frames at; -1 runs unpaced. Same as the loop's <see cref="FrameClock.TargetFrameRate"/>.</summary>
    public int TargetFrameRate
    {
        get => _engine.Loop.Clock.TargetFrameRate;
        set => _engine.Loop.Clock.TargetFrameRate = value;
    }

    /// <summary>Reachability the application reports; starts at <see cref="EngineSettings.Reachability"/> and may be changed at run time.</summary>
    public InternetReachability InternetReachability { get; set; }

    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    /// <summary>True from the moment <see cref="Quitting"/> is raised.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>A copy of the links <see cref="OpenUrl"/> accepted, oldest first.</summary>
    public IReadOnlyList<string> OpenedUrls
    {
        get
        {
            lock (_openedUrls)
                return [.. _openedUrls];
        }
    }

    /// <summary>
    /// Maps a culture name to a <see cref="Language"/>: "en…" English, "ja…" Japanese; Chinese is simplified
    /// with the Hans script or the regions CN and SG, traditional with Hant or TW, HK and MO, else plain Chinese;
    /// anything else (the invariant culture included) is <see cref="Language.Unknown"/>.
    /// </summary>
    public static Language LanguageOf(string? cultureName)
    {
        if (string.IsNullOrEmpty(cultureName))
            return Language.Unknown;
        var parts = cultureName.Replace('_', '-').Split('-');
        switch (parts[0].ToLowerInvariant())
        {
            case "en":
                return Language.English;
            case "ja":
                return Language.Japanese;
            case "zh":
                foreach (var part in parts.Skip(1))
                {
                    switch (part.ToUpperInvariant())
                    {
                        case "HANS" or "CHS" or "CN" or "SG":
                            return Language.ChineseSimplified;
                        case "HANT" or "CHT" or "TW" or "HK" or "MO":
                            return Language.ChineseTraditional;
                    }
                }
                return Language.Chinese;
            default:
                return Language.Unknown;
        }
    }

    /// <summary>Ends the application: the loop stops after the current frame, and <see cref="Quitting"/> is raised (once) before this returns.</summary>
    public void Quit() => _engine.Loop.RequestStop();

    /// <summary>
    /// Opens <paramref name="url"/> in the desktop's handler for it. Only absolute http, https and itms-services
    /// links are accepted; anything else is refused with a warning (naming only the scheme, as links may carry
    /// tokens) and answers false. An accepted link is added to <see cref="OpenedUrls"/> and, when the engine has
    /// a window, handed to the desktop as one argument of the system's opener, never through a shell. A
    /// desktop that cannot open it is logged as a warning. Does not block; any thread.
    /// </summary>
    public bool OpenUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || !s_urlSchemes.Contains(uri.Scheme)
            || (uri.Scheme != "itms-services" && uri.Host.Length == 0))
        {
            var scheme = uri?.Scheme ?? "none";
            EngineConsole.Warning($"[Application] refused to open a link with scheme \"{scheme}\": only absolute http, https and itms-services links are opened");
            return false;
        }
        lock (_openedUrls)
            _openedUrls.Add(url);
        if (!_engine.Settings.Headless)
            HandToDesktop(uri);
        return true;
    }

    /// <summary>Reports a change of input focus; raises <see cref="FocusChanged"/> when the state differs. Main thread.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        ThreadSafety.EnsureMainThread();
        if (HasFocus == hasFocus)
            return;
        HasFocus = hasFocus;
        EventRaiser.Raise(FocusChanged, h => h(hasFocus));
    }

    /// <summary>Reports pausing or resuming; raises <see cref="PauseChanged"/> when the state differs. Main thread.</summary>
    public void NotifyPause(bool paused)
    {
        ThreadSafety.EnsureMainThread();
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        EventRaiser.Raise(PauseChanged, h => h(paused));
    }

    /// <summary>Reports memory pressure; raises <see cref="LowMemory"/>. Main thread.</summary>
    public void NotifyLowMemory()
    {
        ThreadSafety.EnsureMainThread();
        EventRaiser.Raise(LowMemory, h => h());
    }

    /// <summary>Raises <see cref="Quitting"/> unless it was raised already, then saves the preferences.</summary>
    internal void RaiseQuitting()
    {
        if (IsQuitting)
            return;
        IsQuitting = true;
        EventRaiser.Raise(Quitting, h => h());
        SavePreferences();
    }

    /// <summary>Saves the preferences when they changed; a failure to write is logged as an error, not thrown.</summary>
    internal void SavePreferences()
    {
        try
        {
            _engine.Preferences.Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Error($"[Preferences] could not save on quit: {ex.Message}");
        }
    }

    private static DevicePlatform CurrentDesktop() =>
        OperatingSystem.IsWindows() ? DevicePlatform.WindowsDesktop
        : OperatingSystem.IsMacOS() ? DevicePlatform.MacDesktop
        : DevicePlatform.LinuxDesktop;

    private static string EntryAssemblyVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
            return informational.Split('+')[0];
        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static void HandToDesktop(Uri uri)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            // The shell's own URL association, not a command interpreter.
            start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
        }
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            EngineConsole.Warning($"[Application] the desktop could not open a link: {ex.Message}");
        }
    }
}
