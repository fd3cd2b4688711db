/*
 * Checks which Java calls AndroidInterface makes, in what order and with which arguments, without
 * a device. JavaBridge stands in for the Java side: a test registers answers for the methods that
 * must return something, calls the interface, then reads the recorded calls. The bridge is static,
 * so the constructor and Dispose both reset it. Where a link in a call chain is missing, the tests
 * read the captured console line instead, since the interface logs and stops.
 */
using Corvane.NativeBridge;
using Novaro.Engine.Android;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;

namespace Novaro.SDK.Tests;

public sealed class AndroidInterfaceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ConsoleCapture _console = EngineConsole.Capture();

    public AndroidInterfaceTests() => JavaBridge.Reset();

    public void Dispose()
    {
        _console.Dispose();
        _host.Dispose();
        JavaBridge.Reset();
    }

    /// <summary>
    /// Class and method names in call order; arguments are left out and checked by index where they
    /// matter.
    /// </summary>
    private static string[] Trace() => JavaBridge.Calls.Select(c => c.ClassName + "." + c.Method).ToArray();

    [Fact]
    public void Restart_relaunches_the_app_and_ends_the_process()
    {
        var packages = JavaBridge.NewObject("android.content.pm.PackageManager");
        var intent = JavaBridge.NewObject("android.content.Intent");
        // Each answer feeds the next call: the activity gives the package manager, which gives the
        // launch intent.
        JavaBridge.Answer(JavaBridge.ActivityClass, "getPackageManager", _ => packages);
        JavaBridge.Answer(packages.ClassName, "getLaunchIntentForPackage", _ => intent);
        // An arbitrary id, recognisable when it comes back as the argument of killProcess.
        JavaBridge.Answer("android.os.Process", "myPid", _ => 4242);

        AndroidInterface.RestartApp();

        // The order matters: the new activity is started before the current one finishes, and
        // killProcess comes last because nothing after it would run.
        Assert.Equal([
            "android.app.Activity.getPackageManager", "android.content.pm.PackageManager.getLaunchIntentForPackage",
            "android.content.Intent.setFlags", "android.app.Activity.startActivity", "android.app.Activity.finish",
            "android.os.Process.myPid", "android.os.Process.killProcess"], Trace());
        var calls = JavaBridge.Calls;
        // Indices follow the trace above: 1 is getLaunchIntentForPackage, 2 setFlags, 3
        // startActivity and 6 killProcess.
        Assert.Equal(_host.Context.Application.Identifier, calls[1].Args[0]);
        Assert.Equal(0x10008000, calls[2].Args[0]);
        Assert.Same(intent, calls[3].Args[0]);
        Assert.Equal(4242, calls[6].Args[0]);
    }

    [Fact]
    public void A_toast_is_made_with_the_short_duration_then_shown()
    {
        var toast = JavaBridge.NewObject("android.widget.Toast");
        JavaBridge.Answer("android.widget.Toast", "makeText", _ => toast);

        AndroidInterface.ShowToast("hi");

        Assert.Equal(["android.widget.Toast.makeText", "android.widget.Toast.setText", "android.widget.Toast.show"], Trace());
        // The arguments are the context, the text and the duration, in that order; the text is
        // then set once more through setText before the toast is shown.
        Assert.Equal([JavaBridge.CurrentActivity, "hi", 0], JavaBridge.Calls[0].Args);
    }

    [Fact]
    public void The_clipboard_gets_a_plain_text_clip()
    {
        var clipboard = JavaBridge.NewObject("android.content.ClipboardManager");
        var clip = JavaBridge.NewObject("android.content.ClipData");
        JavaBridge.Answer(JavaBridge.ActivityClass, "getSystemService", _ => clipboard);
        JavaBridge.Answer("android.content.ClipData", "newPlainText", _ => clip);

        AndroidInterface.CopyToClipboard("copy me");

        // Call 0 fetches the clipboard service and call 1 makes the clip, with a null label before
        // the text.
        Assert.Equal([null, "copy me"], JavaBridge.Calls[1].Args);
        Assert.Equal(("setPrimaryClip", clip), (JavaBridge.Calls[2].Method, JavaBridge.Calls[2].Args[0]));
    }

    /// <summary>
    /// Each case gets one link further: no activity at all; an activity whose getSystemService has
    /// no answer, so no clipboard; a clipboard but no answer for newPlainText, so no clip. The
    /// logged line names the link that was missing.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Info:{currentActivity is null}")]
    [InlineData(true, false, "Info:{clipBoard is null}")]
    [InlineData(true, true, "Info:{clipObj is null}")]
    public void A_missing_piece_of_the_clipboard_chain_is_logged_and_stops(bool activity, bool clipboard, string line)
    {
        if (!activity)
            JavaBridge.CurrentActivity = null;
        if (clipboard)
            JavaBridge.Answer(JavaBridge.ActivityClass, "getSystemService", _ => JavaBridge.NewObject("android.content.ClipboardManager"));

        AndroidInterface.CopyToClipboard("x");

        Assert.Equal(line, _console.Entries.Last().Message);
        Assert.DoesNotContain(JavaBridge.Calls, c => c.Method == "setPrimaryClip");
    }

    [Fact]
    public void Without_the_clip_class_the_copy_says_so_and_stops()
    {
        JavaBridge.Answer(JavaBridge.ActivityClass, "getSystemService", _ => JavaBridge.NewObject("android.content.ClipboardManager"));
        // Removing the class differs from leaving its method unanswered: the line says clipData
        // and not clipObj, and newPlainText is not even tried.
        JavaBridge.RemoveClass(AndroidInterface.ClipDataClass);

        AndroidInterface.CopyToClipboard("x");

        Assert.Equal("Info:{clipData is null}", _console.Entries.Last().Message);
        Assert.DoesNotContain(JavaBridge.Calls, c => c.Method is "newPlainText" or "setPrimaryClip");
    }

    [Fact]
    public void Without_the_player_class_there_is_no_activity_and_the_line_says_the_class_is_missing()
    {
        JavaBridge.RemoveClass(JavaBridge.PlayerClass);

        Assert.Null(AndroidInterface.GetMainActivity());

        // Single also shows that the missing class is reported once, without a further line about
        // the null activity.
        Assert.Equal(AndroidInterface.PlayerClassMissing, Assert.Single(_console.Entries).Message);
    }

    [Fact]
    public void The_window_of_a_missing_activity_is_none()
    {
        JavaBridge.CurrentActivity = null;
        // The window is reached through the activity, so its absence gives null and the same line
        // as in the clipboard chain.
        Assert.Null(AndroidInterface.GetActivityWindow());
        Assert.Equal("Info:{currentActivity is null}", Assert.Single(_console.Entries).Message);
    }

    [Fact]
    public void A_java_failure_reaches_the_caller()
    {
        JavaBridge.Answer("android.widget.Toast", "makeText", _ => throw new InvalidOperationException("no looper"));
        // The bridge turns an exception thrown by an answer into a JavaException, and ShowToast
        // lets it pass, so callers have to expect it.
        Assert.Throws<JavaException>(() => AndroidInterface.ShowToast("x"));
    }

    /// <summary>
    /// The answer is false even for a well-formed https address.
    /// </summary>
    [Fact]
    public void Native_url_checks_answer_false() => Assert.False(NativeUrlBridge.CanOpenUrl("https://example.org"));
}
