using Novaro.Engine.Android;
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;
using Novaro.Engine.Tasks;
using Plugins.Novaro.SDK.Runtime;

namespace Corvane;

public static partial class SDKUtils
{
    /// <summary>The public address and country, once a lookup started by <see cref="InitializePublicGeoAsync"/> has ended.</summary>
    public static IPInfo? ipInfo;

    /// <summary>Starts the address lookup without awaiting it (its failure goes to the unobserved-failure report), then
    /// waits 500 ms of scaled game time.</summary>
    public static async Task InitializePublicGeoAsync()
    {
        IPHelper.GetIPInfo(info => ipInfo = info).Forget();
        await FrameTasks.Delay(500);
    }

    /// <summary>The carrier name from the SDK's static utilities; the empty text when the call fails.</summary>
    public static string GetCarrierName()
    {
        try
        {
            return JavaBridge.CallStatic<string>("com.ridorar.sdkbase.comm.StaticUtils", "GetCarrierName", JavaBridge.CurrentActivity) ?? "";
        }
        catch (Exception ex) when (ex is JavaException or ArgumentException)
        {
            return "";
        }
    }

    /// <summary>"zh", "en", "jp" or "default" for the device's system language.</summary>
    public static string GetLanguage() => LanguageCode(EngineContext.Current.Application.SystemLanguage);

    internal static string LanguageCode(Language language) => language switch
    {
        Language.Chinese or Language.ChineseSimplified or Language.ChineseTraditional => "zh",
        Language.English => "en",
        Language.Japanese => "jp",
        _ => "default",
    };

    /// <summary>A new empty property dictionary; the arguments are not read.</summary>
    public static Dictionary<string, object?> SetCommonEventProperties(Dictionary<string, object?>? commonProperties, bool send) => [];
}
