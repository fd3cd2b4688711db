// Stand-ins for engine platform types that are being written on another branch. This file goes away
// when the engine's own Application, SystemLanguage and RuntimePlatform arrive.
using Novaro.Engine.Hosting;

namespace Novaro.Engine.Platform;

/// <summary>The engine's system-language numbers (only those the build settings name).</summary>
public enum SystemLanguage
{
    English = 10,
    Japanese = 22,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
}

/// <summary>The engine's runtime-platform numbers.</summary>
public enum RuntimePlatform
{
    OSXPlayer = 1,
    WindowsPlayer = 2,
    IPhonePlayer = 8,
    Android = 11,
}

internal static class StandInApplication
{
    /// <summary>The text of the built-in settings asset <paramref name="name"/>, or null when there is none.</summary>
    public static string? LoadBuiltInText(string name)
    {
        var folder = EngineContext.CurrentOrNull?.Settings.ResolveResourcesFolder()
            ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        var path = Path.Combine(folder, name + ".json");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }
}
