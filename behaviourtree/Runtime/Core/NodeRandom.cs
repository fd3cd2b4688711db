namespace Novaro;

/// <summary>The random draws of the standard nodes, from one generator per process. Main thread only.</summary>
internal static class NodeRandom
{
    private const int ValueSteps = 1 << 24;

    /// <summary>The generator; tests replace it with one whose draws they choose.</summary>
    internal static Random Generator { get; set; } = new();

    /// <summary>A draw in [0, 1] with both ends possible, in steps of 2^-24.</summary>
    public static float Value() => Generator.Next(0, ValueSteps + 1) / (float)ValueSteps;

    /// <summary>A whole number in [0, <paramref name="count"/>); 0 when <paramref name="count"/> is 0.</summary>
    public static int Below(int count) => Generator.Next(0, count);
}
