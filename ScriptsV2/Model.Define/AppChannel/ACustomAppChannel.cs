using Novaro;

namespace Corvane;

/// <summary>Base of the game's own channels: never app bundles, and each says whether it is a local build.</summary>
public abstract class ACustomAppChannel : AAppChannel
{
    public sealed override bool is_aab => false;

    /// <summary>A local build (not necessarily a developer one).</summary>
    public abstract bool IsLocal { get; }
}
