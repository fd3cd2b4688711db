using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Novaro.Engine.Android;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Scene;

namespace Corvane.SDK;

/// <summary>
/// The SDK facade: a behaviour that forwards each request to the Java SDK manager, receives the SDK's answers as JSON
/// messages that Java sends to <see cref="Java2GameMessageHandle"/> of its scene object, keeps the login state and
/// hands results to the logic modules' callbacks. Main thread only (Java's messages are delivered there).
/// </summary>
/// <remarks>
/// The login token never reaches the console: message lines are logged with any token value masked. A failed login and
/// a log-out clear the user (uuid and the logged-in flag); the token and the extra data of the last successful login
/// stay until the next successful login replaces them, so <see cref="GameCallRet"/> of "GetToken" still answers it.
/// A login whose extra data does not parse sets the user and changes nothing else.
/// </remarks>
public partial class AndroidBaseSdkClass : Behaviour, SdkInterface
{
    public const string ManagerClass = "com.ridorar.sdkbase.SdkManager";
    public const string MessagePrefix = "[SDK] Java2GameMessageHandle: ";

    private static readonly JsonSerializerOptions s_exact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonSerializerOptions s_anyCase = new() { PropertyNameCaseInsensitive = true };

    protected string? _loginUuid;
    protected string? _loginToken;
    protected JavaObject? mSdkManager;
    protected Action<int>? loginCallBack;
    protected bool _isLogin;
    protected SDKInterfaceCallback? sdkCallBack;
    protected LoginExtraData? _extraData;
    protected Action<string?, string?, string?>? _sdkCallBack;
    private bool _unparsed;

