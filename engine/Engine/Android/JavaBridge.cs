using System.Collections.Concurrent;
using System.Reflection;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Android;

/// <summary>
/// The engine's Android bridge, as a stand-in for tests and the desktop: Java calls by class, method and arguments
/// (texts, 32-bit integers, Java objects, proxies) are recorded in <see cref="Calls"/> and answered from a script
/// (<see cref="Answer"/>); unscripted calls answer nothing. Java's messages to the game
/// (<see cref="SendMessage"/>) may come from any thread and are delivered on the main thread.
/// </summary>
/// <remarks>Process-wide, like the Java VM it stands for; <see cref="Reset"/> empties the script and the record.</remarks>
public static class JavaBridge
{
    /// <summary>The class of <see cref="CurrentActivity"/>.</summary>
    public const string ActivityClass = "android.app.Activity";

    /// <summary>The engine's Java player class: <see cref="CurrentActivity"/> is its static field "currentActivity".</summary>
    public const string PlayerClass = "com.novaro.engine.PlayerActivity";

    private static readonly ConcurrentQueue<JavaCall> s_calls = new();
    private static readonly ConcurrentDictionary<string, bool> s_missingClasses = new();
    private static readonly ConcurrentDictionary<(string Class, string Method), Func<JavaCall, object?>> s_script = new();
    private static JavaObject? s_activity = new(ActivityClass);

    /// <summary>Every call made so far, in order.</summary>
    public static IReadOnlyList<JavaCall> Calls => [.. s_calls];

    /// <summary>The current activity (the Java player's "currentActivity"); null stands for a player without one.</summary>
    public static JavaObject? CurrentActivity
    {
        get => Volatile.Read(ref s_activity);
        internal set => Volatile.Write(ref s_activity, value);
    }

    /// <summary>
    /// Scripts the answer of <paramref name="method"/> on <paramref name="className"/> (static calls, and instance calls
    /// on objects of that class). The answer may be a text, an integer, a <see cref="JavaObject"/> (make one with
    /// <see cref="NewObject"/>) or null; a throwing script is a Java failure (<see cref="JavaException"/>).
    /// </summary>
    public static void Answer(string className, string method, Func<JavaCall, object?> answer) =>
        s_script[(className, method)] = answer ?? throw new ArgumentNullException(nameof(answer));

    /// <summary>Whether the Java side has the class <paramref name="className"/>: every class, unless <see cref="RemoveClass"/> took it away.</summary>
    public static bool HasClass(string className) => !s_missingClasses.ContainsKey(className);

    /// <summary>Makes the class <paramref name="className"/> missing on the Java side until <see cref="Reset"/>.</summary>
    public static void RemoveClass(string className) => s_missingClasses[className] = true;

    /// <summary>A Java object of <paramref name="className"/>, for scripts to answer with.</summary>
    public static JavaObject NewObject(string className) => new(className);

    /// <summary>Calls a static method that answers nothing.</summary>
    public static void CallStatic(string className, string method, params object?[] args) => Invoke(null, className, method, args);

    /// <summary>Calls a static method that answers a text, an integer or a Java object.</summary>
    public static T? CallStatic<T>(string className, string method, params object?[] args) => Convert<T>(Invoke(null, className, method, args));

    /// <summary>Empties the script and the record, gives back every removed class and a fresh current activity.</summary>
    public static void Reset()
    {
        s_calls.Clear();
        s_script.Clear();
        s_missingClasses.Clear();
        CurrentActivity = new JavaObject(ActivityClass);
    }

    /// <summary>
    /// Java sends <paramref name="text"/> to <paramref name="method"/> of the scene object named <paramref name="objectName"/>,
    /// from any thread. It is delivered on the main thread (at the next drain when sent from elsewhere): every enabled
    /// behaviour on every object of that name with a public instance method of that name taking one text gets it.
    /// Answers false when no engine runs.
    /// </summary>
    public static bool SendMessage(string objectName, string method, string text)
    {
        var engine = EngineContext.CurrentOrNull;
        if (engine is null)
            return false;
        if (engine.IsMainThread)
            Deliver(engine, objectName, method, text);
        else if (!engine.MainThread.TryPost(_ => Deliver(engine, objectName, method, text), null))
            return false;
        return true;
    }

    private static void Deliver(EngineContext engine, string objectName, string method, string text)
    {
        foreach (var root in engine.Scenes.Roots.ToArray())
        {
            foreach (var behaviour in root.GetComponentsInChildren<Behaviour>(includeInactive: false))
            {
                if (behaviour.SceneObject.Name != objectName || !behaviour.Enabled)
                    continue;
                var target = behaviour.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
                target?.Invoke(behaviour, [text]);
            }
        }
    }

    internal static object? Invoke(JavaObject? target, string? className, string method, object?[]? args)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        args ??= [null];
        foreach (var arg in args)
        {
            if (arg is not (null or string or int or long or bool or JavaObject or JavaProxy))
                throw new ArgumentException("a Java call takes texts, integers, truth values, Java objects and proxies, not " + arg.GetType().Name, nameof(args));
        }
        var call = new JavaCall(target?.ClassName ?? className!, target, method, [.. args], Environment.CurrentManagedThreadId);
        s_calls.Enqueue(call);
        if (!s_script.TryGetValue((call.ClassName, method), out var answer))
            return null;
        try
        {
            return answer(call);
        }
        catch (Exception ex)
        {
            throw new JavaException($"{call.ClassName}.{method} failed on the Java side: {ex.Message}", ex);
        }
    }

    internal static T? Convert<T>(object? value) => value switch
    {
        null => default,
        T typed => typed,
        _ => throw new JavaException($"the Java side answered {value.GetType().Name}, not {typeof(T).Name}"),
    };
}
