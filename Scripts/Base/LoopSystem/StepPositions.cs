namespace Corvane;

/// <summary>The engine's named step positions this layer anchors on.</summary>
internal static class StepPositions
{
    /// <summary>Where the behaviours' update, late-update and fixed-update callbacks run.</summary>
    public const int Behaviours = 0;
}