    /// <summary>Puts a <see cref="RidoraRSDK"/> on <paramref name="gameObject"/>, initialises it and answers it.</summary>
    public static AndroidBaseSdkClass InitSDK(SceneObject gameObject, SDKInterfaceCallback? cb, Action<string?, string?, string?>? sdkCB, bool debug)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var sdk = gameObject.AddComponent<RidoraRSDK>();
        EngineConsole.Log("RidoraRSDK");
        EngineConsole.Log(debug.ToString(CultureInfo.InvariantCulture));
        sdk.GameInit(sdkCB, debug);
        sdk.sdkCallBack = cb;
        return sdk;
    }

    public virtual SDKType GetSDKPlatform() => SDKType.None;

    public virtual MoneyPreType GetSDKMoneyPreType() => MoneyPreType.RMB;

    public virtual bool IsLogin() => _isLogin && !string.IsNullOrEmpty(_loginUuid);

    public virtual string GetAuthType() => "kest";

    public virtual void GameInit(Action<string?, string?, string?>? sdkCB, bool debug)
    {
        _sdkCallBack = sdkCB;
        mSdkManager = JavaBridge.CallStatic<JavaObject>(ManagerClass, "getInstance");
        mSdkManager?.Call("SetDebug", debug ? "true" : "false");
        mSdkManager?.Call("Init", SceneObject.Name);
    }

    public virtual void GameLogin(Action<int>? logincb)
    {
        loginCallBack = logincb;
        mSdkManager?.Call("GameLogin", "");
    }

    public virtual void GameUserCenter() => mSdkManager?.Call("GameUserCenter", "");

    public virtual void GameLogout() => mSdkManager?.Call("GameLogout", "");

    public virtual void GamePay(string? payInfo) => mSdkManager?.Call("GamePay", payInfo);

    public void GameShare() => mSdkManager?.Call("GameShare", "");

    public void GameCall(string? function, string? str) => mSdkManager?.Call("GameCallFunc", CallJson(function, str));

    public virtual string? GameCallRet(string? function, string? str)
    {
        if (string.Equals(function, "GetToken", StringComparison.Ordinal))
            return _loginToken;
        return mSdkManager?.Call<string>("GameCallFuncRet", CallJson(function, str));
    }

    public JavaObject? GetSDKMgr() => mSdkManager;

    public void AddLoginCallback(Action<int>? login) => loginCallBack = login;

    public string? GetUUID() => _loginUuid;

    public LoginExtraData? GetExtraData() => _extraData;

    public void SetUUID(string? uuid)
    {
        _loginUuid = uuid;
        if (string.IsNullOrEmpty(uuid))
            _isLogin = false;
    }

    public string? GetLoginAccount() => _extraData?.account;

    /// <summary>Java's messages arrive here (through the engine's send-message mechanism), one <see cref="CallBackData"/> JSON each.</summary>
    public void Java2GameMessageHandle(string msg)
    {
        EngineConsole.Log(MessagePrefix + MaskToken(msg));
        CallBackData? data;
        try
        {
            data = JsonSerializer.Deserialize<CallBackData>(msg, s_exact);
        }
        catch (JsonException e)
        {
            // The reader's message may quote the text, and the text may hold a token: only the place is told.
            EngineConsole.Warning($"[SDK] a message from Java is not a callback (at {e.Path ?? "$"}, byte {e.BytePositionInLine}) and is dropped");
            return;
        }
        if (data is null)
            return;
        HandlerCallData(data.function, data.data, data.extData);
    }

    protected virtual void HandlerCallData(string? function, string? data, string? extData)
    {
        _unparsed = false;
        switch (function)
            {
            case "LoginSuccess":
                LoginSuccess(data, extData);
                break;
            case "LoginFail":
                LoginFail(data, extData);
                break;
            case "PayCallBack":
                PaySuccess(data, extData);
                break;
            case "LogoutSuccessCallBack":
                LogoutSuccess(data, extData);
                break;
            case "RegisterCallback":
                if (!int.TryParse(data, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code))
                {
                    EngineConsole.Warning("[SDK] a RegisterCallback came without a whole-number code, so it is dropped");
                    return;
                }
                RegisterCb(code, extData);
                break;
        }
        // A result whose data did not parse dispatches nothing further, the general callback included.
        if (_unparsed)
            return;
        _sdkCallBack?.Invoke(function, data, extData);
    }

    protected virtual void LoginSuccess(string? uuid, string? extData)
    {
        _loginUuid = uuid;
        _isLogin = true;
        if (Parse<LoginExtraData>(extData, s_anyCase) is not { } extra)
            return;
        _extraData = extra;
        _loginToken = extra.token;
        loginCallBack?.Invoke(0);
        sdkCallBack?.LoginCallBack(0, uuid);
    }

    protected virtual void RegisterCb(int code, string? msg) => sdkCallBack?.RegisterCallback(code, msg);

    protected virtual void LogoutSuccess(string? msg, string? extData)
    {
        ClearLogin();
        sdkCallBack?.LogoutCallback(0, msg);
    }

    protected virtual void LoginFail(string? msg, string? extData)
    {
        ClearLogin();
        if (Parse<LoginFailData>(msg, s_exact) is not { } fail)
            return;
        loginCallBack?.Invoke(fail.errorCode);
        sdkCallBack?.LoginCallBack(fail.errorCode, fail.errorMsg);
    }

    protected virtual void PaySuccess(string? msg, string? extData) => sdkCallBack?.PayCallback(0, msg);

    protected override void OnDestroyed() => loginCallBack = null;

    /// <summary>Reads a message part; none (and the dispatch stops) when it is missing or does not parse.</summary>
    private T? Parse<T>(string? json, JsonSerializerOptions options) where T : class
    {
        try
        {
            if (!string.IsNullOrEmpty(json) && JsonSerializer.Deserialize<T>(json, options) is { } value)
                return value;
        }
        catch (JsonException e)
        {
            EngineConsole.Warning($"[SDK] the {typeof(T).Name} of a callback does not read (at {e.Path ?? "$"}, byte {e.BytePositionInLine}), so the callback is dropped");
            _unparsed = true;
            return null;
        }
        EngineConsole.Warning($"[SDK] a callback came without its {typeof(T).Name}, so it is dropped");
        _unparsed = true;
        return null;
    }

    /// <summary>The user is gone; the last login's token and extra data stay until a new login replaces them.</summary>
    private void ClearLogin()
    {
        _loginUuid = "";
        _isLogin = false;
    }

    private static string CallJson(string? function, string? str) =>
        JsonSerializer.Serialize(new GameCallJava { funcName = function, json = str }, s_exact);

    /// <summary>
    /// The message for the log, with every "token" member (any case) masked, whether it sits in the message or in a
    /// JSON text carried inside one of its strings. A message that is not JSON is masked by its text.
    /// </summary>
    internal static string MaskToken(string? msg)
    {
        if (msg is null)
            return "";
        try
        {
            return JsonNode.Parse(msg) is { } node ? Mask(node).ToJsonString(s_exact) : msg;
        }
        catch (JsonException)
        {
            return TokenText().Replace(msg, "$1***");
        }
    }

    private static JsonNode Mask(JsonNode node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var name in obj.Select(p => p.Key).ToArray())
                {
                    if (string.Equals(name, "token", StringComparison.OrdinalIgnoreCase))
                        obj[name] = "***";
                    else if (obj[name] is { } child)
                        obj[name] = Mask(child.DeepClone());
                }
                return obj;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    if (array[i] is { } item)
                        array[i] = Mask(item.DeepClone());
                }
                return array;
            case JsonValue value when value.TryGetValue<string>(out var text) && text.Contains("token", StringComparison.OrdinalIgnoreCase):
                return JsonValue.Create(MaskToken(text))!;
            default:
                return node;
        }
    }

    [GeneratedRegex("(token\\W*)[^\\s,;}&]*", RegexOptions.IgnoreCase)]
    private static partial Regex TokenText();
}
