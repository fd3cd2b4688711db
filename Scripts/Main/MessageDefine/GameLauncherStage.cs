namespace Corvane;

/// <summary>The launcher's stages, as message <see cref="MainMessageDefine.GameInitMsg"/> reports them.</summary>
public enum GameLauncherStage
{
    E_GameLauncher_Prapare = 0,
    E_GameLauncher_CheckUpdate = 1,
    E_GameLauncher_UpdateRes = 2,
    E_GameLauncher_Init = 3,
    E_GameLauncher_Login = 4,
}
