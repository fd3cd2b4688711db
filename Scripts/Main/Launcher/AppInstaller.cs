namespace Corvane;

/// <summary>
/// Stand-in for the Android bridge the installer call goes through: the player activity's "currentActivity" and
/// static Java calls. Off a device there is no Java side, so calls are recorded for tests to check.
/// </summary>
public static class AppInstaller
{
    private static readonly List<(string ClassName, string Method, object?[] Args)> s_Calls = [];

    /// <summary>The static Java calls made, oldest first.</summary>
    public static IReadOnlyList<(string ClassName, string Method, object?[] Args)> Calls => s_Calls;

    /// <summary>When set, every static call throws it (a device without the installer class).</summary>
    internal static Exception? FailWith { get; set; }

    /// <summary>The static field "currentActivity" of the player activity class.</summary>
    public static object CurrentActivity() => "currentActivity";

    public static void CallStatic(string className, string method, params object?[] args)
    {
        if (FailWith is { } failure)
            throw failure;
        s_Calls.Add((className, method, args));
    }

    internal static void ResetForTests()
    {
        s_Calls.Clear();
        FailWith = null;
    }
}
