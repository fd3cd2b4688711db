/*
 * Lets game code drive a platform SDK; all requests return nothing except GameCallRet and
 * GetSDKMgr, whose results may be null, as may most arguments.
 */
using Novaro.Engine.Android;

namespace Corvane.SDK;

/// <summary>The requests of the SDK facade.</summary>
public interface SdkInterface
{
    void GameInit(Action<string?, string?, string?>? sdkCB, bool debug);

    void GameLogin(Action<int>? logincb);

    void GameUserCenter();

    void GameLogout();

    void GamePay(string? payInfo);

    void GameShare();

    void GameCall(string? function, string? str);

    string? GameCallRet(string? function, string? str);

    JavaObject? GetSDKMgr();
}
