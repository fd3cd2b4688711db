using System.Numerics;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>A recycling list along y: the start is at the top; moving towards the end moves the content up.
/// A grid content must have a fixed column count.</summary>
public sealed class RecycleVerticalScrollRect : RecycleScrollRect
{
    public override float GetDimension(Vector2 vector) => vector.Y;

    public override float GetAbsDimension(Vector2 vector) => vector.Y;

    public override Vector2 GetVector(float value) => new(0, value);

    public override float GetSize(RectTransform item, bool includeSpacing = true) => SizeOnAxis(item, includeSpacing, vertical: true);

    protected override void OnAwake() => AwakeOnAxis(vertical: true);
}
