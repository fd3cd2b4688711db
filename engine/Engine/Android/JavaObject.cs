namespace Novaro.Engine.Android;

/// <summary>
/// A Java object as the Android bridge hands it out (a stand-in: there is no Java here). Instance calls are recorded
/// by <see cref="JavaBridge"/> and answered from its script.
/// </summary>
public sealed class JavaObject
{
    private static int s_nextHandle;

    internal JavaObject(string className) => (ClassName, Handle) = (className, Interlocked.Increment(ref s_nextHandle));

    /// <summary>The Java class the object is of.</summary>
    public string ClassName { get; }

    /// <summary>A number naming this object in recorded calls.</summary>
    public int Handle { get; }

    /// <summary>Calls a method that answers nothing.</summary>
    public void Call(string method, params object?[] args) => JavaBridge.Invoke(this, null, method, args);

    /// <summary>Calls a method that answers a text, an integer or a Java object; none when the script answers nothing.</summary>
    public T? Call<T>(string method, params object?[] args) => JavaBridge.Convert<T>(JavaBridge.Invoke(this, null, method, args));

    public override string ToString() => ClassName + "#" + Handle;
}
