using Novaro;

namespace Corvane;

/// <summary>The developer channels' self-initialisation of the SDK module, called by the boot hand-over.</summary>
public static class SDKSelfInit
{
    /// <summary>How many times <see cref="Init"/> ran in this process.</summary>
    public static int InitCount { get; private set; }

    public static void Init()
    {
        InitCount++;
        Log.Info("[SDK] self-initialised for a developer channel");
    }
}
