using Novaro.Engine.Analytics;
using Novaro.Engine.Diagnostics;

namespace Corvane;

/// <summary>The SDK-side helpers of boot: one analytics event per boot step.</summary>
public static partial class SDKUtils
{
    /// <summary>The analytics event of a boot step.</summary>
    public const string StepEvent = "click_data";

    /// <summary>Logs "##TrackEvent: {id}" and tracks "click_data" with {"type": id} (an integer) on the default instance.</summary>
    public static void TrackEvent(int id)
    {
        EngineConsole.LogFormat("##TrackEvent: {0}", id);
        AnalyticsSdk.Default.Track(StepEvent, new Dictionary<string, object?> { ["type"] = id });
    }
}
