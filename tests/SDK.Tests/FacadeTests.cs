/*
 * Checks the SDK facade in both directions: requests from the game that become calls on the Java
 * manager, and JSON messages from Java that become callbacks. JavaBridge records the first kind;
 * for the second, tests pass a message to Java2GameMessageHandle and look at three sinks: the
 * ResultRecorder, the general callback list and the codes given to the login callback. Init
 * creates the publisher's facade, while some tests add the base class directly to see plain
 * forwarding or the state before initialisation. The tests also fix what a login leaves behind and
 * that its token stays out of the console.
 */
using System.Collections.Concurrent;
using Corvane.SDK;
using Novaro.Engine.Android;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.SDK.Tests;

/// <summary>Records every result the facade hands to the logic modules, with the thread it arrived on.</summary>
internal sealed class ResultRecorder : SDKInterfaceCallback
{
    /// <summary>
    /// A concurrent queue, so that results delivered on a wrong thread would still be recorded
    /// intact, with their order and thread id, for the threading test to judge.
    /// </summary>
    public ConcurrentQueue<(string What, int Code, string? Text, int Thread)> Results { get; } = new();

    public void LoginCallBack(int code, string? uuid) => Results.Enqueue(("login", code, uuid, Environment.CurrentManagedThreadId));

    public void LogoutCallback(int code, string? msg) => Results.Enqueue(("logout", code, msg, Environment.CurrentManagedThreadId));

    public void PayCallback(int code, string? msg) => Results.Enqueue(("pay", code, msg, Environment.CurrentManagedThreadId));

    public void RegisterCallback(int code, string? msg) => Results.Enqueue(("register", code, msg, Environment.CurrentManagedThreadId));
}

