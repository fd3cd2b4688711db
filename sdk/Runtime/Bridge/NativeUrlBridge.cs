namespace Corvane.NativeBridge;

/// <summary>Native URL checks: none is made.</summary>
public static class NativeUrlBridge
{
    public static bool CanOpenUrl(string? url) => false;
}
