using System.Numerics;

namespace Novaro.Engine.Input;

/// <summary>
/// One pointer event in arrival order: <see cref="Position"/> in screen pixels (origin bottom left, y up),
/// <see cref="PointerId"/> −1, −2, −3 for the left, right and middle mouse buttons or the touch's finger id (≥ 0),
/// <see cref="Scroll"/> the wheel movement in notches for <see cref="PointerEventKind.Scroll"/>.
/// </summary>
public readonly record struct PointerSample(PointerEventKind Kind, int PointerId, Vector2 Position, Vector2 Scroll = default);
