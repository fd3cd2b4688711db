using System.Reflection;

namespace Novaro;

/// <summary>
/// Names a public static method, declared by <c>method_from</c>, that a group event handler
/// (<see cref="AUIGroupEvent{Attr, EventType}"/>) calls for every Active UI whose class carries the attribute.
/// The method takes the UI component (an <see cref="Entity"/>) and, when it has a second parameter, the event
/// record; a returned task is awaited. The method is looked up every time an attribute object is made, so a
/// missing one already fails the registration of the module whose class carries the attribute.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public class UIAttribute : BaseAttribute
{
    private readonly MethodInfo _methodInfo;

    /// <exception cref="Exception">"函数不存在" when <paramref name="method_from"/> declares no public static method <paramref name="method_name"/>.</exception>
    public UIAttribute(Type method_from, string method_name)
    {
        ArgumentNullException.ThrowIfNull(method_from);
        _methodInfo = method_from.GetMethod(method_name, BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
            ?? throw new Exception("函数不存在");
    }

    /// <summary>Calls the named method with (<paramref name="entity"/>) or (<paramref name="entity"/>, <paramref name="e"/>) and awaits the task it returns, if any.</summary>
    /// <exception cref="Exception">"参数个数不合法" when the method takes neither one nor two parameters.</exception>
    public async Task Invoke<EventType>(Entity entity, EventType e)
    {
        object?[] args = _methodInfo.GetParameters().Length switch
        {
            1 => [entity],
            2 => [entity, e],
            _ => throw new Exception("参数个数不合法"),
        };
        // Without wrapping, the method's own failure reaches the awaiting caller as it was thrown.
        var result = _methodInfo.Invoke(null, BindingFlags.DoNotWrapExceptions, null, args, null);
        if (result is Task task)
            await task;
    }
}
