namespace Novaro;

/// <summary>The four looks of a <see cref="ButtonEx"/>.</summary>
public enum ButtonExState
{
    ActivateClick = 0,
    ActiveNoneClick = 1,
    InActiveClick = 2,
    InActiveNoneClick = 3,
}
