namespace Novaro.Engine.UI;

/// <summary>Which way a slider or scrollbar grows from 0 to 1.</summary>
public enum SlideDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}
