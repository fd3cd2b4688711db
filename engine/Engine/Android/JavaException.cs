namespace Novaro.Engine.Android;

/// <summary>A failure on the Java side of a call (a script that throws, an unknown class), passed on to the caller.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
