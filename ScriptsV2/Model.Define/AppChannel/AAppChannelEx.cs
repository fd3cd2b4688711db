using Novaro;

namespace Corvane;

public static class AAppChannelEx
{
    /// <summary>The channel's <see cref="ACustomAppChannel.IsLocal"/>; false for none and for channels of other kinds.</summary>
    public static bool IsLocal(this AAppChannel? channel) => channel is ACustomAppChannel custom && custom.IsLocal;
}
