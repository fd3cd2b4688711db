using Novaro.Engine.Android;

namespace Novaro;

/// <summary>A proxy for a Java interface, registered with the current activity ("SetProxy"); asks the activity to restart.</summary>
public sealed class AndroidSDKAdaptor : JavaProxy, ISDKAdaptor, ISDKCaller, ISDKCallback, ISDKNativeCallback
{
    public const string DefaultInterface = "com.novaro.sdk.SDKProxy";

    private readonly JavaObject? _jObj;

    public AndroidSDKAdaptor()
        : this(DefaultInterface)
    {
    }

    public AndroidSDKAdaptor(string javaInterface)
        : base(javaInterface)
    {
        _jObj = JavaBridge.CurrentActivity;
        _jObj?.Call("SetProxy", this);
    }

    public void Restart() => _jObj?.Call("Restart");
}
