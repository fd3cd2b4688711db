using Novaro.Engine.Hosting;

namespace Novaro;

/// <summary>
/// Sorts the device into a performance tier once at boot, from a stored player override, the memory size
/// and the graphics device's name, and sets the engine's target frame rate for that tier.
/// </summary>
/// <remarks>
/// Main thread only; needs a running engine (<see cref="EngineContext.Current"/>) for the player
/// preferences, the system information and the frame clock. The override is kept in the player
/// preferences under <see cref="OverridePrefsKey"/> and lasts across runs until cleared.
/// </remarks>
public static class DeviceTierSystem
{
    public const int LowMemoryMB = 3500;

    public const int MidMemoryMB = 4500;

    public const string OverridePrefsKey = "DeviceTier.Override";

    private static DeviceTierLevel s_current = DeviceTierLevel.High;

    /// <summary>Frames per second by tier: Low 30, Mid and High 60.</summary>
    public static readonly int[] TargetFpsByTier = [30, 60, 60];

    public static readonly string[] LowGpuKeywords =
    [
        "Mali-T", "Mali-G31", "Mali-G51", "Mali-G52", "Mali-G71", "Mali-G72", "Adreno (TM) 3", "Adreno (TM) 4",
        "Adreno (TM) 50", "Adreno (TM) 51", "Adreno (TM) 60", "Adreno (TM) 612", "PowerVR Rogue GE8",
    ];

    public static readonly string[] MidGpuKeywords =
    [
        "Mali-G57", "Mali-G68", "Mali-G76", "Adreno (TM) 618", "Adreno (TM) 619", "Adreno (TM) 620", "PowerVR Rogue GM9",
    ];

    /// <summary>
    /// The tier in force; <see cref="DeviceTierLevel.High"/> until <see cref="InitializeAndApply"/> runs.
    /// Setting it changes nothing else (the frame rate stays). A value that is not a tier is refused.
    /// </summary>
    public static DeviceTierLevel Current
    {
        get => s_current;
        set
        {
            if (!Enum.IsDefined(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "not a device tier");
            s_current = value;
        }
    }

    public static bool IsLow => Current == DeviceTierLevel.Low;

    /// <summary>The frame rate of <see cref="Current"/>.</summary>
    public static int DefaultFrameRate => TargetFpsByTier[(int)Current];

    /// <summary>Detects the tier, makes it <see cref="Current"/> and sets the engine's target frame rate to <see cref="DefaultFrameRate"/>.</summary>
    public static void InitializeAndApply()
    {
        Current = Detect();
        EngineContext.Current.Loop.Clock.TargetFrameRate = DefaultFrameRate;
    }

    /// <summary>
    /// The device's tier (see <see cref="Detect(int, bool, int, string?)"/>) from the stored override, the
    /// build's editor flag (<see cref="Define.IsEditorMode"/>) and the system information; changes no state.
    /// </summary>
    public static DeviceTierLevel Detect()
    {
        var info = EngineContext.Current.SystemInfo;
        return Detect(GetOverride(), Define.IsEditorMode, info.SystemMemorySizeMB, info.GraphicsDeviceName);
    }

    /// <summary>
    /// The tier rules: an override of 0, 1 or 2 wins; then the editor is <see cref="DeviceTierLevel.High"/>;
    /// then a memory size of 1 to <see cref="LowMemoryMB"/> MB or a low keyword in the GPU name gives
    /// <see cref="DeviceTierLevel.Low"/>; then 1 to <see cref="MidMemoryMB"/> MB or a mid keyword gives
    /// <see cref="DeviceTierLevel.Mid"/>; otherwise <see cref="DeviceTierLevel.High"/>. A memory size of 0 or
    /// less decides nothing.
    /// </summary>
    internal static DeviceTierLevel Detect(int overrideTier, bool inEditor, int memoryMB, string? gpuName)
    {
        if (overrideTier >= 0 && overrideTier < TargetFpsByTier.Length)
            return (DeviceTierLevel)overrideTier;
        if (inEditor)
            return DeviceTierLevel.High;
        gpuName ??= "";
        if ((memoryMB >= 1 && memoryMB <= LowMemoryMB) || MatchAny(gpuName, LowGpuKeywords))
            return DeviceTierLevel.Low;
        if ((memoryMB >= 1 && memoryMB <= MidMemoryMB) || MatchAny(gpuName, MidGpuKeywords))
            return DeviceTierLevel.Mid;
        return DeviceTierLevel.High;
    }

    /// <summary>
    /// Stores the override (capped at 2) or, for a negative <paramref name="tier"/>, removes it; saves the
    /// player preferences to disk (blocking; a failure to save reaches the caller) and applies the result at once.
    /// </summary>
    public static void SetOverride(int tier)
    {
        var preferences = EngineContext.Current.Preferences;
        if (tier < 0)
            preferences.DeleteKey(OverridePrefsKey);
        else
            preferences.SetInt(OverridePrefsKey, Math.Min(tier, TargetFpsByTier.Length - 1));
        preferences.Save();
        InitializeAndApply();
    }

    /// <summary>The stored override, or -1 when none is stored.</summary>
    public static int GetOverride() => EngineContext.Current.Preferences.GetInt(OverridePrefsKey, -1);

    /// <summary>True when <paramref name="source"/> is not empty and holds one of <paramref name="keywords"/>, compared ordinally ignoring case.</summary>
    public static bool MatchAny(string? source, string[]? keywords)
    {
        if (string.IsNullOrEmpty(source) || keywords is null || keywords.Length == 0)
            return false;
        foreach (var keyword in keywords)
        {
            if (keyword is not null && source.Contains(keyword, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }
}
