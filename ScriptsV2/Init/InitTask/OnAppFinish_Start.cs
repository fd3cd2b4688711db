namespace Novaro.EventTypes;

/// <summary>Published once at the end of boot, before the hand-over to the logic modules.</summary>
public readonly struct OnAppFinish_Start;
