using System.Net;

namespace Novaro.Engine.Net;

/// <summary>
/// The one <see cref="HttpClient"/> every <see cref="WebRequest"/> of the process goes through, so
/// connections are pooled and reused across requests.
/// </summary>
/// <remarks>
/// Time-outs are the requests' own (measured by the frame loop), so the client itself never times out.
/// Bodies are passed through as sent: no automatic decompression, no cookies. Pooled connections are
/// renewed every few minutes so a changed DNS answer is seen.
/// </remarks>
internal static class SharedHttp
{
    public static HttpClient Client { get; } = Create();

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(60),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
