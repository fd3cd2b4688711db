namespace Novaro.Engine.Android;

/// <summary>
/// A game-side object that implements a Java interface (named by <see cref="InterfaceName"/>), so Java may hold it.
/// Pass it as an argument of a Java call.
/// </summary>
public abstract class JavaProxy
{
    protected JavaProxy(string interfaceName)
    {
        ArgumentException.ThrowIfNullOrEmpty(interfaceName);
        InterfaceName = interfaceName;
    }

    public string InterfaceName { get; }
}
