namespace Corvane.SDK;

/// <summary>Written as JSON and passed to the generic Java calls: <c>json</c> travels as an escaped string.</summary>
public sealed class GameCallJava
{
    public string? funcName { get; set; }
    public string? json { get; set; }
}

/// <summary>The JSON message the Java side sends to the facade.</summary>
public sealed class CallBackData
{
    public string? function { get; set; }
    public string? data { get; set; }
    public string? extData { get; set; }
}

/// <summary>The extra data of a "LoginSuccess" message.</summary>
public sealed class LoginExtraData
{
    public string? nickName { get; set; }
    public string? uuid { get; set; }
    public string? token { get; set; }
    public string? account { get; set; }
    public string? balance { get; set; }
    public string? userName { get; set; }
    public string? channelName { get; set; }
}

/// <summary>The data of a "LoginFail" message.</summary>
public sealed class LoginFailData
{
    public int errorCode { get; set; }
    public string? errorMsg { get; set; }
}

/// <summary>A payment record for the logic modules.</summary>
public sealed class PayData
{
    public string? orderNo { get; set; }
    public string? serverName { get; set; }
    public string? serverId { get; set; }
    public string? userId { get; set; }
    public string? userName { get; set; }
    public string? productId { get; set; }
    public string? title { get; set; }
    public string? desc { get; set; }
    public int price { get; set; }
    public int amount { get; set; }
    public string? currency { get; set; }
    public string? type { get; set; }
    public string? payNotifyUrl { get; set; }
}

/// <summary>An event record for the logic modules.</summary>
public sealed class PostData
{
    public string? eventName { get; set; }
    public string? eventData { get; set; }
}
