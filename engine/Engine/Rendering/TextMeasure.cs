using System.Numerics;

namespace Novaro.Engine.Rendering;

/// <summary>Answers the size in pixels of one line of <paramref name="text"/> drawn at <paramref name="fontSize"/>.</summary>
public delegate Vector2 TextMeasure(string text, float fontSize);
