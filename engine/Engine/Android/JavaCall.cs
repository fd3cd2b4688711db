namespace Novaro.Engine.Android;

/// <summary>One call made through the bridge: on a class (static, <see cref="Target"/> null) or on an object.</summary>
public sealed record JavaCall(string ClassName, JavaObject? Target, string Method, IReadOnlyList<object?> Args, int ThreadId)
{
    public bool IsStatic => Target is null;
}
