using System.Numerics;

namespace Novaro;

/// <summary>The colour an editor draws a node class in, given as 0–256 channel values.</summary>
/// <remarks>Channels are divided by 256, not 255, so 256 is full intensity and 255 is just below it; alpha is 1.</remarks>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class NodeColorAttribute(int r, int g, int b) : Attribute
{
    /// <summary>Red, green, blue and alpha, each channel divided by 256.</summary>
    public Vector4 color { get; } = new(r / 256f, g / 256f, b / 256f, 1f);
}
