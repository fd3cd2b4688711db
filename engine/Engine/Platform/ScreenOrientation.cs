namespace Novaro.Engine.Platform;

/// <summary>How the screen is turned. A desktop window reports <see cref="LandscapeLeft"/> or <see cref="Portrait"/>
/// from its aspect; <see cref="AutoRotation"/> is the value that asks a device to follow its sensor.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}
