namespace Novaro.Engine.Platform;

/// <summary>A rectangle on the screen in pixels, origin at the bottom-left corner.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height);
