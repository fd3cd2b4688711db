using Novaro;

namespace Corvane;

/// <summary>The developer channels' self-initialisation of the SDK module, called by the boot hand-over.</summary>
public static class SDKSelfInit
{
    public static void Init()
    {
        Log.Info("[SDK] self-initialised for a developer channel");
    }
}
