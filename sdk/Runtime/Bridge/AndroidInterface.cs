/*
 * Reaches Android's Java API through JavaBridge, so the work happens in Java objects looked up by
 * name at call time. Restart, toast and clipboard start from GetMainActivity, which checks the
 * player class before reading the current activity; the window lookup reads that activity
 * directly. No state is kept between calls. A missing activity makes the restart throw, while the
 * clipboard and window helpers log a line and give up.
 */
using System.Diagnostics.CodeAnalysis;
using Novaro.Engine.Android;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;

/// <summary>Static Android helpers over the engine's Java bridge: restart, toast, clipboard, the activity and its window.</summary>
[SuppressMessage("Design", "CA1050:Declare types in namespaces", Justification = "The helpers are reached by their plain name from the logic modules.")]
public static class AndroidInterface
{
    public const string ClipDataClass = "android.content.ClipData";

    /// <summary>The line <see cref="GetMainActivity"/> logs when the engine's Java player class cannot be found.</summary>
    public const string PlayerClassMissing = "Info:{the engine's Java player class " + JavaBridge.PlayerClass + " is missing}";

    public static void RestartApp()
    {
        // Throws before anything is started or finished, so a missing activity leaves the running
        // app as it was.
        var activity = GetMainActivity() ?? throw new JavaException("no current activity to restart");
        var packages = activity.Call<JavaObject>("getPackageManager");
        var intent = packages?.Call<JavaObject>("getLaunchIntentForPackage", EngineContext.Current.Application.Identifier);
        intent?.Call("setFlags", 0x10008000);
        activity.Call("startActivity", intent);
        activity.Call("finish");
        // Killing the own process comes last because nothing after it would run: the launch
        // request and the finish must already have been issued.
        var pid = JavaBridge.CallStatic<int>("android.os.Process", "myPid");
        JavaBridge.CallStatic("android.os.Process", "killProcess", pid);
    }

    public static void ShowToast(string? msg)
    {
        var toast = JavaBridge.CallStatic<JavaObject>("android.widget.Toast", "makeText", GetMainActivity(), msg, 0);
        toast?.Call("setText", msg);
        toast?.Call("show");
    }

    public static void CopyToClipboard(string? str)
    {
        // GetMainActivity has already logged why there is no activity, so the null case returns
        // without a second line.
        var activity = GetMainActivity();
        if (activity is null)
            return;
        var clipboard = activity.Call<JavaObject>("getSystemService", "clipboard");
        if (clipboard is null)
        {
            EngineConsole.Log("Info:{clipBoard is null}");
            return;
        }
        // The class is looked up before its static method is called, so an absent class ends in a
        // log line and an unchanged clipboard.
        if (!JavaBridge.HasClass(ClipDataClass))
        {
            EngineConsole.Log("Info:{clipData is null}");
            return;
        }
        var clip = JavaBridge.CallStatic<JavaObject>(ClipDataClass, "newPlainText", null, str);
        if (clip is null)
        {
            EngineConsole.Log("Info:{clipObj is null}");
            return;
        }
        clipboard.Call("setPrimaryClip", clip);
    }

    /// <summary>The current activity (the player class's "currentActivity"); none, with a line saying why, when the class or the activity is missing.</summary>
    public static JavaObject? GetMainActivity()
    {
        if (!JavaBridge.HasClass(JavaBridge.PlayerClass))
        {
            EngineConsole.Log(PlayerClassMissing);
            return null;
        }
        var activity = JavaBridge.CurrentActivity;
        if (activity is null)
            EngineConsole.Log("Info:{currentActivity is null}");
        return activity;
    }

    /// <summary>
    /// Null means either no current activity or an activity without a window; the logged line tells
    /// which.
    /// </summary>
    public static JavaObject? GetActivityWindow()
    {
        var activity = JavaBridge.CurrentActivity;
        if (activity is null)
        {
            EngineConsole.Log("Info:{currentActivity is null}");
            return null;
        }
        var window = activity.Call<JavaObject>("getWindow");
        if (window is null)
            EngineConsole.Log("Info:{getWindow is null}");
        return window;
    }
}