public sealed class FacadeTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ConsoleCapture _console = EngineConsole.Capture();
    private readonly ResultRecorder _results = new();
    /// <summary>
    /// What the general callback received: function name, data and extra data, as they came in the
    /// message.
    /// </summary>
    private readonly List<(string? Function, string? Data, string? Ext)> _general = [];
    /// <summary>
    /// Codes handed to the callback given to GameLogin, separate from the recorder's login results.
    /// </summary>
    private readonly List<int> _logins = [];
    private readonly JavaObject _manager;
    private readonly SceneObject _object = new("SdkHost");

    public FacadeTests()
    {
        // Comes before the answers are registered, so that nothing an earlier test left in the
        // static bridge mixes with them.
        JavaBridge.Reset();
        _manager = JavaBridge.NewObject(AndroidBaseSdkClass.ManagerClass);
        JavaBridge.Answer(AndroidBaseSdkClass.ManagerClass, "getInstance", _ => _manager);
        // Echoes its argument behind ret:, so the returned text proves both that the manager was
        // reached and exactly which JSON it was given.
        JavaBridge.Answer(AndroidBaseSdkClass.ManagerClass, "GameCallFuncRet", c => "ret:" + c.Args[0]);
    }

    public void Dispose()
    {
        _console.Dispose();
        _host.Dispose();
        JavaBridge.Reset();
    }

    /// <summary>
    /// Attaches the facade to the SdkHost object with the recorder and the general callback; debug
    /// is on, which the init test sees as SetDebug with true.
    /// </summary>
    private AndroidBaseSdkClass Init() => AndroidBaseSdkClass.InitSDK(_object, _results, (f, d, e) => _general.Add((f, d, e)), debug: true);

    private static string Message(string function, string? data, string? ext = null) =>
        System.Text.Json.JsonSerializer.Serialize(new CallBackData { function = function, data = data, extData = ext });

    /// <summary>
    /// The token's name is in upper case here, so tests that read back tok-secret-1 also show that
    /// field names are matched without regard to case.
    /// </summary>
    private const string Extra = "{\"nickName\":\"n\",\"uuid\":\"u1\",\"TOKEN\":\"tok-secret-1\",\"account\":\"acc\"}";

    /// <summary>
    /// Evaluated anew at each use, so it reflects the calls made so far. The static getInstance
    /// call has no manager as its target and is not included.
    /// </summary>
    private IEnumerable<JavaCall> ManagerCalls => JavaBridge.Calls.Where(c => c.Target == _manager);

    [Fact]
    public void Init_gets_the_manager_sets_debug_and_names_the_scene_object()
    {
        var sdk = Init();

        Assert.IsType<RidoraRSDK>(sdk);
        Assert.Same(_manager, sdk.GetSDKMgr());
        Assert.Equal(("getInstance", true), (JavaBridge.Calls[0].Method, JavaBridge.Calls[0].IsStatic));
        // SetDebug precedes Init, and Init receives the scene object's name, which is the address
        // Java later sends its messages to.
        Assert.Equal([("SetDebug", "true"), ("Init", "SdkHost")], ManagerCalls.Select(c => (c.Method, (string?)c.Args[0])));
        Assert.Equal(["RidoraRSDK", "True"], _console.Entries.Select(e => e.Message));
        Assert.Equal((SDKType.RidoraR, MoneyPreType.RMB, "kest"), (sdk.GetSDKPlatform(), sdk.GetSDKMoneyPreType(), sdk.GetAuthType()));
    }

    [Fact]
    public void A_login_before_init_calls_nothing_on_the_java_side_and_a_later_success_calls_it_with_0()
    {
        // Added without GameInit, so the facade has no Java manager yet.
        var sdk = _object.AddComponent<AndroidBaseSdkClass>();
        // Nothing can be sent, but the callback is kept and answered by the success message that
        // follows.
        sdk.GameLogin(_logins.Add);
        Assert.Empty(JavaBridge.Calls);

        sdk.Java2GameMessageHandle(Message("LoginSuccess", "u1", Extra));

        Assert.Equal([0], _logins);
        Assert.True(sdk.IsLogin());
    }

    [Fact]
    public void A_successful_login_keeps_the_user_and_answers_the_token_without_java()
    {
        var sdk = Init();
        sdk.GameLogin(_logins.Add);

        sdk.Java2GameMessageHandle(Message("LoginSuccess", "u1", Extra));

        Assert.True(sdk.IsLogin());
        Assert.Equal(("u1", "acc"), (sdk.GetUUID(), sdk.GetLoginAccount()));
        // The token comes from the stored login data; an unchanged call count shows that Java was
        // not asked.
        var before = JavaBridge.Calls.Count;
        Assert.Equal("tok-secret-1", sdk.GameCallRet("GetToken", "x"));
        Assert.Equal(before, JavaBridge.Calls.Count);
        Assert.Equal([0], _logins);
        Assert.Equal(("login", 0, "u1"), Single(_results));
        Assert.Equal(("LoginSuccess", "u1", Extra), Assert.Single(_general));
    }

    /// <summary>
    /// Fails unless exactly one result arrived, and leaves out the thread id, which only the
    /// threading test needs.
    /// </summary>
    private static (string, int, string?) Single(ResultRecorder r)
    {
        var x = Assert.Single(r.Results);
        return (x.What, x.Code, x.Text);
    }

    [Fact]
    public void The_token_never_reaches_the_console()
    {
        var sdk = Init();
        sdk.Java2GameMessageHandle(Message("LoginSuccess", "u1", Extra));
        // A token outside any login, at the top level of a message with an unknown function, has
        // to be masked as well.
        sdk.Java2GameMessageHandle("{\"function\":\"x\",\"token\":\"tok-secret-2\"}");

        Assert.DoesNotContain(_console.Entries, e => e.Message.Contains("tok-secret", StringComparison.Ordinal));
        // Requires a logged message carrying the mask, so the check above cannot pass merely
        // because nothing was logged.
        Assert.Contains(_console.Entries, e => e.Message.StartsWith(AndroidBaseSdkClass.MessagePrefix, StringComparison.Ordinal) && e.Message.Contains("***", StringComparison.Ordinal));
    }

    /// <summary>
    /// Masking reaches nested objects, arrays and JSON held inside a string, under any casing of
    /// the name. JSON is written out again, so the spaces around the colon disappear, and the
    /// escaped quote does not end the value early. Text that is not JSON falls back to a pattern:
    /// token=abc123 end keeps its end.
    /// </summary>
    [Theory]
    [InlineData("{\"token\":\"abc\"}", "{\"token\":\"***\"}")]
    [InlineData("{\"extData\":\"{\\\"token\\\":\\\"abc\\\",\\\"x\\\":1}\"}", "{\"extData\":\"{\\\"token\\\":\\\"***\\\",\\\"x\\\":1}\"}")]
    [InlineData("{\"Token\" : \"a\\\"b\"}", "{\"Token\":\"***\"}")]
    [InlineData("{\"list\":[{\"token\":\"t\"}]}", "{\"list\":[{\"token\":\"***\"}]}")]
    [InlineData("not json, token=abc123 end", "not json, token=*** end")]
    [InlineData("no secret here", "no secret here")]
    public void Token_values_are_masked_wherever_they_sit(string message, string logged) =>
        Assert.Equal(logged, AndroidBaseSdkClass.MaskToken(message));

    [Fact]
    public void An_empty_uuid_login_sets_the_flag_but_is_not_a_login()
    {
        var sdk = Init();
        sdk.Java2GameMessageHandle(Message("LoginSuccess", "", Extra));
        // IsLogin also needs a non-empty uuid, so a success message alone is not enough.
        Assert.False(sdk.IsLogin());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    public void A_login_whose_extra_data_does_not_parse_sets_the_user_and_changes_nothing_else(string extra)
    {
        var sdk = Init();
        sdk.Java2GameMessageHandle(Message("LoginSuccess", "u0", Extra));
        // Kept so that the test can show the very same object is still held after the second login
        // message.
        var earlier = sdk.GetExtraData();
        _general.Clear();
        _results.Results.Clear();

        // The user is stored before the extra data is parsed. Parsing then fails and ends the
        // handling, so u2 is in place while the token and extra data are still those of u0, and no
        // callback runs.
        sdk.Java2GameMessageHandle(Message("LoginSuccess", "u2", extra));

        Assert.Equal("u2", sdk.GetUUID());
        Assert.True(sdk.IsLogin());
        Assert.Equal("tok-secret-1", sdk.GameCallRet("GetToken", null)); // the earlier login's token stays
        Assert.Same(earlier, sdk.GetExtraData());
        Assert.Empty(_results.Results);
        Assert.Empty(_general);
    }

    [Theory]
    [InlineData("LoginFail")]
    [InlineData("LogoutSuccessCallBack")]
    public void A_failed_login_or_a_log_out_clears_the_user_and_keeps_the_last_token(string function)
    {
        var sdk = Init();
        sdk.Java2GameMessageHandle(Message("LoginSuccess", "u1", Extra));

        // The two messages carry different data: a login failure has JSON with a code and a text,
        // a log-out has plain text.
        sdk.Java2GameMessageHandle(Message(function, function == "LoginFail" ? "{\"errorCode\":7,\"errorMsg\":\"bad\"}" : "bye"));

        Assert.False(sdk.IsLogin());
        Assert.Equal("", sdk.GetUUID());
        // Clearing the user does not touch the stored extra data, so the token and account remain
        // readable although IsLogin is false.
        Assert.Equal("tok-secret-1", sdk.GameCallRet("GetToken", null));
        Assert.Equal("acc", sdk.GetLoginAccount());
        var last = _results.Results.Last();
        // The failure's code 7 comes from its errorCode; a log-out reports 0 with the message's
        // data as text.
        Assert.Equal(function == "LoginFail" ? ("login", 7, "bad") : ("logout", 0, "bye"), (last.What, last.Code, last.Text));
    }

    [Fact]
    public void A_login_failure_that_does_not_parse_clears_the_user_and_calls_nothing()
    {
        var sdk = Init();
        sdk.Java2GameMessageHandle(Message("LoginSuccess", "u1", Extra));
        _general.Clear();
        _results.Results.Clear();
        // Registered after the successful login, so an entry in _logins could come only from the
        // failure message.
        sdk.GameLogin(_logins.Add);
        // The user is cleared before the failure data is read, so the log-out takes effect even
        // though the data does not parse and no callback is told.
        sdk.Java2GameMessageHandle(Message("LoginFail", "oops"));
        Assert.False(sdk.IsLogin());
        Assert.Equal("tok-secret-1", sdk.GameCallRet("GetToken", null));
        Assert.Empty(_logins);
        Assert.Empty(_results.Results);
        Assert.Empty(_general);
    }

    [Fact]
    public void Log_out_on_the_publishers_sdk_is_answered_at_once_without_java()
    {
        var sdk = Init();
        sdk.Java2GameMessageHandle(Message("LoginSuccess", "u1", Extra));
        var before = JavaBridge.Calls.Count;

        sdk.GameLogout();
        // Payment makes no Java call on this facade either, unlike on the base class, which
        // forwards it.
        sdk.GamePay("{\"price\":1}");

        Assert.Equal(before, JavaBridge.Calls.Count);
        // The text is null because the facade answers by itself, without a Java message that could
        // supply one.
        Assert.Equal(("logout", 0, null), (_results.Results.Last().What, _results.Results.Last().Code, _results.Results.Last().Text));
        Assert.False(sdk.IsLogin());
        Assert.Equal("tok-secret-1", sdk.GameCallRet("GetToken", null)); // still the last login's token
    }

    [Theory]
    [InlineData("gettoken")]
    [InlineData("GETTOKEN")]
    [InlineData("GetToken ")]
    public void Only_GetToken_as_written_answers_the_token_without_java(string function)
    {
        var sdk = Init();
        sdk.Java2GameMessageHandle(Message("LoginSuccess", "u1", Extra));
        // The name is compared exactly, trailing space included. Any other spelling is wrapped as
        // funcName and json and sent to the manager, whose echo shows that the name passed through
        // unchanged.
        Assert.Equal($"ret:{{\"funcName\":\"{function}\",\"json\":\"x\"}}", sdk.GameCallRet(function, "x"));
        Assert.Contains(ManagerCalls, c => c.Method == "GameCallFuncRet");
    }

    [Fact]
    public void Before_any_login_GetToken_answers_none()
    {
        var sdk = Init();
        // Null also shows that the request stayed local: the manager would have answered with text
        // starting with ret:.
        Assert.Null(sdk.GameCallRet("GetToken", null));
    }

    [Fact]
    public void The_base_facade_forwards_its_requests_to_the_manager()
    {
        // The base class is added directly, so that none of the publisher facade's own handling of
        // log-out and payment applies.
        var sdk = _object.AddComponent<AndroidBaseSdkClass>();
        sdk.GameInit(null, debug: false);

        sdk.GameLogin(null);
        sdk.GameUserCenter();
        sdk.GameLogout();
        sdk.GameShare();
        sdk.GamePay("pay-text");
        sdk.GameCall("f", "{\"a\":\"<b>\"}");
        var answer = sdk.GameCallRet("g", "s");

        // Requests without data pass an empty string. GameCall puts its payload into the json
        // field as a string, so inner quotes are escaped, while the angle brackets of <b> stay as
        // they are.
        Assert.Equal(
            [("SetDebug", "false"), ("Init", "SdkHost"), ("GameLogin", ""), ("GameUserCenter", ""), ("GameLogout", ""), ("GameShare", ""),
             ("GamePay", "pay-text"), ("GameCallFunc", "{\"funcName\":\"f\",\"json\":\"{\\\"a\\\":\\\"<b>\\\"}\"}"),
             ("GameCallFuncRet", "{\"funcName\":\"g\",\"json\":\"s\"}")],
            ManagerCalls.Select(c => (c.Method, (string?)c.Args[0])));
        Assert.Equal("ret:{\"funcName\":\"g\",\"json\":\"s\"}", answer);
    }

    [Fact]
    public void Without_a_manager_requests_do_nothing()
    {
        var sdk = _object.AddComponent<AndroidBaseSdkClass>();
        sdk.GameUserCenter();
        sdk.GameCall("f", "s");
        // With no manager to ask, the request that returns a value answers null.
        Assert.Null(sdk.GameCallRet("f", "s"));
        Assert.Empty(JavaBridge.Calls);
    }

    /// <summary>
    /// The code's source depends on the function: a payment reports 0 with its data as text,
    /// whereas a registration parses its data as the code, negative values included, and takes the
    /// text from the extra data.
    /// </summary>
    [Theory]
    [InlineData("PayCallBack", "paid", null, "pay", 0, "paid")]
    [InlineData("RegisterCallback", "12", "welcome", "register", 12, "welcome")]
    [InlineData("RegisterCallback", "-3", "no", "register", -3, "no")]
    public void Results_reach_their_callback_then_the_general_one(string function, string data, string? ext, string what, int code, string text)
    {
        Init();
        _object.GetComponent<AndroidBaseSdkClass>()!.Java2GameMessageHandle(Message(function, data, ext));
        Assert.Equal((what, code, text), Single(_results));
        Assert.Equal((function, data, ext), Assert.Single(_general));
    }

    /// <summary>
    /// Function names are case-sensitive: loginsuccess is not LoginSuccess, so it counts as unknown
    /// and logs nobody in.
    /// </summary>
    [Theory]
    [InlineData("{\"function\":\"Custom\",\"data\":\"d\",\"extData\":\"e\"}", "Custom")]
    [InlineData("{\"function\":\"loginsuccess\",\"data\":\"d\",\"extData\":\"e\"}", "loginsuccess")]
    public void An_unknown_function_reaches_only_the_general_callback(string message, string function)
    {
        var sdk = Init();
        sdk.Java2GameMessageHandle(message);
        Assert.Empty(_results.Results);
        Assert.Equal((function, "d", "e"), Assert.Single(_general));
        Assert.False(sdk.IsLogin());
    }

    /// <summary>
    /// Covers text that is not JSON, JSON that is not an object, and a known function whose code is
    /// not a number. In the last case the general callback is skipped too, although the function
    /// name was readable.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"function\":\"RegisterCallback\",\"data\":\"twelve\"}")]
    public void A_message_that_does_not_parse_dispatches_nothing(string message)
    {
        Init().Java2GameMessageHandle(message);
        Assert.Empty(_results.Results);
        Assert.Empty(_general);
    }

    /// <summary>
    /// Each way of dropping a callback has its own wording. The fourth case has extra data cut off
    /// inside the token's string, so it cannot be parsed and yet must not be quoted in the warning.
    /// </summary>
    [Theory]
    [InlineData("not json, token=tok-secret-9", "is not a callback")]
    [InlineData("[1,2]", "is not a callback")]
    [InlineData("{\"function\":\"RegisterCallback\",\"data\":\"twelve\"}", "without a whole-number code")]
    [InlineData("{\"function\":\"LoginSuccess\",\"data\":\"u1\",\"extData\":\"{\\\"token\\\":\\\"tok-secret-9\"}", "LoginExtraData of a callback does not read")]
    [InlineData("{\"function\":\"LoginSuccess\",\"data\":\"u1\"}", "without its LoginExtraData")]
    [InlineData("{\"function\":\"LoginFail\",\"data\":\"oops\"}", "LoginFailData of a callback does not read")]
    public void A_dropped_callback_says_why_without_its_secrets(string message, string why)
    {
        Init().Java2GameMessageHandle(message);
        // Exactly one warning is expected for each dropped message.
        var warning = Assert.Single(_console.OfKind(ConsoleEntryKind.Warning));
        Assert.StartsWith("[SDK] ", warning.Message, StringComparison.Ordinal);
        Assert.Contains(why, warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("tok-secret-9", warning.Message, StringComparison.Ordinal);
        Assert.Empty(_results.Results);
    }

    [Fact]
    public void Destroying_the_facade_drops_the_login_callback()
    {
        var sdk = Init();
        sdk.GameLogin(_logins.Add);
        _object.DestroyNow();
        // Called directly on the destroyed facade, so only the dropped callback, and not a lack of
        // delivery, explains the empty list.
        sdk.Java2GameMessageHandle(Message("LoginSuccess", "u1", Extra));
        Assert.Empty(_logins);
    }

    [Fact]
    public async Task Java_messages_sent_from_eight_threads_arrive_on_the_main_thread_in_order_per_thread()
    {
        Init();
        const int perThread = 100;
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            // The text carries the sender and its counter, such as 3:17, so that order can be
            // checked for each thread afterwards.
            for (var i = 0; i < perThread; i++)
                Assert.True(JavaBridge.SendMessage("SdkHost", "Java2GameMessageHandle", Message("PayCallBack", $"{t}:{i}")));
        })).ToList();
        threads.ForEach(t => t.Start());
        // The main thread waits here without stepping the host, so SendMessage has to queue and
        // return; if it waited for delivery, this would deadlock.
        threads.ForEach(t => t.Join());

        // Delivery happens while the host runs; 8 threads with 100 messages each make 800 results.
        await _host.RunUntil(() => _results.Results.Count == 8 * perThread, 10);

        Assert.All(_results.Results, r => Assert.Equal(_host.Context.MainThreadId, r.Thread));
        // Messages of different threads may interleave freely, so the results are grouped by
        // sender, and each group must count from 0 to 99 without a gap or a swap.
        foreach (var group in _results.Results.GroupBy(r => r.Text!.Split(':')[0]))
            Assert.Equal(Enumerable.Range(0, perThread), group.Select(r => int.Parse(r.Text!.Split(':')[1])));
    }
}
