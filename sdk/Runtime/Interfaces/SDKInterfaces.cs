namespace Novaro;

/// <summary>Marks the SDK adaptor.</summary>
public interface ISDKAdaptor
{
}

/// <summary>What the game may ask of the app through the adaptor.</summary>
public interface ISDKCaller
{
    void Restart();
}

/// <summary>Marks the game's global SDK callback.</summary>
public interface ISDKCallback
{
}

/// <summary>Marks native callbacks.</summary>
public interface ISDKNativeCallback
{
}
