namespace Corvane.SDK;

/// <summary>The SDK's results, implemented by the logic modules.</summary>
public interface SDKInterfaceCallback
{
    void LoginCallBack(int code, string? uuid);

    void LogoutCallback(int code, string? msg);

    void PayCallback(int code, string? msg);

    void RegisterCallback(int code, string? msg);
}
