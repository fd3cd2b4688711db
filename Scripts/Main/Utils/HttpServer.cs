using Google.Protobuf;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Net;

namespace Corvane;

/// <summary>
/// Exchanges protocol-buffer messages with a game server over HTTP: a GET whose reply body is a message, and a POST
/// whose request and reply bodies are messages. Both answer null on any failure, logged to the engine console, and
/// complete on the frame loop's update stage. Main thread only.
/// </summary>
/// <remarks>
/// Failures are logged with the URL cut before its query: queries carry session tokens, which never reach a log.
/// </remarks>
public static class HttpServer
{
    /// <summary>The content type of a POST body.</summary>
    public const string k_ContentType = "application/octet-stream";

    /// <summary>
    /// Seconds a request may take on the frame loop's real-time clock; 0 (the default) leaves the engine's own
    /// default, no limit.
    /// </summary>
    internal static int TimeoutSeconds { get; set; }

    /// <summary>GETs <paramref name="url"/> and parses the whole reply body as a <typeparamref name="T"/>; null on failure.</summary>
    public static Task<T?> OnGet<T>(string url) where T : class, IMessage<T>, new() =>
        Exchange<T>(url, () => WebRequest.Get(url));

    /// <summary>POSTs the encoded <paramref name="requestData"/> to <paramref name="url"/> and parses the reply body; null on failure.</summary>
    public static Task<TResp?> OnPost<TReq, TResp>(string url, TReq requestData)
        where TReq : IMessage<TReq>
        where TResp : class, IMessage<TResp>, new() =>
        Exchange<TResp>(url, () =>
        {
            var body = requestData.ToByteArray();
            var request = WebRequest.Post(url, body, k_ContentType);
            request.SetHeader("Content-Type", k_ContentType);
            return request;
        });

    /// <summary>The URL without its query and fragment, as failures log it.</summary>
    public static string LoggableUrl(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return string.Empty;
        var cut = url.IndexOfAny(['?', '#']);
        return cut < 0 ? url : url[..cut];
    }

    private static async Task<T?> Exchange<T>(string url, Func<WebRequest> build) where T : class, IMessage<T>, new()
    {
        WebRequest? request = null;
        try
        {
            request = build();
            if (TimeoutSeconds > 0)
                request.TimeoutSeconds = TimeoutSeconds;
            request.Send();
            await request.Completion;
            if (request.Result == WebRequestResult.Success)
            {
                var parser = new T().Descriptor.Parser;
                return (T)parser.ParseFrom(request.Data ?? []);
            }
            EngineConsole.Error("[服务端]: 请求失败: " + LoggableUrl(url) + " -> " + request.Error);
            return null;
        }
        catch (Exception ex)
        {
            EngineConsole.Error("[服务端]: 请求异常: " + LoggableUrl(url) + " -> " + ex.Message);
            return null;
        }
        finally
        {
            request?.Dispose();
        }
    }
}
