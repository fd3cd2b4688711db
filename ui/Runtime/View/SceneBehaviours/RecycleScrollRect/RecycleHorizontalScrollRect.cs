using System.Numerics;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>A recycling list along x: the start is at the left; moving towards the end moves the content left.
/// A grid content must have a fixed row count.</summary>
public sealed class RecycleHorizontalScrollRect : RecycleScrollRect
{
    public override float GetDimension(Vector2 vector) => -vector.X;

    public override float GetAbsDimension(Vector2 vector) => vector.X;

    public override Vector2 GetVector(float value) => new(-value, 0);

    public override float GetSize(RectTransform item, bool includeSpacing = true) => SizeOnAxis(item, includeSpacing, vertical: false);

    protected override void OnAwake() => AwakeOnAxis(vertical: false);
}
