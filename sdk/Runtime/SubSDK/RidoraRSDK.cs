using Novaro.Engine.Diagnostics;

namespace Corvane.SDK;

/// <summary>The facade for the publisher's own SDK kind: log-out is answered on the game side, payment does nothing.</summary>
public sealed class RidoraRSDK : AndroidBaseSdkClass
{
    public override SDKType GetSDKPlatform() => SDKType.RidoraR;

    public override void GameLogout()
    {
        EngineConsole.Log("RidoraRSDK.GameLogout");
        LogoutSuccess(null, null);
    }

    public override void GamePay(string? payInfo)
    {
    }
}
