using System.Text;
using Novaro;
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;

namespace Corvane;

/// <summary>How the iOS app was signed.</summary>
public enum IOSSigningKind
{
    Unknown = 0,
    Enterprise = 1,
    AdHoc = 2,
    AppStore = 3,
}

/// <summary>Tells how the iOS app was signed, from the provisioning profile "embedded.mobileprovision" in the app
/// bundle (the data folder's parent); worked out once per process.</summary>
public static class IOSSigningInfo
{
    private static IOSSigningKind? _cached;

    public static IOSSigningKind Kind => _cached ??= _Detect();

    public static bool IsEnterprise => Kind == IOSSigningKind.Enterprise;

    /// <summary>Forgets the cached kind (tests).</summary>
    internal static void Reset() => _cached = null;

    private static IOSSigningKind _Detect()
    {
        var app = EngineContext.Current.Application;
        if (app.Platform != DevicePlatform.IOS)
            return IOSSigningKind.Unknown;
        try
        {
            var path = Path.Combine(Path.GetFullPath(app.DataFolder), "..", "embedded.mobileprovision");
            if (!File.Exists(path))
                return IOSSigningKind.Unknown;
            var bytes = File.ReadAllBytes(path);
            var start = _IndexOf(bytes, "<?xml", 0);
            var end = start < 0 ? -1 : _IndexOf(bytes, "</plist>", start);
            if (start < 0 || end < 0)
                return IOSSigningKind.Unknown;
            var plist = Encoding.UTF8.GetString(bytes, start, end - start + 8);
            if (_BoolValue(plist, "ProvisionsAllDevices"))
                return IOSSigningKind.Enterprise;
            return plist.Contains("<key>ProvisionedDevices</key>", StringComparison.Ordinal) ? IOSSigningKind.AdHoc : IOSSigningKind.AppStore;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("[IOSSigning] 读 embedded.mobileprovision 失败: " + ex.Message);
            return IOSSigningKind.Unknown;
        }
    }

    /// <summary>True when "&lt;true/&gt;" follows the key before any "&lt;false/&gt;".</summary>
    internal static bool _BoolValue(string plist, string key)
    {
        var at = plist.IndexOf("<key>" + key + "</key>", StringComparison.Ordinal);
        if (at < 0)
            return false;
        var yes = plist.IndexOf("<true/>", at, StringComparison.Ordinal);
        var no = plist.IndexOf("<false/>", at, StringComparison.Ordinal);
        return yes >= 0 && (no < 0 || yes < no);
    }

    /// <summary>The first position at or after <paramref name="from"/> where the needle's low bytes match; -1 when none.</summary>
    internal static int _IndexOf(byte[] haystack, string needle, int from)
    {
        var bytes = new byte[needle.Length];
        for (var i = 0; i < needle.Length; i++)
            bytes[i] = (byte)needle[i];
        var found = haystack.AsSpan(from).IndexOf(bytes);
        return found < 0 ? -1 : found + from;
    }
}
