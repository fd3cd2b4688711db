using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;

namespace Novaro;

/// <summary>The device's identity for the portal. Main thread; needs a running engine.</summary>
public static class DeviceInfoHelper
{
    /// <summary>The player-preferences key of the generated device id.</summary>
    public const string FALLBACK_KEY = "cached_device_id";

    /// <summary>The system's device identifier; replaceable by tests.</summary>
    internal static Func<string?> SystemDeviceId { get; set; } = static () => EngineContext.Current.SystemInfo.DeviceUniqueIdentifier;

    public static DeviceInfo GetDeviceInfo()
    {
        var system = EngineContext.Current.SystemInfo;
        return new DeviceInfo
        {
            DeviceId = GetDeviceId(),
            DeviceName = system.DeviceName,
            DeviceModel = system.DeviceModel,
            DeviceType = system.DeviceType.ToString(),
            OperatingSystem = system.OperatingSystemName,
            OSFamily = system.OperatingSystemFamily.ToString(),
        };
    }

    /// <summary>
    /// The system's identifier unless it is empty or "n/a"; else the id kept under <see cref="FALLBACK_KEY"/>; else a
    /// new 32-digit id, kept there (the preferences saved at once) and reported on the console.
    /// </summary>
    public static string GetDeviceId()
    {
        var id = SystemDeviceId();
        if (!string.IsNullOrEmpty(id) && id != "n/a")
            return id;
        var preferences = EngineContext.Current.Preferences;
        var kept = preferences.GetString(FALLBACK_KEY);
        if (!string.IsNullOrEmpty(kept))
            return kept;
        var made = Guid.NewGuid().ToString("N");
        preferences.SetString(FALLBACK_KEY, made);
        preferences.Save();
        EngineConsole.Log("[DeviceInfo] 系统 DeviceId 不可用，已生成备用 ID: " + made);
        return made;
    }
}
